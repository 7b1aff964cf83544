using Spadework.Game.Rules;
using Spadework.Ui;

namespace Spadework.Game;

/// <summary>The bots' bid and the user's confirmed bid.</summary>
public sealed partial class PlayerManager
{
    /// <summary>Bids for this bot seat by the hand-evaluation rule and shows it next to the seat.</summary>
    public void PlaceBoatBid()
    {
        Debug.Log("==== PlaceBoatBid Player ===" + GameObject.Name);
        var points = BotBidRule.Points(SuitCounts(), SuitTopValues());
        foreach (var point in points)
        {
            var suitList = AllCardLists[(int)point.Suit];
            switch (point.Reason)
            {
                case BidReason.Void:
                    Debug.Log(suitList + " Has no cards so here plus 1 bid");
                    break;
                case BidReason.Ace:
                    Debug.Log("A Of " + suitList[0].Name);
                    break;
                case BidReason.ShortSuit:
                    Debug.Log(suitList + " has only 1 card and spade card is more so bid plus 1");
                    break;
            }
        }
        myBid += BotBidRule.Bid(points);
        if (Debug.Writes) Debug.Log("TOTAL BID IS = " + NumberText.Shortest(myBid));
        playerBidText.Text = NumberText.TricksOverBid(myBidPoint, myBid);
        ZebGameManager.instance?.RecordBid(playerId, (int)myBid);
        Saving.GameSteps.Raise(Saving.GameStep.BidPlaced);
    }

    /// <summary>A bid chosen elsewhere (the Expert engine), shown as the bots' rule shows its own.</summary>
    internal void PlaceChosenBid(int bid)
    {
        myBid += bid;
        if (Debug.Writes) Debug.Log("TOTAL BID IS = " + NumberText.Shortest(myBid));
        playerBidText.Text = NumberText.TricksOverBid(myBidPoint, myBid);
        ZebGameManager.instance?.RecordBid(playerId, (int)myBid);
        Saving.GameSteps.Raise(Saving.GameStep.BidPlaced);
    }

    /// <summary>Confirms the number on the bid panel as the user's bid; always acts on seat 0.</summary>
    public void PlaceUserBid()
    {
        Debug.Log("PlaceUserBid");
        var menu = CanvasUIScript.instance;
        var user = ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>();
        user.myBid = NumberText.ParseInt(menu.userBidPanelBidText.Text);
        Debug.Log("user Bid = " + NumberText.Shortest(user.myBid));
        user.playerBidText.Text = NumberText.TricksOverBid(user.myBidPoint, user.myBid);
        menu.bidPanel.SetActive(false);
        UIManager.SetActivePanel(null);
        ZebGameManager.isUserPlacedBid = true;
        menu.userBidPanelBidText.Text = "1";
        TableModel.SetPhase(TablePhase.Bidding, turn: 0, leader: -1);
        ZebGameManager.instance?.RecordBid(0, (int)user.myBid);
        Saving.GameSteps.Raise(Saving.GameStep.BidPlaced);
    }

    /// <summary>Number of cards held in each suit, indexed by suit.</summary>
    internal int[] SuitCounts()
    {
        var counts = new int[4];
        for (int t = 0; t < 4; t++) counts[t] = AllCardLists[t].Count;
        return counts;
    }

    /// <summary>Value of the highest card held in each suit; 0 for a void suit.</summary>
    internal int[] SuitTopValues()
    {
        var tops = new int[4];
        for (int t = 0; t < 4; t++) tops[t] = AllCardLists[t].Count == 0 ? 0 : Card.Of(AllCardLists[t][0]).cardValue;
        return tops;
    }

    /// <summary>The bid the bots' rule gives this seat's hand, without bidding.</summary>
    public int EvaluateBotBid() => BotBidRule.Bid(BotBidRule.Points(SuitCounts(), SuitTopValues()));
}
