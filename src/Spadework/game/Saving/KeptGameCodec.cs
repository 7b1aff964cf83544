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
/// owner keeps it aside and says so once, and nothing is offered to continue.
/// </summary>
public sealed class KeptGameCodec : IDataCodec<KeptGame>
{
    public KeptGame Empty => KeptGame.None;

    /// <summary>Set when a file was refused (it is then replaced by an empty one).</summary>
    public bool Refused { get; private set; }

    public KeptGame Decode(ReadOnlySpan<byte> bytes, out string? damage)
    {
        damage = null;
        if (bytes.IsEmpty) return KeptGame.None;
        var game = SavedGameCodec.Read(bytes, out string? problem, out bool newer);
        if (game != null) problem = SavedGameCheck.Problem(game);
        if (problem == null) return new KeptGame(game);
        damage = newer ? problem : (game == null ? "damaged: " : "impossible: ") + problem;
        Refused = true;
        return KeptGame.None;
    }

    public byte[] Encode(KeptGame value) => value.Game == null ? Array.Empty<byte>() : SavedGameCodec.Write(value.Game);
}
