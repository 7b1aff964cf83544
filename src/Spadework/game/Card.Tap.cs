using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>The user's tap on one of their cards. Only playable cards have their tap areas on.</summary>
public sealed partial class Card : ITapHandler
{
    public void OnTap()
    {
        if (Debug.Writes) Debug.Log("Clicked Card = " + GameObject.Name);
        var game = ZebGameManager.instance;
        // Every card of the hand is switched off before anything else changes, so a second tap finds nothing.
        game.EnableOrDisableUserCards(Owner.myCards, false);
        if (ZebGameManager.firstPlayerToThrowCard != 0)
        {
            game.CheckIsItHighCard(GameObject);
        }
        else
        {
            ZebGameManager.firstPlayerThrowedCardType = cardType;
            ZebGameManager.highThrowedCard = GameObject;
        }
        StartSequence(game.ThrowCard(GameObject));

        var indicator = UIManager.instance.userTurnIndicatorText;
        if (indicator != null)
        {
            Engine.Tweens.KillAll(indicator);
            var text = indicator.GetComponent<UiText>();
            if (text != null) text.Color = new Color(0f, 0f, 0f, 1f);
            indicator.SetActive(false);
        }
    }
}
