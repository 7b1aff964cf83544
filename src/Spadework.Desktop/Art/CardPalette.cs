/*
 * Holds the fixed colours for card faces, the card blank and the lattice back, and picks a suit's
 * colours from them. SuitColour and PanelColour branch on the same cases, so a suit's main colour
 * and its panel tint stay matched in both the two-colour and the four-colour deck.
 */
using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>The colours of the deck.</summary>
internal static class CardPalette
{
    public static readonly Color Paper = Color.FromBytes(252, 251, 247);
    public static readonly Color Edge = Color.FromBytes(150, 150, 150);
    public static readonly Color Red = Color.FromBytes(200, 16, 46);
    public static readonly Color Ink = Color.FromBytes(24, 26, 30);
    public static readonly Color Gold = Color.FromBytes(190, 150, 62);
    public static readonly Color RedPanel = Color.FromBytes(251, 232, 230);
    public static readonly Color InkPanel = Color.FromBytes(229, 234, 242);

    /// <summary>
    /// Used by the lattice back; the striped and ringed backs carry their own field and trim
    /// colours, so a change here does not reach them.
    /// </summary>
    public static readonly Color BackField = Color.FromBytes(22, 44, 104);
    public static readonly Color BackLattice = Color.FromBytes(64, 98, 176);
    public static readonly Color BackTrim = Color.FromBytes(214, 184, 104);

    // The four-colour deck: spades black, hearts red, diamonds blue, clubs green.
    public static readonly Color Blue = Color.FromBytes(22, 86, 196);
    public static readonly Color Green = Color.FromBytes(22, 128, 58);
    public static readonly Color BluePanel = Color.FromBytes(226, 234, 250);
    public static readonly Color GreenPanel = Color.FromBytes(226, 244, 230);

    public static bool IsRed(int suit) => suit is SuitShapes.Heart or SuitShapes.Diamond;

    /// <summary>
    /// With four colours, spades and any unlisted suit number fall through to Ink; otherwise only
    /// IsRed decides, so a club is Green in one deck and Ink in the other.
    /// </summary>
    public static Color SuitColour(int suit, bool fourColour = false) => fourColour
        ? suit switch { SuitShapes.Heart => Red, SuitShapes.Diamond => Blue, SuitShapes.Club => Green, _ => Ink }
        : IsRed(suit) ? Red : Ink;

    public static Color PanelColour(int suit, bool fourColour = false) => fourColour
        ? suit switch { SuitShapes.Heart => RedPanel, SuitShapes.Diamond => BluePanel, SuitShapes.Club => GreenPanel, _ => InkPanel }
        : IsRed(suit) ? RedPanel : InkPanel;
}
