using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.Game.Rules;
using Spadework.Game;
using Spadework.SceneSetup.Layout;
using Spadework.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// The table: child 0 the felt, child 1 the seat container with seats 0 to 3 (bottom, right, top, left),
/// child 2 the table's own UI layer "Canvas_Table" with the bid texts, seat labels and the turn indicator.
/// Where the seats, their played cards and the labels go is the table view's business: it lays them out for
/// the screen, at once and whenever the screen changes.
/// </summary>
public static class TableTemplate
{
    /// <summary>The seats' display names, which also name their objects.</summary>
    public static IReadOnlyList<string> SeatNames => SeatRanking.Names;

    public static Template Create(Sprite felt) => new("GameTable", scene =>
    {
        var table = scene.CreateObject("GameTable");

        var feltObj = scene.CreateObject("Table_Felt", table);
        var feltSprite = feltObj.AddComponent<SpriteRenderer>();
        feltSprite.Sprite = felt;
        feltSprite.SortingOrder = DrawingOrder.Felt;

        var seats = scene.CreateObject("Seats", table);
        var canvasObj = scene.CreateObject("Canvas_Table", table);
        canvasObj.AddComponent<UiCanvas>().SortOrder = DrawingOrder.TableLayer;

        var seatObjects = new GameObject[4];
        var pills = new UiRect[4];
        for (int i = 0; i < 4; i++)
        {
            var seat = scene.CreateObject("Player_" + SeatNames[i], seats);
            seat.AddComponent<SeatLook>();

            var pill = UiFactory.Panel(canvasObj, "Panel_Seat" + SeatNames[i], Theme.Pill, 14f);
            pills[i] = pill.Rect();
            var label = UiFactory.Text(pill, "Text_Name", SeatNames[i], Theme.SmallSize, Theme.Cream, bold: true);
            label.GameObject.Rect().Stretch(bottom: 24);
            var bid = UiFactory.Text(pill, "Text_Bid" + SeatNames[i], "0/0", Theme.BodySize, Theme.Gold, bold: true);
            bid.GameObject.Rect().Stretch(top: 20);
            var lead = UiFactory.Text(pill, Ui.TableMarks.LeadTagName, "leads", Theme.LeastSize, Theme.Ink, bold: true);
            var leadBack = lead.GameObject.AddComponent<UiImage>();
            leadBack.Color = Theme.Gold;
            leadBack.CornerRadius = 8f;
            leadBack.RaycastTarget = false;
            // Placed with the table, where it is clear of every hand.
            lead.GameObject.Rect().Place(new Vector2(0.5f, 0f), Layout.TableMarksPlan.TagSize, new Vector2(0, -4));
            lead.GameObject.SetActive(false);

            seat.AddComponent<PlayerManager>(p =>
            {
                p.playerId = i;
                p.playerBidText = bid;
            });
            seatObjects[i] = seat;
        }

        var indicator = UiFactory.Text(canvasObj, "Text_UserTurnIndicator", "Your turn", Theme.HeadingSize, Engine.Graphics.Color.Black, bold: true);
        var pillImage = indicator.GameObject.AddComponent<UiImage>();
        pillImage.Color = Theme.Gold;
        pillImage.CornerRadius = 16f;
        pillImage.DropShadow = true;
        pillImage.RaycastTarget = false;
        indicator.GameObject.SetActive(false);

        table.AddComponent<TableView>(v =>
        {
            v.felt = feltSprite;
            v.seats = seatObjects;
            v.pills = pills;
            v.indicator = indicator.GameObject.Rect();
        });
        return table;
    });
}
