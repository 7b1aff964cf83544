using System.Collections;

namespace Spadework.Game.Play;

/// <summary>
/// The cards played in a round, in order: an immutable list that grows by one card a step. Each value sees its own
/// length of one shared buffer, so adding to the latest value writes one slot instead of copying the list; adding to
/// an earlier one (after Undo) copies it, so no value ever sees a card it was not given. A value of its own, so a
/// step allocates no list object.
/// </summary>
public readonly struct PlayLog : IReadOnlyList<PlayedCard>, IEquatable<PlayLog>
{
    private const int RoundCards = 52;

    private readonly PlayedCard[]? _buffer;

    /// <summary>How much of the buffer some value has written: shared by every value on it.</summary>
    private readonly StrongBox? _written;

    private sealed class StrongBox
    {
        public int Value;
    }

    public static PlayLog Empty => new(new PlayedCard[RoundCards], new StrongBox(), 0);

    private PlayLog(PlayedCard[] buffer, StrongBox written, int length)
    {
        _buffer = buffer;
        _written = written;
        Length = length;
    }

    public int Length { get; }

    public int Count => Length;

    public PlayedCard this[int index] => (uint)index < (uint)Length ? _buffer![index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>This list with <paramref name="play"/> after its last card.</summary>
    public PlayLog Add(PlayedCard play)
    {
        if (_buffer != null && Length == _written!.Value && Length < _buffer.Length)
        {
            _buffer[Length] = play;
            _written.Value++;
            return new PlayLog(_buffer, _written, Length + 1);
        }
        var copy = new PlayedCard[Math.Max(RoundCards, Length + 1)];
        if (Length > 0) Array.Copy(_buffer!, copy, Length);
        copy[Length] = play;
        return new PlayLog(copy, new StrongBox { Value = Length + 1 }, Length + 1);
    }

    public static PlayLog Of(IEnumerable<PlayedCard> plays)
    {
        ArgumentNullException.ThrowIfNull(plays);
        var log = Empty;
        foreach (var play in plays) log = log.Add(play);
        return log;
    }

    public IEnumerator<PlayedCard> GetEnumerator()
    {
        for (int i = 0; i < Length; i++) yield return _buffer![i];
    }

    /// <summary>Two lists are one when they are the same length of the same buffer (values are compared as the game compares them: by what they are, step by step).</summary>
    public bool Equals(PlayLog other) => ReferenceEquals(_buffer, other._buffer) && Length == other.Length;

    public override bool Equals(object? obj) => obj is PlayLog other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_buffer, Length);

    public static bool operator ==(PlayLog left, PlayLog right) => left.Equals(right);

    public static bool operator !=(PlayLog left, PlayLog right) => !left.Equals(right);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
