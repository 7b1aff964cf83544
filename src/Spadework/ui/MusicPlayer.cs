using Spadework.Engine.Audio;
using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>
/// The background music: a quiet loop that plays while the music switch is on, through a source of its own at a
/// fixed level. The volume slider governs the effects' source only, and the switch starts off at every start.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The music's own level, well under the effects.</summary>
    public const float Level = 0.2f;

    public AudioSource source = null!;
    public AudioClip? clip;

    private bool playing;

    public bool Playing => playing;

    protected override void Awake() => UIManager.MusicSwitched += Follow;

    protected override void OnDestroy() => UIManager.MusicSwitched -= Follow;

    protected override void Start()
    {
        source.Loop = true;
        source.Clip = clip;
        source.Volume = Level;
        Follow();
    }

    /// <summary>Plays or stops as the music switch now says.</summary>
    public void Follow()
    {
        bool wanted = UIManager.isSoundMusicOn && clip != null;
        if (wanted == playing) return;
        playing = wanted;
        if (wanted) source.Play();
        else source.Stop();
    }
}
