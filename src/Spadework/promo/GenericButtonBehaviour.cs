using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Promo;

/// <summary>The button of one promotion list item: sends the game's event and opens its store page.</summary>
public sealed partial class GenericButtonBehaviour : Component
{
    private string gameName = "";
    private string playUrl = "";
    private UiButton thisButton = null!;

    protected override void Awake()
    {
        thisButton = GameObject.GetRequiredComponent<UiButton>();
        thisButton.AddListener(OnClickThisButton);
    }

    public void SetThisButtonsUrl(string play_url, string game_name)
    {
        playUrl = play_url;
        gameName = (game_name ?? "").Replace(" ", "");
    }

    private void OnClickThisButton()
    {
        Services.FirebaseManager.instance.SendCustomAnalyticsEvent("Velmora_" + gameName);
        Engine.OpenUrl(playUrl);
    }
}
