using Spadework.Engine.Storage;

namespace Spadework.Game.Saving;

/// <summary>
/// What "game.json" holds: a game to continue, or none (an empty file, as a left or finished game leaves it). A game
/// is kept as its value (<see cref="State"/>) and laid out from <see cref="Game"/>, which follows from it; a file of
/// the older kind held only where the table stood, so a game continued from one has no value until its next deal.
/// </summary>
public sealed record KeptGame(SavedGame? Game, Play.GameState? State = null, GameCount? Counting = null)
{
    public static readonly KeptGame None = new((SavedGame?)null);

    /// <summary>The game kept as its value.</summary>
    public static KeptGame Of(Play.GameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return new KeptGame(state.ToLayout(), state);
    }
}

/// <summary>
/// The stored form of <see cref="KeptGame"/> for the data-file owner: the saved game's JSON, or no bytes for none.
/// A file that does not read, comes from a newer version or describes a game that cannot happen is damage: the
/// owner keeps it aside and says so once, and nothing is offered to continue. A last trick that is not the one the
/// game last took costs only itself: the game is offered without it (the look back at a trick is never worth a game).
/// </summary>
public sealed class KeptGameCodec : IDataCodec<KeptGame>
{
    public KeptGame Empty => KeptGame.None;

    /// <summary>Set when a file was refused (it is then replaced by an empty one).</summary>
    public bool Refused { get; private set; }

    /// <summary>What was wrong with the last trick left out of the game read, or null.</summary>
    public string? DroppedLastTrick { get; private set; }

    public KeptGame Decode(ReadOnlySpan<byte> bytes, out string? damage)
    {
        damage = null;
        if (bytes.IsEmpty) return KeptGame.None;
        int? version = GameStateCodec.VersionOf(bytes);
        if (version == GameStateCodec.Version && GameCount.IsCount(bytes))
        {
            var count = GameCount.Read(bytes, out string? wrong);
            if (count != null) return new KeptGame(null, null, count);
            damage = "damaged: " + wrong;
            Refused = true;
            return KeptGame.None;
        }
        if (version == GameStateCodec.Version)
        {
            var state = GameStateCodec.Read(bytes, out string? wrong, out bool impossible);
            if (state != null) return KeptGame.Of(state);
            damage = (impossible ? "impossible: " : "damaged: ") + wrong;
            Refused = true;
            return KeptGame.None;
        }
        if (version > GameStateCodec.Version)
        {
            damage = $"written by a newer version ({version})";
            Refused = true;
            return KeptGame.None;
        }
        var game = SavedGameCodec.Read(bytes, out string? problem, out bool newer, out string? lastTrick);
        if (game != null) problem = SavedGameCheck.Problem(game);
        if (problem == null)
        {
            lastTrick ??= SavedGameCheck.LastTrickProblem(game!);
            if (lastTrick != null) game = game! with { LastTrick = null };
            DroppedLastTrick = lastTrick;
            return new KeptGame(game);
        }
        damage = newer ? problem : (game == null ? "damaged: " : "impossible: ") + problem;
        Refused = true;
        return KeptGame.None;
    }

    public byte[] Encode(KeptGame value) =>
        value.Counting != null ? value.Counting.Write()
        : value.State != null ? GameStateCodec.Write(value.State)
        : value.Game != null ? SavedGameCodec.Write(value.Game)
        : Array.Empty<byte>();
}
