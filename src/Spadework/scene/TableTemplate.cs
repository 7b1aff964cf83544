using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game;
using Spadework.Game.Rules;

namespace Spadework.Scene;

/// <summary>
/// The table: child 0 the felt, child 1 the seat container with seats 0 to 3 (bottom, right, top, left),
/// child 2 the table's own UI layer "Canvas_Table" with the bid texts, seat labels and the turn indicator.
/// </summary>
public static class TableTemplate
{
    /// <summary>The seats' display names, which also name their objects.</summary>
    public static IReadOnlyList<string> SeatNames => SeatRanking.Names;

    /// <summary>
    /// Per seat: table position, rotation, scale, and where its played card lies (in the seat's coordinates).
    /// The top row stays below the in-game bar and the banner's strip at the top of the screen.
    /// </summary>
    internal static readonly (Vector3 position, float rotation, float scale, Vector3 throwAt)[] Seats =
    {
        (new Vector3(0f, -3.75f, 0f), 0f, 1.0f, new Vector3(0f, 2.45f, 0f)),
        (new Vector3(2.2f, 0.35f, 0f), 0f, 0.7f, new Vector3(-2.14f, -0.21f, 0f)),
        (new Vector3(0f, 3.1f, 0f), 180f, 0.75f, new Vector3(0f, 2.2667f, 0f)),
        (new Vector3(-2.2f, 0.35f, 0f), 0f, 0.7f, new Vector3(2.14f, -0.21f, 0f)),
    };

    /// <summary>Centre of each seat's label and tricks/bid text, in reference units from the screen centre.</summary>
    private static readonly Vector2[] BidTextOffsets =
    {
        new(-150f, 178f),
        new(176f, 112f),
        new(150f, -190f),
        new(-176f, 112f),
    };

    public static Template Create(Sprite felt) => new("GameTable", scene =>
    {
        var table = scene.CreateObject("GameTable");

        var feltObj = scene.CreateObject("Table_Felt", table);
        var feltSprite = feltObj.AddComponent<SpriteRenderer>();
        feltSprite.Sprite = felt;
        feltSprite.Size = new Vector2(7.2f, 11.4f);
        feltSprite.SortingOrder = -100;

        var seats = scene.CreateObject("Seats", table);
        var canvasObj = scene.CreateObject("Canvas_Table", table);
        canvasObj.AddComponent<UiCanvas>().SortOrder = 0;

        for (int i = 0; i < 4; i++)
        {
            var (position, rotation, scale, throwAt) = Seats[i];
            var seat = scene.CreateObject("Player_" + SeatNames[i], seats);
            seat.LocalPosition = position;
            seat.LocalRotation = rotation;
            seat.LocalScale = new Vector3(scale, scale, 1f);

            var pill = UiFactory.Panel(canvasObj, "Panel_Seat" + SeatNames[i], Theme.Pill, 14f);
            pill.Rect().Place(UiFactory.Center, new Vector2(112, 50), BidTextOffsets[i]);
            var label = UiFactory.Text(pill, "Text_Name", SeatNames[i], Theme.SmallSize, Theme.Cream, bold: true);
            label.GameObject.Rect().Stretch(bottom: 24);
            var bid = UiFactory.Text(pill, "Text_Bid" + SeatNames[i], "0/0", Theme.BodySize, Theme.Gold, bold: true);
            bid.GameObject.Rect().Stretch(top: 20);

            seat.AddComponent<PlayerManager>(p =>
            {
                p.playerId = i;
                p.myThrowedCardPosition = throwAt;
                p.playerBidText = bid;
            });
        }

        var indicator = UiFactory.Text(canvasObj, "Text_UserTurnIndicator", "Your turn", Theme.HeadingSize, Engine.Graphics.Color.Black, bold: true);
        var pillImage = indicator.GameObject.AddComponent<UiImage>();
        pillImage.Color = Theme.Gold;
        pillImage.CornerRadius = 16f;
        pillImage.DropShadow = true;
        pillImage.RaycastTarget = false;
        indicator.GameObject.Rect().Place(UiFactory.Center, new Vector2(200, 40), new Vector2(80f, 178f));
        indicator.GameObject.SetActive(false);
        return table;
    });
}
