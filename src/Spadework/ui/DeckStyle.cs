using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>
/// The four-colour deck switch: spades black, hearts red, diamonds blue, clubs green. The faces are painted again
/// in place, so every card keeps its face image and the name it carries in log lines.
/// </summary>
public sealed class DeckStyle : Component
{
    public UiToggle toggle = null!;
    public Action<bool>? repaint;

    public SettingsFile? Settings { get; private set; }

    protected override void Start()
    {
        Settings = new SettingsFile(Engine.DataFolder, Engine.Log, Engine.Writes);
        toggle.SetIsOnWithoutNotify(Settings.FourColourDeck);
        if (Settings.FourColourDeck) repaint?.Invoke(true);
        toggle.ValueChanged += Set;
    }

    public void Set(bool fourColour)
    {
        if (Settings == null || fourColour == Settings.FourColourDeck) return;
        Settings.SetFourColourDeck(fourColour);
        if (toggle.IsOn != fourColour) toggle.SetIsOnWithoutNotify(fourColour);
        repaint?.Invoke(fourColour);
        Engine.MarkVisualChange();
    }
}
