using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Tweening;
using Spadework.Engine.Ui;
using Spadework.Game;

namespace Spadework.SceneSetup.Layout;

/// <summary>
/// Lays the table out for the screen it is on, at once and again whenever the screen changes: the seats'
/// position, rotation and scale, the size of their cards, where their played cards land, their pills, the turn
/// indicator and the felt. The camera is fitted to the table, so whatever scale the table is given, ten of its
/// units fill the screen's height and this layout holds. Played cards, and cards on their way, follow the change.
/// </summary>
public sealed class TableView : Component
{
    /// <summary>Table units across the screen's height.</summary>
    public const float Height = 10f;

    public SpriteRenderer felt = null!;
    public GameObject[] seats = null!;
    public UiRect[] pills = null!;
    public UiRect indicator = null!;

    private ScreenFrame _applied;
    private bool _appliedLarge;

    /// <summary>The plan the table is laid out by.</summary>
    public TablePlan Plan { get; private set; } = null!;

    protected override void Awake()
    {
        Engine.MainCamera.FitTo(GameObject, Height);
        Apply();
        Engine.Screen.Resized += OnShapeChanged;
        TablePlan.LargeCardsChanged += OnShapeChanged;
    }

    /// <summary>The screen or the card size changed: lay out again, once, for what they are now.</summary>
    private void OnShapeChanged()
    {
        if (ScreenFrame.Of(Engine.Screen) != _applied || TablePlan.LargeCards != _appliedLarge) Apply();
    }

    protected override void OnDestroy()
    {
        Engine.Screen.Resized -= OnShapeChanged;
        TablePlan.LargeCardsChanged -= OnShapeChanged;
        Engine.MainCamera.FitTo(null, Height);
    }

    private void Apply()
    {
        var frame = ScreenFrame.Of(Engine.Screen);
        _applied = frame;
        _appliedLarge = TablePlan.LargeCards;
        Plan = TablePlan.For(frame);
        float unit = frame.Height / Height;
        var half = new Vector2(frame.Width, frame.Height) / 2f;
        Vector2 ToTable(Vector2 px) => new((px.X - half.X) / unit, (half.Y - px.Y) / unit);

        // The felt's painting is landscape: on a portrait screen it is turned a quarter.
        bool portrait = frame.Height > frame.Width;
        felt.GameObject.LocalPosition = Vector3.Zero;
        felt.GameObject.LocalRotation = portrait ? 90f : 0f;
        var cover = new Vector2(frame.Width, frame.Height) / unit;
        felt.Size = portrait ? new Vector2(cover.Y, cover.X) : cover;

        var oldThrows = new Vector3[4];
        var oldWorlds = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            oldThrows[i] = seats[i].GetRequiredComponent<PlayerManager>().myThrowedCardPosition;
            oldWorlds[i] = seats[i].WorldPosition;
        }
        for (int i = 0; i < 4; i++) PlaceSeat(i, Plan.Seats[i], ToTable, unit);
        for (int i = 0; i < 4; i++) FollowPlayedCards(i, oldThrows, oldWorlds);

        float s = frame.Scale;
        for (int i = 0; i < 4; i++)
        {
            PlaceRect(pills[i], Plan.Seats[i].Pill, s);
            // The tag lies in its pill's own units, from the pill's top left corner.
            var tag = pills[i].GameObject.FindChild(Ui.TableMarks.LeadTagName)?.GetComponent<UiRect>();
            var box = Plan.LeadTags[i];
            var pill = Plan.Seats[i].Pill;
            tag?.Place(Vector2.Zero, new Vector2(box.Width, box.Height) / s, (box.Center - new Vector2(pill.X, pill.Y)) / s);
        }
        PlaceRect(indicator, Plan.Indicator, s);
    }

    private void PlaceSeat(int index, SeatPlace place, Func<Vector2, Vector2> toTable, float unit)
    {
        var seat = seats[index];
        var manager = seat.GetRequiredComponent<PlayerManager>();
        float step = place.Vertical ? HandGeometry.ColumnStep : HandGeometry.RowStep;
        float scale = MathF.Max(1e-4f, place.Step / (step * unit));
        float rotation = index == 2 ? 180f : 0f;
        var middle = place.Vertical ? new Vector2(0, HandGeometry.ColumnMiddle) : new Vector2(HandGeometry.RowMiddle, 0);
        var turn = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f);
        var centre = toTable(place.HandCentre);
        var position = centre - Vector2.Transform(middle * scale, turn);

        seat.LocalPosition = new Vector3(position, 0f);
        seat.LocalRotation = rotation;
        seat.LocalScale = new Vector3(scale, scale, 1f);
        seat.GetRequiredComponent<SeatLook>().CardScale = Plan.Card.X / (scale * unit);

        Matrix3x2.Invert(Matrix3x2.CreateScale(scale) * turn * Matrix3x2.CreateTranslation(position), out var toSeat);
        var trick = Vector2.Transform(toTable(place.Trick), toSeat);
        manager.myThrowedCardPosition = new Vector3(trick, 0f);
    }

    /// <summary>
    /// A seat's played card that lies at, or moves to, the seat's old landing place goes to the new one; a trick
    /// on its way to a seat goes on from where it is now to where that seat is now.
    /// </summary>
    private void FollowPlayedCards(int index, Vector3[] oldThrows, Vector3[] oldWorlds)
    {
        var seat = seats[index];
        var oldThrow = oldThrows[index];
        var newThrow = seat.GetRequiredComponent<PlayerManager>().myThrowedCardPosition;
        var tweens = Engine.Tweens;
        for (int i = 0; i < seat.ChildCount; i++)
        {
            var card = seat.GetChild(i);
            int moved = tweens.Redirect(card, (kind, to) =>
            {
                if (kind == TweenKind.LocalMove) return to == oldThrow ? newThrow : null;
                int winner = Array.IndexOf(oldWorlds, to);
                return winner >= 0 ? seats[winner].WorldPosition : to;
            });
            if (moved == 0 && card.LocalPosition == oldThrow) card.LocalPosition = newThrow;
        }
    }

    private static void PlaceRect(UiRect rect, RectF px, float scale)
    {
        var size = new Vector2(px.Width, px.Height) / scale;
        rect.Place(Vector2.Zero, size, px.Center / scale);
    }
}
