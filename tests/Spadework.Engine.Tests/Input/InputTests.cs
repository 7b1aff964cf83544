/*
 * Drives taps, clicks and keys through a headless host and checks which objects receive them.
 * Events given straight to the engine's input wait for the next Step, while after the host's own
 * tap and click helpers the counts are read without a further Step. The world tests place cards
 * that overlap by known amounts and pick points where one, two or none of them should answer. The
 * key tests read the input from a component's Update, inside the running frame.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Tests.Input;

public class InputTests
{
    private sealed class Tappable : Component, ITapHandler
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    private static readonly Sprite Picture = new("card", new Texture(1, 1, new byte[4], "card"));

    /// <summary>
    /// Builds a card centred at (x, 0) whose tap area reaches 0.5 to either side, so x = 0.3 covers
    /// -0.2 to 0.8. The sorting order decides which of two overlapping cards is on top. Passing
    /// enabled as false switches off the tap area alone; the picture is still drawn.
    /// </summary>
    private static Tappable Card(HeadlessHost host, string name, float x, int order, bool enabled)
    {
        var obj = host.Scene.CreateObject(name);
        obj.LocalPosition = new Vector3(x, 0, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        renderer.Sprite = Picture;
        var area = obj.AddComponent<BoxTapArea>();
        area.Size = new Vector2(1, 1.4f);
        area.Enabled = enabled;
        return obj.AddComponent<Tappable>();
    }

    [Fact]
    public void A_tap_goes_to_the_area_drawn_on_top_and_a_disabled_one_on_top_swallows_it()
    {
        using var host = new HeadlessHost();
        var under = Card(host, "under", 0f, 1, enabled: true);
        var over = Card(host, "over", 0.3f, 2, enabled: true);
        var disabledTop = Card(host, "disabledTop", 1.2f, 5, enabled: false);
        host.Step();
        var camera = host.Engine.MainCamera;

        // At 0.25 both under (-0.5 to 0.5) and over (-0.2 to 0.8) are present, and order 2 beats
        // 1. The disabled card starts at 0.7, so it plays no part yet.
        host.TapScreen(camera.WorldToScreen(new Vector2(0.25f, 0)));
        Assert.Equal((0, 1, 0), (under.Taps, over.Taps, disabledTop.Taps));

        // -0.4 lies left of where over begins, so under is the one card there.
        host.TapScreen(camera.WorldToScreen(new Vector2(-0.4f, 0)));
        Assert.Equal(1, under.Taps);

        // Where the disabled area covers "over", neither gets the tap.
        host.TapScreen(camera.WorldToScreen(new Vector2(0.75f, 0)));
        Assert.Equal((1, 1, 0), (under.Taps, over.Taps, disabledTop.Taps));
        // TopWorld reports the covering area even though it is disabled; HitWorld gives null
        // instead of falling through to over.
        Assert.Same(disabledTop.GameObject.GetComponent<BoxTapArea>(), host.Engine.Pointer.TopWorld(new Vector2(0.75f, 0)));
        Assert.Null(host.Engine.Pointer.HitWorld(new Vector2(0.75f, 0)));
    }

    [Fact]
    public void An_area_whose_picture_is_gone_covers_nothing_and_takes_no_tap()
    {
        using var host = new HeadlessHost();
        var under = Card(host, "under", 0f, 1, enabled: true);
        var gone = Card(host, "taken away", 0.3f, 9, enabled: false);
        // Both order 9 cards would lie above under if they were drawn: gone from -0.2 to 0.8,
        // hidden from -0.8 to 0.2. The disabled area of gone would swallow a tap, and the enabled
        // one of hidden would take it.
        var hidden = Card(host, "renderer off", -0.3f, 9, enabled: true);
        gone.GameObject.GetRequiredComponent<SpriteRenderer>().Sprite = null;
        hidden.GameObject.GetRequiredComponent<SpriteRenderer>().Enabled = false;
        host.Step();
        var camera = host.Engine.MainCamera;

        host.TapScreen(camera.WorldToScreen(new Vector2(0.2f, 0)));
        host.TapScreen(camera.WorldToScreen(new Vector2(-0.2f, 0)));
        Assert.Equal((2, 0, 0), (under.Taps, gone.Taps, hidden.Taps));
        Assert.Same(under.GameObject, host.Engine.Pointer.TopWorld(new Vector2(0.2f, 0))?.GameObject);

        // Drawn again (dealt in the next round), it is on top again.
        gone.GameObject.GetRequiredComponent<SpriteRenderer>().Sprite = Picture;
        // No Step comes between setting the sprite and this query, so the lookup must use the
        // renderer's present state.
        Assert.Same(gone.GameObject, host.Engine.Pointer.TopWorld(new Vector2(0.2f, 0))?.GameObject);
    }

    [Fact]
    public void Press_and_release_must_be_on_the_same_object()
    {
        using var host = new HeadlessHost();
        var a = Card(host, "a", -2f, 1, true);
        var b = Card(host, "b", 2f, 1, true);
        // Press and release are queued for the same frame, four units apart, so neither card has
        // both.
        host.Engine.Input.PointerDown(host.Engine.MainCamera.WorldToScreen(new Vector2(-2, 0)));
        host.Engine.Input.PointerUp(host.Engine.MainCamera.WorldToScreen(new Vector2(2, 0)));
        host.Step();
        Assert.Equal((0, 0), (a.Taps, b.Taps));
    }

    [Fact]
    public void Ui_over_the_world_catches_taps_and_disabled_buttons_ignore_them()
    {
        using var host = new HeadlessHost();
        var card = Card(host, "card", 0, 1, true);
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var buttonObj = host.Scene.CreateObject("Button", canvas);
        // Placed in the middle, over the card, so a click that passed through the button would
        // show up in card.Taps.
        buttonObj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(100, 60));
        buttonObj.AddComponent<UiImage>();
        var button = buttonObj.AddComponent<UiButton>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        host.Step();

        host.Click(buttonObj);
        Assert.Equal(1, clicks);
        Assert.Equal(0, card.Taps);

        // A button that is not interactable still blocks the card beneath it; the card is reached
        // once the button object is inactive.
        button.Interactable = false;
        host.Click(buttonObj);
        Assert.Equal(1, clicks);
        Assert.Equal(0, card.Taps);

        buttonObj.SetActive(false);
        host.Tap(card.GameObject);
        Assert.Equal(1, card.Taps);
    }

    [Fact]
    public void A_key_went_down_only_in_the_frame_after_it_was_pressed()
    {
        using var host = new HeadlessHost();
        host.Engine.Input.KeyDown(Key.Escape);
        Assert.False(host.Engine.Input.BackKeyDown);
        bool seen = false;
        var obj = host.Scene.CreateObject("watcher");
        obj.AddComponent<Watcher>().OnFrame = () => seen |= host.Engine.Input.BackKeyDown;
        host.Step();
        // The second frame ends the press. The |= keeps what the first frame saw, while
        // BackKeyDown itself must be false again.
        host.Step();
        Assert.True(seen);
        Assert.False(host.Engine.Input.BackKeyDown);
    }

    [Fact]
    public void Every_key_press_of_a_frame_is_kept_in_order_with_its_modifiers_and_gone_the_frame_after()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = new List<KeyPress>();
        var obj = host.Scene.CreateObject("watcher");
        obj.AddComponent<Watcher>().OnFrame = () => seen.AddRange(input.KeyPresses);
        input.KeyDown(Key.Up);
        // Pressing Up twice in a row must give two entries, not one merged press.
        input.KeyDown(Key.Up);
        input.KeyDown(Key.Tab, KeyModifiers.Shift | KeyModifiers.Control);
        input.KeyDown(Key.Up);
        host.Step();
        Assert.Equal(
            [new KeyPress(Key.Up), new KeyPress(Key.Up), new KeyPress(Key.Tab, KeyModifiers.Shift | KeyModifiers.Control), new KeyPress(Key.Up)],
            seen);
        // Emptied so that anything carried over into the next frame would be noticed.
        seen.Clear();
        host.Step();
        Assert.Empty(seen);
        Assert.False(input.AnyKeyDown);
    }

    /// <summary>
    /// Lets a test look at the input from inside a frame, as Update runs during Step; with OnFrame
    /// unset it does nothing.
    /// </summary>
    private sealed class Watcher : Component, IUpdatable
    {
        public Action? OnFrame;
        public void Update() => OnFrame?.Invoke();
    }
}
