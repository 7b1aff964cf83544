using Spadework.Engine.Scene;
using Spadework.Game;
using Spadework.Game.Expert;
using Spadework.Game.Rules;

namespace Spadework.Tools.Simulate;

/// <summary>How the simulator plays the user's seat: at random (its way without levels), by the bots' rules, or by the Expert engine.</summary>
public sealed partial class GameSimulator
{
    /// <summary>The user's seat's level; null taps a playable card at random and bids the bots' rule.</summary>
    public PlayLevel? UserLevel { get; set; }

    /// <summary>The number the records give the first game of this run.</summary>
    public int FirstGameNumber { get; set; } = 1;

    /// <summary>Each round as recorded, when it has been scored.</summary>
    public event Action<RoundRecord>? RoundFinished;

    /// <summary>Each game's ranking and statistics, at its winner panel.</summary>
    public event Action<GameRecord>? GameFinished;

    /// <summary>The user's bid: the Expert's, or the bots' rule for the user's hand; within the panel's 1 to 8.</summary>
    private int UserBid()
    {
        if (UserLevel == PlayLevel.Expert) return ZebGameManager.instance.ExpertBid(0);
        return Math.Min(ZebGameManager.instance.players[0].GetRequiredComponent<PlayerManager>().EvaluateBotBid(), Decision.UserHighestBid);
    }

    /// <summary>The card to tap among the playable ones.</summary>
    private GameObject UserCard(List<GameObject> playable)
    {
        CardFace? face = UserLevel switch
        {
            PlayLevel.Expert => ZebGameManager.instance.ExpertCard(0),
            PlayLevel.Standard => BotsRuleForUser(),
            _ => null,
        };
        if (face is not CardFace wanted) return playable[_user.Next(playable.Count)];
        foreach (var card in playable)
            if (card.GetRequiredComponent<Card>().Face == wanted) return card;
        throw new InvalidOperationException($"the chosen card {wanted} is not one the user may play");
    }

    /// <summary>What a bot would play in the user's place; null where the rule draws at random (then any playable card, each with the same chance).</summary>
    private static CardFace? BotsRuleForUser()
    {
        var game = ZebGameManager.instance;
        var user = game.players[0].GetRequiredComponent<PlayerManager>();
        var suits = new IReadOnlyList<CardFace>[4];
        for (int t = 0; t < 4; t++) suits[t] = user.AllCardLists[t].Select(c => c.GetRequiredComponent<Card>().Face).ToList();
        bool leads = game.throwedCardList.Count == 0;
        var winning = leads ? default : ZebGameManager.highThrowedCard!.GetRequiredComponent<Card>().Face;
        return HintRule.Card(suits, leads, ZebGameManager.firstPlayerThrowedCardType, winning);
    }
}
