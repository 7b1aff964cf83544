using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.SceneSetup;
using Spadework.TestSupport.Fakes;
using Spadework.Ui;
using System.Numerics;

namespace Spadework.Desktop.Tests.Window;

/// <summary>
/// Where the controls and cards of a game lie on a screen of a given size, read from the real scene played
/// headless up to the bid: the menu's Play, the bid panel's plus and confirm, the escape panel's confirm,
/// a point on the visible part of each card of the user's dealt hand (left to right), the box where the
/// user's played card lands, the box of the whole hand, each seat's pill and the bid panel's box.
/// Positions do not depend on the deal, only on the layout.
/// </summary>
internal sealed record TableLayout(
    Vector2 Play,
    Vector2 BidPlus,
    Vector2 BidConfirm,
    Vector2 EscapeConfirm,
    IReadOnlyList<Vector2> HandPoints,
    RectF UserTrickBox,
    RectF EscapeBox,
    RectF HandBox,
    IReadOnlyList<RectF> Pills,
    RectF BidBox)
{
    public static TableLayout Measure(int screenWidth, int screenHeight)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight }, seed: 7);
        host.Log.Enabled = false;
        GameStatics.ResetForNewRun();
        using var clients = FakeClients.Scene();
        var main = MainScene.Load(host.Engine, GameAssets.Placeholder(), clients, settings: new Settings());
        host.Step();
        var play = Centre(main.MenuParts.Play);
        host.Click(main.MenuParts.Play);
        if (!host.RunUntil(() => main.Bid.Panel.ActiveInHierarchy, maxSeconds: 30))
            throw new InvalidOperationException("The headless deal never reached the bid panel.");

        var camera = host.Engine.MainCamera;
        var user = ZebGameManager.instance.players[0];
        var hand = user.GetRequiredComponent<PlayerManager>().myCards;
        var centres = hand.Select(card => Project(camera, TapCentre(card))).ToList();
        var size = CardTemplate.CardSize * camera.PixelsPerUnit * hand[0].LossyScale;
        float halfWidth = size.X / 2f;
        var points = new List<Vector2>(centres.Count);
        for (int i = 0; i < centres.Count; i++)
        {
            // A card is covered from the left edge of the next one on; aim at the middle of what shows of it.
            float left = centres[i].X - halfWidth;
            float right = i + 1 < centres.Count ? centres[i + 1].X - halfWidth : centres[i].X + halfWidth;
            points.Add(new Vector2((left + right) / 2f, centres[i].Y));
        }

        var seat = user.GetRequiredComponent<PlayerManager>();
        var landing = Project(camera, Vector2.Transform(new Vector2(seat.myThrowedCardPosition.X, seat.myThrowedCardPosition.Y), user.LocalToWorld));
        // The middle of the card: its face there is paper and ink, whatever the card.
        var trick = new RectF(landing.X - size.X * 0.3f, landing.Y - size.Y * 0.3f, size.X * 0.6f, size.Y * 0.6f);

        var handBox = new RectF(centres[0].X - halfWidth, centres[0].Y - size.Y / 2f, centres[^1].X - centres[0].X + size.X, size.Y);
        var table = UIManager.instance.gameTableParent!;
        var pills = TableTemplate.SeatNames.Select(n => table.Find("Canvas_Table/Panel_Seat" + n)!.GetRequiredComponent<UiRect>().ScreenRect).ToList();
        var bidBox = main.Bid.Panel.GetChild(0).GetRequiredComponent<UiRect>().ScreenRect;
        var escapeBox = main.Escape.Panel.GetChild(0).GetRequiredComponent<UiRect>().ScreenRect;
        return new TableLayout(play, Centre(main.Bid.Plus), Centre(main.Bid.Confirm), Centre(main.Escape.Confirm), points, trick, escapeBox,
            handBox, pills, bidBox);
    }

    private static Vector2 Centre(UiButton button) => button.GameObject.GetRequiredComponent<UiRect>().ScreenRect.Center;

    /// <summary>Where a card's tap area is centred in the world.</summary>
    private static Vector2 TapCentre(Engine.Scene.GameObject card)
    {
        var offset = card.GetComponent<BoxTapArea>()?.Offset ?? Vector2.Zero;
        return Vector2.Transform(offset, card.LocalToWorld);
    }

    private static Vector2 Project(Engine.Graphics.Camera camera, Vector2 world) => camera.WorldToScreen(world);
}
