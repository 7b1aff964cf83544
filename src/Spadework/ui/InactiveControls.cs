using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>
/// Draws the conditional openers (leave, restart, settings, statistics, quit) disabled while an overlay is open,
/// since the single-overlay rule keeps them shut then, and enabled again the moment they would act. A click still
/// reaches them: their operation writes its log line and opens nothing.
/// </summary>
public sealed class InactiveControls : Component, IUpdatable
{
    private UiButton[] openers = [];

    public void Bind(params UiButton[] openers) => this.openers = openers;

    public void Update()
    {
        bool shut = InFront.Now().OpenPanel != null;
        foreach (var opener in openers) opener.DrawnDisabled = shut;
    }
}
