/*
 * Collects named events from callers and posts them as JSON in the background. LogEvent only
 * appends to a bounded queue; the first enabling with a usable address starts a loop that calls
 * FlushAsync at each tick, which sends batches until one is not full, fails or finds nothing to
 * send. One lock guards the queue and the switches and is not held during network calls, while a
 * semaphore lets one batch go out at a time. Stop is final: enabling again afterwards starts no
 * loop.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Spadework.Engine.Diagnostics;

namespace Spadework.Services.Clients;

/// <summary>
/// Queues events in memory (the oldest go when the queue is full) and, while collection is on and
/// an address is set, posts them in batches as <c>{"events":[{"name":"...","time":"..."}]}</c>
/// from a background loop. Events logged before collection is switched on wait for it. A failed
/// batch is dropped; a run of failures writes one log line. Nothing is written to disk.
/// </summary>
public sealed class HttpAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const int DefaultMaxQueuedEvents = 1000;
    public const int DefaultBatchSize = 100;
    public static readonly TimeSpan DefaultFlushInterval = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Limits the answer's body, which is read whole and then ignored.
    /// </summary>
    private const long MaxAnswerBytes = 64 * 1024;

    /// <summary>
    /// Guards _queue, _enabled, _loop and _toldNoAddress. Batches are taken out under it and sent
    /// after it is released, so LogEvent does not wait for the network.
    /// </summary>
    private readonly object _lock = new();
    private readonly LinkedList<(string Name, DateTime Time)> _queue = new();
    private readonly HttpClient? _http;
    private readonly IDebugLog _log;
    private readonly Uri? _address;
    private readonly bool _addressInvalid;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Held for a whole send, so a direct FlushAsync and the loop take turns and batches leave in
    /// queue order. It also protects _failing, which is touched only while it is held.
    /// </summary>
    private readonly SemaphoreSlim _sending = new(1, 1);
    /// <summary>
    /// Created at most once. Switching collection off leaves it ticking without sending, so
    /// switching on again needs no new loop.
    /// </summary>
    private Task? _loop;
    private bool _enabled;
    private bool _failing;
    private bool _toldNoAddress;
    private int _dropped;

    /// <param name="http">The network client; may be null only when no usable address is set.</param>
    public HttpAnalyticsClient(Settings settings, HttpClient? http, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _http = http;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (settings.AnalyticsUrl != null)
        {
            // An unusable address does not throw; it is remembered so that enabling can log a
            // different line from the one for a missing address.
            if (ServiceAddress.TryParseHttp(settings.AnalyticsUrl, out var address)) _address = address;
            else _addressInvalid = true;
        }
        // Guarantees that _http is set whenever _address is, which the send relies on.
        if (_address != null) ArgumentNullException.ThrowIfNull(http);
    }

    public int MaxQueuedEvents { get; init; } = DefaultMaxQueuedEvents;
    public int BatchSize { get; init; } = DefaultBatchSize;
    public TimeSpan FlushInterval { get; init; } = DefaultFlushInterval;
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Events waiting to be sent.</summary>
    public int QueuedCount
    {
        get { lock (_lock) return _queue.Count; }
    }

    /// <summary>Events pushed out of a full queue, or lost with a failed batch.</summary>
    public int DroppedCount => Volatile.Read(ref _dropped);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_lock)
        {
            _enabled = enabled;
            // Switching off keeps the queued events and does not recall a batch already being
            // sent.
            if (!enabled || _stop.IsCancellationRequested) return;
            // With no address, events still queue up to the limit, and the reason is logged only
            // the first time.
            if (_address == null)
            {
                if (!_toldNoAddress)
                    _log.Log(_addressInvalid
                        ? $"Analytics: {Settings.AnalyticsUrlVariable} is not an http or https address; events are not sent"
                        : $"Analytics: no address set ({Settings.AnalyticsUrlVariable}); events are not sent");
                _toldNoAddress = true;
                return;
            }
            _loop ??= Task.Run(() => RunLoopAsync(_stop.Token));
        }
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Taken when the event is logged, not when it is sent, and in UTC because Serialize writes
        // a literal Z.
        DateTime now = DateTime.UtcNow;
        lock (_lock)
        {
            _queue.AddLast((name, now));
            // The limit is at least 1, so even a setting of 0 keeps the newest event. At the
            // default 1000, the 1001st event pushes out the oldest.
            while (_queue.Count > Math.Max(1, MaxQueuedEvents))
            {
                _queue.RemoveFirst();
                _dropped++;
            }
        }
    }

    /// <summary>Sends what is queued now, batch by batch; the loop does the same on its own.</summary>
    public async Task FlushAsync()
    {
        // With 250 queued and batches of 100, this posts 100, 100 and 50, and the short batch ends
        // it. With exactly 200, a third call finds the queue empty and ends it. A Stop during a
        // wait or a send surfaces here as OperationCanceledException.
        while (await SendOneBatchAsync(_stop.Token).ConfigureAwait(false))
        {
        }
    }

    /// <summary>Ends the background loop; queued events are not sent.</summary>
    public void Stop()
    {
        lock (_lock)
        {
            // Under the same lock as the loop's start, so a loop is either started before this and
            // cancelled by it, or not started at all.
            if (!_stop.IsCancellationRequested) _stop.Cancel();
        }
    }

    public void Dispose() => Stop();

    private async Task RunLoopAsync(CancellationToken stop)
    {
        // The first send comes one interval after the start. Ticks that pass during a slow flush
        // merge into one, so flushes do not pile up.
        using var timer = new PeriodicTimer(FlushInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
                await FlushAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>True when a full batch went out and more may wait.</summary>
    private async Task<bool> SendOneBatchAsync(CancellationToken stop)
    {
        if (_address == null || stop.IsCancellationRequested) return false;
        // Stays outside the try: a cancelled wait has taken no permit, and the finally would
        // release one too many.
        await _sending.WaitAsync(stop).ConfigureAwait(false);
        try
        {
            List<(string Name, DateTime Time)> batch;
            lock (_lock)
            {
                // Checked for each batch, so switching collection off also ends a flush between
                // batches.
                if (!_enabled || _queue.Count == 0) return false;
                batch = new List<(string, DateTime)>(Math.Min(_queue.Count, BatchSize));
                // Takes at least one event even if BatchSize is 0, so each send makes progress.
                while (batch.Count < Math.Max(1, BatchSize) && _queue.First is { } first)
                {
                    batch.Add(first.Value);
                    _queue.RemoveFirst();
                }
            }

            try
            {
                var request = new HttpRequestMessage(HttpMethod.Post, _address) { Content = new ByteArrayContent(Serialize(batch)) };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
                await BoundedHttp.SendAsync(_http!, request, MaxAnswerBytes, Timeout, stop).ConfigureAwait(false);
                if (_failing) _log.Log("Analytics: sending works again");
                _failing = false;
                // Only a full batch suggests that more is waiting; a short one has emptied the
                // queue.
                return batch.Count >= BatchSize;
            }
            catch (Exception e) when (e is HttpRequestException or TimeoutException or IOException)
            {
                // The batch left the queue before sending and is not put back, so its events count
                // as lost.
                Interlocked.Add(ref _dropped, batch.Count);
                if (!_failing) _log.Log($"Analytics: could not send events ({e.Message}); dropping them until sending works again");
                _failing = true;
                // Ends this flush, so an outage costs one batch per attempt while the rest stays
                // queued for the next tick.
                return false;
            }
        }
        finally
        {
            _sending.Release();
        }
    }

    internal static byte[] Serialize(IReadOnlyList<(string Name, DateTime Time)> batch)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before ToArray, because that flushes its last bytes into the
        // buffer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("events");
            foreach (var (name, time) in batch)
            {
                writer.WriteStartObject();
                writer.WriteString("name", name);
                // T and Z are quoted literals and no time zone conversion happens, so the time
                // passed in must already be UTC. Milliseconds have three digits: 5 ms is written
                // .005.
                writer.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
