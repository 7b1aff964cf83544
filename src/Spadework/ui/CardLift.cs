namespace Spadework.Ui;

/// <summary>
/// How far a card's picture rises when it is singled out: under the pointer, picked by the keyboard, or winning a
/// trick. One height for all, in the card's local units; only the drawing offset moves, never the card.
/// </summary>
public static class CardLift
{
    public const float Height = 0.18f;
}
