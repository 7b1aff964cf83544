using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>The menu script: references to the layers, every overlay panel, the two game templates and the bid number.</summary>
public sealed partial class CanvasUIScript : Component
{
    public static CanvasUIScript instance = null!;

    public GameObject mainMenuPanel = null!;
    public GameObject settingPanel = null!;
    public GameObject escapePanel = null!;
    public GameObject bidPanel = null!;
    public GameObject scorePanel = null!;
    public GameObject winPanel = null!;
    public GameObject GameUIPanel = null!;
    public GameObject statisticsInformationPanel = null!;
    public Template gameParentPrefab = null!;
    public Template gameManager = null!;
    public UiText userBidPanelBidText = null!;

    /// <summary>The store and privacy-policy addresses.</summary>
    public Settings settings = new();

    protected override void Start() => Debug.Log("MainMenu Start");
}
