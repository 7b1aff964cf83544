using Spadework.Engine.Ui;

namespace Spadework.Services;

/// <summary>The update prompt: body child 1 carries the message, body child 2 holds the dismiss control as its child 1.</summary>
public sealed partial class FirebaseManager
{
    /// <summary>Sends the event, then opens the store page; the prompt stays.</summary>
    public void UpdateApp()
    {
        SendCustomAnalyticsEvent("ButtonClick_UpdateGameButton");
        Engine.OpenUrl(settings.StoreUrl);
    }

    public void CloseUpdatePanel()
    {
        updatePanel.SetActive(false);
        SendCustomAnalyticsEvent("ButtonClick_CancleUpdateGameButton");
    }

    /// <summary>1 is the forced form, without the dismiss control; 0 the normal one; any other value shows nothing.</summary>
    private void ShowUpdatePrompt(long forceUpdate, string note)
    {
        var body = updatePanel.GetChild(0);
        if (forceUpdate == 1)
        {
            Debug.Log("Show force update dialog");
            SetUpdateMessage(body, note);
            body.GetChild(2).GetChild(1).SetActive(false);
            updatePanel.SetActive(true);
        }
        else if (forceUpdate == 0)
        {
            Debug.Log("Show normal update dialog");
            SetUpdateMessage(body, note);
            updatePanel.SetActive(true);
        }
    }

    private static void SetUpdateMessage(Engine.Scene.GameObject body, string note)
    {
        var message = body.GetChild(1).GetComponentInChildren<UiText>()
            ?? throw new InvalidOperationException("The update prompt's message has no text.");
        message.Text = "New version is available with " + note;
    }
}
