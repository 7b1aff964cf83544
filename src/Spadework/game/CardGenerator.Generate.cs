namespace Spadework.Game;

public sealed partial class CardGenerator
{
    /// <summary>Creates the 52 cards of a new game under the card container, spades 2..A first, diamonds last.</summary>
    public void GenerateAllCards()
    {
        Debug.Log("GenerateAllCards Call");
        // The previous game's cards went with its card container and table; only the list is left to empty.
        totalCards.Clear();
        var container = GameObject.GetChild(0);
        for (int s = 0; s < 4; s++)
        {
            for (int j = 0; j < 13; j++)
            {
                int k = s * 13 + j;
                var face = allCardSprites[k];
                var obj = GameObject.Scene.Instantiate(cardPrefab, container);
                obj.Name = face.Name;
                var card = Card.Of(obj);
                card.cardType = (CardType)s;
                card.cardValue = j + 2;
                card.cardSprite = face;
                totalCards.Add(obj);
            }
        }
    }
}
