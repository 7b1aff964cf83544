using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Tests.Input;

/// <summary>
/// Pointer events queued between two frames are taken in order, each at its own position: what a window that
/// reads its pointer event by event hands over after a fast click or a touchpad's tap.
/// </summary>
public class PointerEventQueueTests
{
    private sealed class Tappable : Component, ITapHandler
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    private sealed class Table : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly UiButton Left, Right;
        public readonly Tappable Card;
        public int LeftClicks, RightClicks;

        public Table()
        {
            var canvas = Host.Scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            Left = Button(canvas, "Left", 0.25f);
            Right = Button(canvas, "Right", 0.75f);
            Left.AddListener(() => LeftClicks++);
            Right.AddListener(() => RightClicks++);
            var card = Host.Scene.CreateObject("Card");
            card.AddComponent<SpriteRenderer>().Sprite = new Sprite("card", new Texture(1, 1, new byte[4], "card"));
            card.AddComponent<BoxTapArea>().Size = new Vector2(1, 1.4f);
            Card = card.AddComponent<Tappable>();
            Host.Step();
        }

        private UiButton Button(GameObject canvas, string name, float x)
        {
            var obj = Host.Scene.CreateObject(name, canvas);
            obj.AddComponent<UiRect>().Place(new Vector2(x, 0.15f), new Vector2(100, 60));
            obj.AddComponent<UiImage>();
            return obj.AddComponent<UiButton>();
        }

        /// <summary>Where a target is: L and R the buttons, C the card, N the bare table.</summary>
        public Vector2 At(char target) => target switch
        {
            'L' => Left.GameObject.GetRequiredComponent<UiRect>().ScreenRect.Center,
            'R' => Right.GameObject.GetRequiredComponent<UiRect>().ScreenRect.Center,
            'C' => Host.Engine.MainCamera.WorldToScreen(Vector2.Zero),
            _ => Host.Engine.MainCamera.WorldToScreen(new Vector2(0, 3)),
        };

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each script is queued whole and then one frame runs: "mX" a move to X, "dX" a press at X, "uX" a release
    /// at X, "x" the pointer leaving the window.
    /// </summary>
    [Theory]
    [InlineData("mL dL uL mR", 1, 0, 0, "Right")]
    [InlineData("mL dL uL dL uL", 2, 0, 0, "Left")]
    [InlineData("dL uL dR uR", 1, 1, 0, null)]
    [InlineData("mL dL mR uR", 0, 0, 0, "Right")]
    [InlineData("dL uL x", 1, 0, 0, null)]
    [InlineData("mC dC uC mN", 0, 0, 1, null)]
    [InlineData("dC uC mL", 0, 0, 1, "Left")]
    [InlineData("dC mN uN", 0, 0, 0, null)]
    public void Events_of_one_frame_count_in_order_each_where_it_happened(string script, int left, int right, int card, string? hovered)
    {
        using var table = new Table();
        var input = table.Host.Engine.Input;
        foreach (var step in script.Split(' '))
        {
            switch (step[0])
            {
                case 'm': input.PointerMove(table.At(step[1])); break;
                case 'd': input.PointerDown(table.At(step[1])); break;
                case 'u': input.PointerUp(table.At(step[1])); break;
                default: input.PointerLeave(); break;
            }
        }
        table.Host.Step();

        Assert.Equal((left, right, card), (table.LeftClicks, table.RightClicks, table.Card.Taps));
        Assert.Equal(hovered, table.Host.Engine.Pointer.HoveredButton?.Name);
        Assert.False(input.PointerHeld);
    }

    /// <summary>A release in a later frame than its press looks again: a card moved away or switched off since the press takes no tap.</summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("switched off")]
    [InlineData("unchanged")]
    public void A_release_in_a_later_frame_finds_what_is_there_then(string change)
    {
        using var table = new Table();
        var input = table.Host.Engine.Input;
        input.PointerDown(table.At('C'));
        table.Host.Step();
        var card = table.Card.GameObject;
        if (change == "moved") card.LocalPosition = new Vector3(3, 0, 0);
        if (change == "switched off") card.GetRequiredComponent<BoxTapArea>().Enabled = false;
        input.PointerUp(table.Host.Engine.MainCamera.WorldToScreen(Vector2.Zero));
        table.Host.Step();
        Assert.Equal(change == "unchanged" ? 1 : 0, table.Card.Taps);
    }

    [Fact]
    public void The_pointer_is_nowhere_until_it_is_seen_and_again_once_it_leaves()
    {
        using var table = new Table();
        var engine = table.Host.Engine;
        Assert.Equal(InputState.Outside, engine.Input.PointerPosition);
        Assert.Null(engine.Pointer.HoveredButton);

        engine.Input.PointerMove(table.At('L'));
        table.Host.Step();
        Assert.Same(table.Left, engine.Pointer.HoveredButton);

        engine.Input.PointerLeave();
        table.Host.Step();
        Assert.Equal(InputState.Outside, engine.Input.PointerPosition);
        Assert.Null(engine.Pointer.HoveredButton);
    }

    [Fact]
    public void A_press_held_while_the_pointer_leaves_still_clicks_when_it_comes_back_and_is_released()
    {
        using var table = new Table();
        var input = table.Host.Engine.Input;
        input.PointerMove(table.At('L'));
        input.PointerDown(table.At('L'));
        input.PointerLeave();
        table.Host.Step();
        Assert.True(input.PointerHeld);

        input.PointerMove(table.At('L'));
        input.PointerUp(table.At('L'));
        table.Host.Step();
        Assert.Equal(1, table.LeftClicks);
    }
}
