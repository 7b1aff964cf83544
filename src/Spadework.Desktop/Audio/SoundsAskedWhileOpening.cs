using Spadework.Engine.Audio;

namespace Spadework.Desktop.Audio;

/// <summary>
/// What the game asked its sources to play while the sound device was still opening: for each source the last
/// clip, played as soon as the device is open unless the source was stopped first. An effect whose whole length
/// has passed by then is dropped rather than heard late; music starts however late it is.
/// </summary>
public sealed class SoundsAskedWhileOpening
{
    private readonly Dictionary<AudioSource, Asked> _asked = new();

    /// <summary>A clip asked for at <paramref name="At"/> (seconds on the caller's clock).</summary>
    public readonly record struct Asked(AudioSource Source, AudioClip Clip, float Volume, double At);

    public void Ask(AudioSource source, AudioClip clip, float volume, double now) => _asked[source] = new Asked(source, clip, volume, now);

    public void Forget(AudioSource source) => _asked.Remove(source);

    public void SetVolume(AudioSource source, float volume)
    {
        if (_asked.TryGetValue(source, out var asked)) _asked[source] = asked with { Volume = volume };
    }

    public bool Waits(AudioSource source) => _asked.ContainsKey(source);

    /// <summary>Hands over what is still worth playing at <paramref name="now"/>, in the order it was asked for, and forgets the rest.</summary>
    public List<Asked> TakeStillWanted(double now)
    {
        var wanted = new List<Asked>(_asked.Count);
        foreach (var asked in _asked.Values)
            if (asked.Source.Loop || now - asked.At < asked.Clip.DurationSeconds) wanted.Add(asked);
        wanted.Sort((a, b) => a.At.CompareTo(b.At));
        _asked.Clear();
        return wanted;
    }

    public void Clear() => _asked.Clear();
}
