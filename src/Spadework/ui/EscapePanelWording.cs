using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>The escape panel is one panel for three questions; this puts the right one on it.</summary>
public static class EscapePanelWording
{
    public const string QuitTitle = "Quit Spadework?";
    public const string LeaveTitle = "Leave this game?";
    public const string RestartTitle = "Restart the game?";

    public static (string title, string message, string confirm) For(EscapeReason reason) => reason switch
    {
        EscapeReason.Leave => (LeaveTitle, "The game in progress will be lost.", "Leave"),
        EscapeReason.Restart => (RestartTitle, "The game in progress will be lost and a new game starts at round 1.", "Restart"),
        _ => (QuitTitle, "Your statistics are kept for next time.", "Quit"),
    };

    /// <summary>Writes the wording into the panel's title, message and confirm label.</summary>
    public static void Apply(GameObject escapePanel, EscapeReason reason)
    {
        var (title, message, confirm) = For(reason);
        SetText(escapePanel, "Panel_EscapeChild/Text_Title", title);
        SetText(escapePanel, "Panel_EscapeChild/Text_Message", message);
        SetText(escapePanel, "Panel_EscapeChild/Button_Confirm/Text", confirm);
    }

    private static void SetText(GameObject panel, string path, string text)
    {
        var label = panel.Find(path)?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }
}
