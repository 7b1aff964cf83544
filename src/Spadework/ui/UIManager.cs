using Spadework.Engine.Audio;
using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>The in-game screen controller: the running game's objects, the score and winner panels, the sound effects.</summary>
public sealed partial class UIManager : Component
{
    public static UIManager instance = null!;

    /// <summary>The one open overlay panel; null when none is open.</summary>
    public static GameObject? currentlyActivePanel;
    public static bool isSoundEffectOn;
    public static bool isSoundMusicOn;
    public static bool isRestartGame;

    /// <summary>Raised after the music switch flips, for whatever plays the music.</summary>
    internal static event Action? MusicSwitched;

    public GameObject? gameTableParent;
    public GameObject mainMenuParent = null!;
    public GameObject? gameManager;
    public GameObject scorePanel = null!;
    public GameObject winnerPanel = null!;
    public GameObject? userTurnIndicatorText;
    public AudioSource sound = null!;
    public AudioClip throwcard = null!;
    public AudioClip distributeCards = null!;
    public AudioClip showUserCards = null!;
    public AudioClip handsToPlayer = null!;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Debug.Log("UIManager Start");
        isSoundEffectOn = true;
    }

    /// <summary>Closes the open overlay panel, if any; closing an open panel also drops a pending restart.</summary>
    public void CloseCurrentlyActivedPanel()
    {
        Debug.Log("CloseCurrentlyActivePanel Called");
        if (currentlyActivePanel == null) return;
        currentlyActivePanel.SetActive(false);
        SetActivePanel(null);
        isRestartGame = false;
    }

    /// <summary>Opens a panel only when no overlay is open (settings, statistics, escape).</summary>
    internal static bool OpenIfNoneOpen(GameObject panel)
    {
        if (currentlyActivePanel != null) return false;
        panel.SetActive(true);
        SetActivePanel(panel);
        return true;
    }

    /// <summary>Opens a panel after closing whatever overlay is open (bid, score, winner).</summary>
    internal void OpenForced(GameObject panel)
    {
        if (currentlyActivePanel != null) CloseCurrentlyActivedPanel();
        panel.SetActive(true);
        SetActivePanel(panel);
    }

    /// <summary>Names the open overlay panel (null: none) and tells whoever follows what is in front.</summary>
    internal static void SetActivePanel(GameObject? panel)
    {
        if (currentlyActivePanel == panel) return;
        currentlyActivePanel = panel;
        OpenLayers.RaiseChanged();
    }

    /// <summary>Plays an effect through the one effects source when effects are on; a new effect cuts off the one before.</summary>
    internal void PlayEffect(AudioClip clip)
    {
        if (!isSoundEffectOn) return;
        sound.Clip = clip;
        sound.Play();
    }

    internal static void ResetStaticsForNewRun()
    {
        instance = null!;
        currentlyActivePanel = null;
        OpenLayers.Reset();
        MusicSwitched = null;
        isSoundEffectOn = false;
        isSoundMusicOn = false;
        isRestartGame = false;
    }
}
