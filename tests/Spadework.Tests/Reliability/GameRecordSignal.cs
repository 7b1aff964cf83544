using System.Text;

namespace Spadework.Tests.Reliability;

/// <summary>
/// A write-only stream for the simulator's records that calls back, with the game's number, each time a
/// game record is written: at that moment the game has ended and its winner panel shows.
/// Everything else written is dropped.
/// </summary>
internal sealed class GameRecordSignal : Stream
{
    private static readonly byte[] GameRecordStart = Encoding.UTF8.GetBytes("{\"type\":\"game\"");

    private readonly Action<int> _gameEnded;
    private int _games;

    public GameRecordSignal(Action<int> gameEnded) => _gameEnded = gameEnded;

    public int Games => _games;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (!buffer.StartsWith(GameRecordStart)) return;
        _games++;
        _gameEnded(_games);
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
