using Spadework.Desktop.Platform;
using Spadework.Engine.Threading;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Audio;

/// <summary>Where the sound device is on its way from not opened to open (or to failed: the game then runs silent).</summary>
public enum SoundDeviceState
{
    NotOpened,
    Opening,
    Open,
    Failed,
}

/// <summary>
/// The sound device, opened on a worker only once something is about to be heard: until then neither the
/// device nor the sound system's libraries take any memory. Opening never holds up a frame. Used from the
/// frame loop's thread; only the opening itself runs on the worker.
/// </summary>
public sealed class SoundDevice
{
    private readonly Func<bool> _open;
    private readonly Action _close;
    private Task<bool>? _opening;

    /// <param name="open">Opens the device on the calling thread and says whether it works; raylib's device when null.</param>
    /// <param name="close">Closes a device that opened; raylib's when null.</param>
    public SoundDevice(Func<bool>? open = null, Action? close = null)
    {
        _open = open ?? OpenRaylibDevice;
        _close = close ?? CloseAudioDevice;
    }

    public SoundDeviceState State => _opening switch
    {
        null => SoundDeviceState.NotOpened,
        { IsCompleted: false } => SoundDeviceState.Opening,
        var done => done.ResultOr(false) ? SoundDeviceState.Open : SoundDeviceState.Failed,
    };

    /// <summary>Called on a worker once the opening has ended (<see cref="State"/> says how), whether the device works or not.</summary>
    public Action? OpeningEnded { get; set; }

    /// <summary>Starts opening the device on a worker, unless it is already open or on its way.</summary>
    public void OpenInBackground()
    {
        if (_opening != null) return;
        _opening = Task.Run(_open);
        _opening.ContinueWith(_ => OpeningEnded?.Invoke(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Closes the device if it opened. An opening still on its way is first waited for, up to
    /// <paramref name="patience"/>: a game that ends while its worker starts the device would otherwise leave the
    /// device starting, and then running, while the process goes down around it.
    /// </summary>
    public void Close(TimeSpan patience)
    {
        var opening = _opening;
        if (opening == null) return;
        if (!opening.IsCompleted && !((IAsyncResult)opening).AsyncWaitHandle.WaitOne(patience)) return;
        if (opening.ResultOr(false)) _close();
    }

    private static bool OpenRaylibDevice()
    {
        AlsaErrors.Silence();
        InitAudioDevice();
        return IsAudioDeviceReady();
    }
}
