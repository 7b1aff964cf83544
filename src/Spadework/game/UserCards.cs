using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;

namespace Spadework.Game;

/// <summary>
/// Which cards the user may play now, as scene objects: the cards of the user's hand in the table's playable set
/// (<see cref="TableState.Playable"/>). Trick play switches exactly their tap areas on at the user's turn and every
/// one off with the tap, in step with the set. Everything that asks (the keyboard, the tools, the tests' drivers) asks here.
/// </summary>
public static class UserCards
{
    /// <summary>The user's playable cards in hand order (left to right on the table); empty when no game runs.</summary>
    public static List<GameObject> Playable()
    {
        var cards = new List<GameObject>(13);
        Playable(cards);
        return cards;
    }

    /// <summary>Fills <paramref name="into"/> with the user's playable cards in hand order, without allocating.</summary>
    public static void Playable(List<GameObject> into)
    {
        into.Clear();
        var set = TableModel.State.Playable;
        if (set.IsEmpty) return;
        var hand = UserHand();
        if (hand == null) return;
        foreach (var card in hand)
            if (set.Contains(Card.Of(card).Face)) into.Add(card);
    }

    /// <summary>Whether the user may play some card now.</summary>
    public static bool AnyPlayable() => !TableModel.State.Playable.IsEmpty;

    /// <summary>Whether this card of the user's hand may be played now (its tap area is on).</summary>
    public static bool IsPlayable(GameObject card) =>
        card.IsAlive && card.GetComponent<Card>() is { } c && TableModel.State.Playable.Contains(c.Face) && c.player == UserSeat();

    private static GameObject? UserSeat()
    {
        var game = ZebGameManager.instance;
        return game == null || !game.GameObject.IsAlive || game.players.Count == 0 ? null : game.players[0];
    }

    /// <summary>The user's hand in display order, or null when no game is dealt.</summary>
    public static List<GameObject>? UserHand()
    {
        var game = ZebGameManager.instance;
        if (game == null || !game.GameObject.IsAlive || game.players.Count == 0) return null;
        var user = game.players[0];
        return user.IsAlive ? user.GetRequiredComponent<PlayerManager>().myCards : null;
    }

    /// <summary>Where a card of the user's row shows, in the card's own units: its left strip, since the next card covers the rest.</summary>
    private static readonly Vector2 VisibleStrip = new(-0.35f, 0f);

    /// <summary>The screen point a player taps to play this card of the user's row.</summary>
    public static Vector2 TapPoint(GameObject card, Camera camera) =>
        camera.WorldToScreen(Vector2.Transform(VisibleStrip, card.LocalToWorld));
}
