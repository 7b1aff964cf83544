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

    internal static void ResetStaticsForNewRun()
    {
        instance = null!;
        currentlyActivePanel = null;
        isSoundEffectOn = false;
        isSoundMusicOn = false;
        isRestartGame = false;
    }
}
