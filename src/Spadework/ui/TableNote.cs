using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>A short line above the hand (why a card cannot be played, a hint) that fades out by itself.</summary>
public sealed class TableNote : Component, IUpdatable
{
    public const float ShownSeconds = 2.5f;

    public UiText text = null!;
    private double hideAt = double.NegativeInfinity;

    public string Shown => text.GameObject.ActiveSelf ? text.Text : "";

    public void Show(string line, float seconds = ShownSeconds)
    {
        text.Text = line;
        text.GameObject.SetActive(true);
        hideAt = Engine.Time.Time + seconds;
    }

    public void Hide()
    {
        text.GameObject.SetActive(false);
        hideAt = double.NegativeInfinity;
    }

    public void Update()
    {
        if (text.GameObject.ActiveSelf && (Engine.Time.Time >= hideAt || !CanvasUIScript.instance.GameUIPanel.ActiveInHierarchy)) Hide();
    }
}
