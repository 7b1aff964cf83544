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
        var prompt = new UpdatePromptView(updatePanel);
        if (forceUpdate == 1)
        {
            Debug.Log("Show force update dialog");
            prompt.Message.Text = UpdateMessage(note);
            prompt.Dismiss.SetActive(false);
            updatePanel.SetActive(true);
        }
        else if (forceUpdate == 0)
        {
            Debug.Log("Show normal update dialog");
            prompt.Message.Text = UpdateMessage(note);
            updatePanel.SetActive(true);
        }
    }

    private static string UpdateMessage(string note) => "New version is available with " + note;
}
