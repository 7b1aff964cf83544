using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>The rules panel: an overlay like settings, opened only when no other overlay is open.</summary>
public sealed partial class CanvasUIScript
{
    public GameObject rulesPanel = null!;

    public void OpenRulesPanel()
    {
        Debug.Log("OpenRulesPanel Called");
        UIManager.OpenIfNoneOpen(rulesPanel);
    }
}
