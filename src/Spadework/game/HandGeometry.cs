using System.Numerics;

namespace Spadework.Game;

/// <summary>
/// Where a seat's cards lie in the seat's own units: the first card's place and the step to the next, along a row
/// (the user's and Top's hands) or down a column (Left's and Right's). The deal, the play and the table's layout
/// all read them here.
/// </summary>
public static class HandGeometry
{
    public const int HandSize = 13;

    public static readonly Vector2 RowStart = new(-1.853f, 0f);
    public static readonly Vector2 ColumnStart = new(0f, 1.27f);
    public const float RowStep = 0.3f;
    public const float ColumnStep = 0.2f;

    /// <summary>The middle of a full row: where its seventh card lies.</summary>
    public static float RowMiddle => RowStart.X + RowStep * (HandSize - 1) / 2f;

    /// <summary>The middle of a full column.</summary>
    public static float ColumnMiddle => ColumnStart.Y - ColumnStep * (HandSize - 1) / 2f;
}
