namespace Spadework.Engine.Audio;

/// <summary>Plays clips for audio sources. The desktop has a real device (or none, and stays silent).</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);

    /// <summary>Once per frame: a backend that streams looping sources feeds them here.</summary>
    void Update() { }
}

/// <summary>Plays nothing and remembers what it was asked to play: for tests and headless runs.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<string> _played = new();
    private readonly Dictionary<AudioSource, AudioClip> _playing = new();

    /// <summary>When false, nothing is recorded (long simulations keep memory flat).</summary>
    public bool Recording { get; set; } = true;

    public IReadOnlyList<string> Played => _played;

    public int StopCount { get; private set; }

    public float LastVolume { get; private set; } = 1f;

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (Recording) _played.Add(source.Loop ? clip.Name + " (loop)" : clip.Name);
        _playing[source] = clip;
        LastVolume = volume;
    }

    public void Stop(AudioSource source)
    {
        StopCount++;
        _playing.Remove(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        LastVolume = volume;
        VolumeOf[source] = volume;
    }

    /// <summary>The volume last set for each source.</summary>
    public Dictionary<AudioSource, float> VolumeOf { get; } = new();

    public bool IsPlaying(AudioSource source) => _playing.ContainsKey(source);

    public void Clear()
    {
        _played.Clear();
        StopCount = 0;
    }
}
