using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Services;

namespace Spadework.Ui;

/// <summary>
/// F1 opens the rules, L the last trick, H a hint. Each acts only through the control a pointer would use, so the
/// single-overlay rule decides as it does for a click; nothing opens over the update prompt or the promotion.
/// </summary>
public sealed class ShortcutKeys : Component, IUpdatable
{
    public LastTrickView lastTrick = null!;
    public HintView hints = null!;

    public void Update()
    {
        var input = Engine.Input;
        if (!input.AnyKeyDown || input.BackKeyDown || PromptShown()) return;
        if (input.GetKeyDown(Key.F1)) CanvasUIScript.instance.OpenRulesPanel();
        else if (input.GetKeyDown(Key.L)) lastTrick.Open();
        else if (input.GetKeyDown(Key.H)) hints.Show();
    }

    private static bool PromptShown()
    {
        var services = FirebaseManager.instance;
        return services != null && (services.updatePanel.ActiveInHierarchy || services.gamePromoPanel.ActiveInHierarchy);
    }
}
