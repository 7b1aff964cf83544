using System.Runtime.InteropServices;
using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Audio;
using static Raylib_cs.Raylib;
using Spadework.Engine.Threading;

namespace Spadework.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through raylib's audio device. Each source plays one clip at a time. Without a
/// working device every call is a quiet no-op: the game runs silent rather than failing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioSource, Playing> _playing = new();
    private readonly List<Sound> _loaded = new();
    private Task<bool>? _opening;
    private bool _ready;
    private bool _disposed;

    private sealed class ClipSound
    {
        public Sound Sound;
    }

    private struct Playing
    {
        public Sound Sound;
        public bool IsAlias;
    }

    /// <summary>True once the device opened; false while opening, after a failure, or when never opened.</summary>
    public bool IsReady => Ready();

    /// <summary>Opens the device on a worker thread so a slow sound system does not hold up the first frame.</summary>
    public void OpenInBackground()
    {
        _opening ??= Task.Run(() =>
        {
            AlsaErrors.Silence();
            InitAudioDevice();
            return (bool)IsAudioDeviceReady();
        });
    }

    /// <summary>Opens the device on the calling thread and reports whether it works.</summary>
    public bool Open()
    {
        OpenInBackground();
#pragma warning disable RS0030 // the device's start, asked for on this thread: the caller wants to know whether it works
        _opening!.Wait();
#pragma warning restore RS0030
        return Ready();
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!Ready()) return;
        Stop(source);
        var sound = SoundOf(clip);
        if (sound.FrameCount == 0) return;
        bool usedElsewhere = false;
        foreach (var other in _playing.Values)
            if (other.Sound.Stream.Buffer == sound.Stream.Buffer && IsSoundPlaying(other.Sound)) usedElsewhere = true;
        var playing = new Playing { Sound = usedElsewhere ? LoadSoundAlias(sound) : sound, IsAlias = usedElsewhere };
        SetSoundVolume(playing.Sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(playing.Sound);
        _playing[source] = playing;
    }

    public void Stop(AudioSource source)
    {
        if (!Ready() || !_playing.Remove(source, out var playing)) return;
        StopSound(playing.Sound);
        if (playing.IsAlias) UnloadSoundAlias(playing.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (Ready() && _playing.TryGetValue(source, out var playing)) SetSoundVolume(playing.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(AudioSource source) => Ready() && _playing.TryGetValue(source, out var playing) && IsSoundPlaying(playing.Sound);

    private bool Ready()
    {
        if (_ready) return !_disposed;
        if (_opening == null || !_opening.IsCompleted || _disposed) return false;
        _ready = _opening.ResultOr(false);
        if (!_ready) _opening = Task.FromResult(false);
        return _ready;
    }

    /// <summary>The clip as a device sound, converted once from its float samples.</summary>
    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (clip.BackendData is ClipSound cached) return cached.Sound;
        Sound sound = default;
        if (clip.Samples.Length > 0)
        {
            int bytes = clip.Samples.Length * sizeof(float);
            float* data = (float*)NativeMemory.Alloc((nuint)bytes);
            try
            {
                clip.Samples.AsSpan().CopyTo(new Span<float>(data, clip.Samples.Length));
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length, // frames; the same for mono
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                sound = LoadSoundFromWave(wave);
            }
            finally
            {
                NativeMemory.Free(data);
            }
            _loaded.Add(sound);
        }
        clip.BackendData = new ClipSound { Sound = sound };
        return sound;
    }

    public void Dispose()
    {
        if (_disposed) return;
        bool wasReady = Ready();
        _disposed = true;
        if (!wasReady) return;
        foreach (var playing in _playing.Values)
        {
            StopSound(playing.Sound);
            if (playing.IsAlias) UnloadSoundAlias(playing.Sound);
        }
        _playing.Clear();
        foreach (var sound in _loaded) UnloadSound(sound);
        _loaded.Clear();
        CloseAudioDevice();
    }
}
