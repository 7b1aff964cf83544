using System.Runtime.InteropServices;
using Spadework.Engine.Threading;

namespace Spadework.Desktop.Audio;

/// <summary>Writes a whole loop into the span it is given.</summary>
public delegate void LoopRenderer(Span<float> samples);

/// <summary>
/// The samples of a looping clip that are made only while it plays: <see cref="Start"/> renders them on a worker
/// into memory of their own, <see cref="Release"/> gives that memory back to the system at once (not at some
/// later garbage collection). Used from the frame loop's thread; the worker only writes the buffer it was given.
/// </summary>
public sealed unsafe class OnDemandLoop
{
    private readonly LoopRenderer _render;
    private Task<nint>? _rendering;

    public OnDemandLoop(int length, LoopRenderer render)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Length = length;
        _render = render;
    }

    public int Length { get; }

    /// <summary>True from <see cref="Start"/> until <see cref="Release"/>, rendered or not.</summary>
    public bool Started => _rendering != null;

    /// <summary>Starts rendering on a worker, unless it already runs or is done.</summary>
    public void Start()
    {
        _rendering ??= Task.Run(() =>
        {
            var buffer = (float*)NativeMemory.Alloc((nuint)Length, sizeof(float));
            try
            {
                _render(new Span<float>(buffer, Length));
            }
            catch
            {
                NativeMemory.Free(buffer);
                throw;
            }
            return (nint)buffer;
        });
    }

    /// <summary>The rendered samples once they are ready; false while rendering, before a start, or when rendering failed.</summary>
    public bool TryGetSamples(out ReadOnlySpan<float> samples)
    {
        if (_rendering is { IsCompletedSuccessfully: true } done)
        {
            samples = new ReadOnlySpan<float>((float*)done.ResultOr(0), Length);
            return true;
        }
        samples = default;
        return false;
    }

    /// <summary>True when rendering ended with an error: the loop cannot be played.</summary>
    public bool Failed => _rendering is { IsFaulted: true } or { IsCanceled: true };

    /// <summary>Frees the samples (after the worker is done with them, if it still runs); a later start renders them again.</summary>
    public void Release()
    {
        var rendering = _rendering;
        _rendering = null;
        rendering?.ContinueWith(static done =>
        {
            if (done.IsCompletedSuccessfully) NativeMemory.Free((void*)done.ResultOr(0));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
