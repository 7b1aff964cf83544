using Spadework.Engine.Input;
using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>
/// F1 opens the rules, L the last trick, H a hint. Each acts only through the opener a click would use, so the
/// single-overlay rule decides as it does for a click; what is in front (<see cref="InFront"/>) decides whether the
/// key reaches the game at all: nothing under a modal layer, a hint only on the user's turn or on the bid panel.
/// </summary>
public sealed class ShortcutKeys : Component, IUpdatable
{
    public LastTrickView lastTrick = null!;
    public HintView hints = null!;

    public void Update()
    {
        var input = Engine.Input;
        if (!input.AnyKeyDown || input.BackKeyDown) return;
        var front = InFront.Now();
        if (front.Modal != ModalLayer.None) return;
        if (input.GetKeyDown(Key.F1)) CanvasUIScript.instance.OpenRulesPanel();
        else if (input.GetKeyDown(Key.L) && front.Phase != Spadework.Game.TablePhase.Menu) lastTrick.Open();
        else if (input.GetKeyDown(Key.H) && (front.UserMayPlay || (front.OverlayInFront && front.OpenPanel == CanvasUIScript.instance.bidPanel))) hints.Show();
    }
}
