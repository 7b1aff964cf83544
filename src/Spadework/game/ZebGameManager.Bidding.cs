using System.Collections;
using Spadework.Engine.Timing;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>Bidding round the table from the random seat: bots at once, the user on the bid panel.</summary>
public sealed partial class ZebGameManager
{

    /// <summary>Takes the four bids in seat order, 0.5 s apart, then starts the first trick.</summary>
    public IEnumerator StartChoosingBid() => ChooseBidsFrom(0);

    /// <summary>The bids from the <paramref name="first"/>-th bidder on (a continued game starts where its bids stopped).</summary>
    private IEnumerator ChooseBidsFrom(int first)
    {
        int s = (randomlyChoosedPlayer + first) % SeatCount;
        for (int k = first; k < SeatCount; k++)
        {
            if (s == 0)
            {
                Debug.Log("User Turn To Choose Bid");
                TableModel.SetPhase(TablePhase.UserBid, turn: 0, leader: -1);
                var menu = CanvasUIScript.instance;
                UIManager.instance.OpenForced(menu.bidPanel);
                // The panel opens at 1: nothing lower, something higher.
                var buttons = new BidPanelView(menu.bidPanel);
                buttons.Minus.Interactable = false;
                buttons.Plus.Interactable = true;
                yield return Wait.Until(() => isUserPlacedBid);
                Debug.Log("COMPLETE USER CHOOSED BID");
            }
            else if (IsExpert(s))
            {
                TableModel.SetPhase(TablePhase.Bidding, turn: s, leader: -1);
                var thinking = ExpertBoatBid(s);
                while (thinking.MoveNext()) yield return thinking.Current;
            }
            else
            {
                TableModel.SetPhase(TablePhase.Bidding, turn: s, leader: -1);
                Seat(s).PlaceBoatBid();
            }
            s = (s + 1) % SeatCount;
            yield return Wait.Seconds(TableTimings.AfterBid);
        }
        StartThrowingCardToTable();
    }

    /// <summary>Raises or lowers the number on the bid panel; the buttons keep it within 1 to 8.</summary>
    public void IncrementDecrementUserBid(UiButton clickedButton)
    {
        Debug.Log("IncrementDecrementUserBid");
        var number = CanvasUIScript.instance.userBidPanelBidText;
        int value = NumberText.ParseInt(number.Text);
        if (clickedButton.GameObject.Name == BidPanelView.PlusName)
        {
            Debug.Log("Increment");
            value += 1;
        }
        else
        {
            Debug.Log("Decrement");
            value -= 1;
        }
        number.Text = NumberText.Integer(value);
        var buttons = new BidPanelView(CanvasUIScript.instance.bidPanel);
        buttons.Plus.Interactable = number.Text != "8";
        buttons.Minus.Interactable = number.Text != "1";
    }
}
