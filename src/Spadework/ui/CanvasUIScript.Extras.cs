using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>
/// How to play: a layer of its own over every panel (the bid, score and winner panels included), outside the
/// single-overlay rule, so it never names itself the open overlay; Escape or its close control takes it away.
/// </summary>
public sealed partial class CanvasUIScript
{
    public GameObject rulesPanel = null!;

    public void OpenRulesPanel()
    {
        Debug.Log("OpenRulesPanel Called");
        rulesPanel.SetActive(true);
    }

    public void CloseRulesPanel()
    {
        Debug.Log("CloseRulesPanel Called");
        rulesPanel.SetActive(false);
    }
}
