using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Services;

/// <summary>
/// The update prompt by child index: child 0 is the body; body child 1 carries the message's text; body child 2 is
/// a group whose child 1 is the dismiss control, hidden for a forced update.
/// </summary>
public readonly struct UpdatePromptView
{
    public UpdatePromptView(GameObject panel) => Panel = panel;

    public GameObject Panel { get; }

    public GameObject Body => Panel.GetChild(0);

    /// <summary>Body child 1, whose text (its own or a child's) is the message.</summary>
    public GameObject MessageHolder => Body.GetChild(1);

    public UiText Message => MessageHolder.GetComponentInChildren<UiText>()
        ?? throw new InvalidOperationException("The update prompt's message has no text.");

    /// <summary>Body child 2, the group of the prompt's controls.</summary>
    public GameObject Controls => Body.GetChild(2);

    /// <summary>Child 1 of the controls' group.</summary>
    public GameObject Dismiss => Controls.GetChild(1);

    public bool Shown => Panel.ActiveInHierarchy;

    /// <summary>Shown without its dismiss control: the forced form.</summary>
    public bool Forced => !Dismiss.ActiveSelf;
}
