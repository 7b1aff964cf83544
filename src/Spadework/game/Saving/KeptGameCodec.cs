using Spadework.Engine.Storage;

namespace Spadework.Game.Saving;

/// <summary>What "game.json" holds: a game to continue, or none (an empty file, as a left or finished game leaves it).</summary>
public sealed record KeptGame(SavedGame? Game)
{
    public static readonly KeptGame None = new((SavedGame?)null);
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

    public byte[] Encode(KeptGame value) => value.Game == null ? Array.Empty<byte>() : SavedGameCodec.Write(value.Game);
}
