namespace Spadework.Ui;

/// <summary>
/// What is drawn over what, in one place: the UI layers' drawing orders (higher in front) and the sorting orders
/// of the table's sprites. A new layer or mark takes its place here, between the ones it must sit between.
/// </summary>
public static class DrawingOrder
{
    // UI layers.
    public const int TableLayer = 0;
    public const int MenuLayer = 1;

    /// <summary>The promotion layer until the "Main" scene has loaded, then <see cref="PromoLayerInScene"/>.</summary>
    public const int PromoLayerAtStart = 2;

    /// <summary>Over the menu and in-game layer, under the overlay panels and the promotion layer.</summary>
    public const int BannerLayer = 5;

    public const int OverlayLayer = 10;
    public const int PromoLayerInScene = 20;
    public const int AdLayer = 30;

    // The table's sprites.
    public const int Felt = -100;

    /// <summary>The i-th card of a laid-out hand (0-based): each card covers the one before it.</summary>
    public static int HandCard(int index) => index + 1;

    /// <summary>The glow round a trick's winning card, over every card of a hand.</summary>
    public const int WinnerGlow = 48;

}
