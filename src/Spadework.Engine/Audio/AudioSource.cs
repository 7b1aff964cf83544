using Spadework.Engine.Scene;

namespace Spadework.Engine.Audio;

/// <summary>Plays one clip at a time; playing a new clip cuts off the one before.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Plays the clip over and over without a gap until stopped (background music).</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Engine.Audio.SetVolume(this, _volume);
        }
    }

    public bool IsPlaying => Engine.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip == null) return;
        Engine.Audio.Stop(this);
        Engine.Audio.Play(this, Clip, _volume);
    }

    public void Stop() => Engine.Audio.Stop(this);

    protected override void OnDestroy() => Engine.Audio.Stop(this);
}
