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
    private readonly Dictionary<AudioSource, Looping> _looping = new();

    /// <summary>Frames handed to a looping stream at a time (a little under 0.2 s of music).</summary>
    private const int LoopChunkFrames = 4096;

    /// <summary>
    /// A looping source: a stream fed from the clip, wrapping round its end, so the loop has no gap. A clip made on
    /// demand (<see cref="OnDemandLoop"/>) starts its stream once its samples are rendered.
    /// </summary>
    private sealed class Looping
    {
        public AudioStream Stream;
        public float[] Samples = [];
        public OnDemandLoop? OnDemand;
        public bool Started;
        public int Cursor;
        public readonly float[] Chunk = new float[LoopChunkFrames];

        public ReadOnlySpan<float> Source => OnDemand == null ? Samples : OnDemand.TryGetSamples(out var rendered) ? rendered : default;
    }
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
        if (source.Loop)
        {
            PlayLooping(source, clip, volume);
            return;
        }
        // A clip made on demand is a loop's; it has no samples to play once.
        if (clip.BackendData is OnDemandLoop) return;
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
        if (!Ready()) return;
        if (_looping.Remove(source, out var looping)) Unload(looping);
        if (!_playing.Remove(source, out var playing)) return;
        StopSound(playing.Sound);
        if (playing.IsAlias) UnloadSoundAlias(playing.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Ready()) return;
        if (_playing.TryGetValue(source, out var playing)) SetSoundVolume(playing.Sound, Math.Clamp(volume, 0f, 1f));
        if (_looping.TryGetValue(source, out var looping)) SetAudioStreamVolume(looping.Stream, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(AudioSource source) =>
        Ready() && ((_playing.TryGetValue(source, out var playing) && IsSoundPlaying(playing.Sound))
            || (_looping.TryGetValue(source, out var looping) && (looping.Started ? (bool)IsAudioStreamPlaying(looping.Stream) : !(looping.OnDemand?.Failed ?? true))));

    /// <summary>A looping stream plays: it must be topped up (<see cref="Update"/>) several times a second.</summary>
    public bool StreamsPlaying => _looping.Count > 0;

    /// <summary>Tops up every looping stream whose buffer has been played.</summary>
    public void Update()
    {
        if (_looping.Count == 0 || !Ready()) return;
        foreach (var looping in _looping.Values)
        {
            if (looping.Started) Feed(looping);
            else StartWhenRendered(looping);
        }
    }

    private void PlayLooping(AudioSource source, AudioClip clip, float volume)
    {
        var onDemand = clip.BackendData as OnDemandLoop;
        if (onDemand == null && clip.Samples.Length == 0) return;
        SetAudioStreamBufferSizeDefault(LoopChunkFrames);
        var stream = LoadAudioStream((uint)clip.SampleRate, 32, 1);
        SetAudioStreamBufferSizeDefault(0);
        var looping = new Looping { Stream = stream, Samples = clip.Samples, OnDemand = onDemand };
        SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        _looping[source] = looping;
        onDemand?.Start();
        StartWhenRendered(looping);
    }

    /// <summary>Starts the stream as soon as its samples are there (at once, unless they are still being made).</summary>
    private static void StartWhenRendered(Looping looping)
    {
        if (looping.Source.IsEmpty) return;
        Feed(looping);
        PlayAudioStream(looping.Stream);
        looping.Started = true;
    }

    private static void Unload(Looping looping)
    {
        StopAudioStream(looping.Stream);
        UnloadAudioStream(looping.Stream);
        // Music made on demand is let go with its stream; switching it on again makes it again.
        looping.OnDemand?.Release();
    }

    private static unsafe void Feed(Looping looping)
    {
        // A stream has two buffers; a refusal to take the chunk must not keep this loop going.
        for (int refill = 0; refill < 2 && IsAudioStreamProcessed(looping.Stream); refill++)
        {
            var samples = looping.Source;
            for (int i = 0; i < looping.Chunk.Length; i++)
            {
                looping.Chunk[i] = samples[looping.Cursor];
                looping.Cursor = looping.Cursor + 1 == samples.Length ? 0 : looping.Cursor + 1;
            }
            fixed (float* data = looping.Chunk) UpdateAudioStream(looping.Stream, data, looping.Chunk.Length);
        }
    }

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
        foreach (var looping in _looping.Values) Unload(looping);
        _looping.Clear();
        foreach (var sound in _loaded) UnloadSound(sound);
        _loaded.Clear();
        CloseAudioDevice();
    }
}
