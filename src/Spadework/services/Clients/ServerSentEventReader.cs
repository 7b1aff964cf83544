using System.Text;

namespace Spadework.Services.Clients;

/// <summary>
/// Reads the data of server-sent events from a text/event-stream body: "data:" lines gather into
/// one event (several joined with "\n"), a blank line ends it, lines starting with ':' are
/// comments, other fields are ignored, and an event cut off by the end of the stream is dropped.
/// Lines may end in CRLF, LF or CR. An event larger than the limit is reported, not kept.
/// </summary>
/// <remarks>It reads a stream its caller owns and closes, so it has nothing of its own to dispose.</remarks>
#pragma warning disable CA1001
public sealed class ServerSentEventReader
#pragma warning restore CA1001
{
    public const int DefaultMaxEventChars = 64 * 1024;

    private readonly StreamReader _reader;
    private readonly int _maxEventChars;
    private readonly TimeSpan _idleTimeout;
    private readonly char[] _buffer = new char[4096];
    private readonly StringBuilder _line = new();
    private readonly StringBuilder _data = new();
    private int _bufferLength;
    private int _bufferPosition;
    private bool _skipLineFeed;
    private bool _hasData;
    private bool _tooLarge;
    private bool _lineOverflowed;

    /// <param name="idleTimeout">How long the stream may stay silent (comments count as traffic).</param>
    public ServerSentEventReader(Stream stream, TimeSpan idleTimeout, int maxEventChars = DefaultMaxEventChars)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEventChars, 1);
        // UTF-8 with its preamble, so a leading byte-order mark is skipped rather than read as text.
        _reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: false);
        _idleTimeout = idleTimeout;
        _maxEventChars = maxEventChars;
    }

    /// <summary>The next event, or null when the stream ends.</summary>
    /// <exception cref="TimeoutException">Nothing arrived within the idle time-out.</exception>
    public async Task<ServerSentEvent?> ReadEventAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            string? line = await ReadLineAsync(cancellationToken).ConfigureAwait(false);
            if (line == null) return null;
            if (line.Length == 0)
            {
                if (!_hasData) continue;
                var finished = _tooLarge
                    ? new ServerSentEvent(string.Empty, $"larger than {_maxEventChars} characters")
                    : new ServerSentEvent(_data.ToString(0, _data.Length - 1), null);
                _data.Clear();
                _hasData = false;
                _tooLarge = false;
                return finished;
            }
            if (line[0] == ':') continue;

            int colon = line.IndexOf(':');
            string field = colon < 0 ? line : line[..colon];
            if (field != "data") continue;
            string value = colon < 0 ? string.Empty : line[(colon + 1)..];
            if (value.StartsWith(' ')) value = value[1..];

            _hasData = true;
            if (_lineOverflowed) _tooLarge = true;
            if (_tooLarge) continue;
            if (_data.Length + value.Length + 1 > _maxEventChars + 1)
            {
                _tooLarge = true;
                _data.Clear();
                continue;
            }
            _data.Append(value).Append('\n');
        }
    }

    /// <summary>One line without its ending; a line longer than the event limit comes back cut short, with <see cref="_lineOverflowed"/> set.</summary>
    private async Task<string?> ReadLineAsync(CancellationToken cancellationToken)
    {
        _line.Clear();
        _lineOverflowed = false;
        while (true)
        {
            if (_bufferPosition == _bufferLength)
            {
                _bufferLength = await FillAsync(cancellationToken).ConfigureAwait(false);
                _bufferPosition = 0;
                if (_bufferLength == 0) return null;
            }

            char c = _buffer[_bufferPosition++];
            if (_skipLineFeed)
            {
                _skipLineFeed = false;
                if (c == '\n') continue;
            }
            if (c == '\r' || c == '\n')
            {
                _skipLineFeed = c == '\r';
                return _line.ToString();
            }
            if (_line.Length <= _maxEventChars + 8) _line.Append(c);
            else _lineOverflowed = true;
        }
    }

    private async Task<int> FillAsync(CancellationToken cancellationToken)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        idle.CancelAfter(_idleTimeout);
        try
        {
            return await _reader.ReadAsync(_buffer.AsMemory(), idle.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"the event stream was silent for {_idleTimeout.TotalSeconds:0.###} s");
        }
    }
}
