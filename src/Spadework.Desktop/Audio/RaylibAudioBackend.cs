using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spadework.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through raylib's audio device. Each source plays one clip at a time. The device is
/// opened when the first clip is asked for (or earlier, <see cref="OpenInBackground"/>); what is asked for while it
/// opens plays once it is open (<see cref="SoundsAskedWhileOpening"/>). Without a working device every call is a
/// quiet no-op: the game runs silent rather than failing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly SoundDevice _device;
    private readonly SoundsAskedWhileOpening _askedWhileOpening = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <param name="device">The device to play through; raylib's, opened when first wanted, when null.</param>
    public RaylibAudioBackend(SoundDevice? device = null) => _device = device ?? new SoundDevice();

    /// <summary>The device this backend plays through, for whoever knows a sound is near before it is asked for.</summary>
    public SoundDevice Device => _device;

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

    /// <summary>Starts opening the device on a worker, so a slow sound system holds up no frame.</summary>
    public void OpenInBackground() => _device.OpenInBackground();

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!Ready())
        {
            AskWhileOpening(source, clip, volume);
            return;
        }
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
        if (!Ready())
        {
            _askedWhileOpening.Forget(source);
            return;
        }
        if (_looping.Remove(source, out var looping)) Unload(looping);
        if (!_playing.Remove(source, out var playing)) return;
        StopSound(playing.Sound);
        if (playing.IsAlias) UnloadSoundAlias(playing.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Ready())
        {
            _askedWhileOpening.SetVolume(source, volume);
            return;
        }
        if (_playing.TryGetValue(source, out var playing)) SetSoundVolume(playing.Sound, Math.Clamp(volume, 0f, 1f));
        if (_looping.TryGetValue(source, out var looping)) SetAudioStreamVolume(looping.Stream, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>True too for a clip asked for while the device opens: it starts once the device is open.</summary>
    public bool IsPlaying(AudioSource source) =>
        !Ready() ? _askedWhileOpening.Waits(source)
            : (_playing.TryGetValue(source, out var playing) && IsSoundPlaying(playing.Sound))
            || (_looping.TryGetValue(source, out var looping) && (looping.Started ? (bool)IsAudioStreamPlaying(looping.Stream) : !(looping.OnDemand?.Failed ?? true)));

    /// <summary>A looping stream plays: it must be topped up (<see cref="Update"/>) several times a second.</summary>
    public bool StreamsPlaying => _looping.Count > 0;

    /// <summary>Tops up every looping stream whose buffer has been played.</summary>
    public void Update()
    {
        // Asked once a frame, so what was asked for while the device opened starts in the frame it is open.
        if (!Ready() || _looping.Count == 0) return;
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

    /// <summary>The device is open; the first time it is seen open, what was asked for meanwhile starts.</summary>
    private bool Ready()
    {
        if (_ready) return !_disposed;
        if (_disposed) return false;
        var state = _device.State;
        if (state == SoundDeviceState.Failed) _askedWhileOpening.Clear();
        if (state != SoundDeviceState.Open) return false;
        _ready = true;
        foreach (var asked in _askedWhileOpening.TakeStillWanted(_clock.Elapsed.TotalSeconds))
            Play(asked.Source, asked.Clip, asked.Volume);
        return true;
    }

    /// <summary>Before the device works: the clip waits for it, and the device is asked to open if it is not yet.</summary>
    private void AskWhileOpening(AudioSource source, AudioClip clip, float volume)
    {
        if (_disposed || _device.State == SoundDeviceState.Failed) return;
        _device.OpenInBackground();
        _askedWhileOpening.Ask(source, clip, Math.Clamp(volume, 0f, 1f), _clock.Elapsed.TotalSeconds);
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

    /// <summary>How long the exit waits for a device still opening, which takes some milliseconds.</summary>
    private static readonly TimeSpan OpeningPatienceAtExit = TimeSpan.FromSeconds(2);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Sounds are loaded only once the device was seen open; what was asked for while it opened is not started now.
        if (_ready) StopAndUnloadAll();
        _device.Close(OpeningPatienceAtExit);
    }

    private void StopAndUnloadAll()
    {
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
    }
}
