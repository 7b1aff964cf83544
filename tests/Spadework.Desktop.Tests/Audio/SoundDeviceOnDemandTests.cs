using System.Numerics;
using Spadework.Desktop.Audio;
using Spadework.Engine.Audio;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.TestSupport;
using Spadework.Ui;

namespace Spadework.Desktop.Tests.Audio;

/// <summary>
/// The real "Main" scene over the desktop's sound backend, whose device opening is held by the test: the device
/// stays closed at the menu, opens once a sound is near, and what is asked for meanwhile neither blocks a frame
/// nor breaks the game when the device turns out not to work.
/// </summary>
[Collection(HeadlessGameCollection.Name)]
public sealed class SoundDeviceOnDemandTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>An opening that waits until the test lets it end, and counts how often it was started.</summary>
    private sealed class HeldOpening : IDisposable
    {
        private readonly ManualResetEventSlim _started = new();
        private readonly ManualResetEventSlim _release = new();
        private volatile bool _works;
        private int _calls;

        public int Calls => Volatile.Read(ref _calls);

        public bool Open()
        {
            Interlocked.Increment(ref _calls);
            _started.Set();
            _release.Wait(Patience);
            return _works;
        }

        public bool WaitStarted() => _started.Wait(Patience);

        public void End(bool works)
        {
            _works = works;
            _release.Set();
        }

        public void Dispose() => End(works: false);
    }

    private sealed class Game : IDisposable
    {
        public Game(HeldOpening opening, Action? close = null)
        {
            Audio = new RaylibAudioBackend(new SoundDevice(opening.Open, close ?? (() => { })));
            var assets = GameAssets.Placeholder() with { Music = new AudioClip("music", new float[2205], 22050) };
            Fixture = new GameFixture(options: new EngineOptions { Audio = Audio }, assets: assets);
            SoundDeviceWarmUp.Attach(Fixture.Engine, Fixture.Scene, Audio.Device);
        }

        public GameFixture Fixture { get; }
        public RaylibAudioBackend Audio { get; }
        public HeadlessHost Host => Fixture.Host;
        public SoundDeviceState State => Audio.Device.State;

        public void PointTo(UiButton button)
        {
            Host.Engine.Input.PointerMove(button.GameObject.GetComponent<UiRect>()!.ScreenRect.Center);
            Host.Step();
        }

        public void Dispose() => Fixture.Dispose();
    }

    public static TheoryData<string> Triggers => new() { "pointer over Play", "focus onto Play", "Play clicked at once", "music switched on" };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void The_device_stays_closed_at_the_menu_and_opens_when_a_sound_is_near(string trigger)
    {
        using var opening = new HeldOpening();
        using var game = new Game(opening);
        var menu = game.Fixture.Scene.MenuParts;

        // The idle menu; the pointer first seen resting over Play, then over a button that starts no game.
        game.Host.RunFor(2);
        game.PointTo(menu.Play);
        game.PointTo(menu.Statistics);
        game.Host.RunFor(1);
        Assert.Equal(SoundDeviceState.NotOpened, game.State);
        Assert.Equal(0, opening.Calls);

        switch (trigger)
        {
            case "pointer over Play": game.PointTo(menu.Play); break;
            case "focus onto Play":
                // The keyboard's focus comes back from Statistics, where the pointer left it, to Play.
                for (int key = 0; key < 10 && !menu.Play.Focused; key++)
                {
                    Assert.Equal(SoundDeviceState.NotOpened, game.State);
                    game.Host.PressKey(Key.BackTab);
                }
                Assert.True(menu.Play.Focused);
                game.Host.Step();
                break;
            case "Play clicked at once": menu.Play.Click(); game.Host.Step(); break;
            default: game.Fixture.Scene.Settings.Music.IsOn = true; game.Host.Step(); break;
        }
        Assert.True(opening.WaitStarted(), "the device was not asked to open");
        Assert.Equal(SoundDeviceState.Opening, game.State);

        // Once on its way it is never opened a second time.
        menu.Play.Click();
        game.Host.RunFor(0.3);
        Assert.Equal(1, opening.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_that_ends_while_the_device_opens_waits_for_the_opening_and_closes_a_device_that_opened(bool works)
    {
        using var opening = new HeldOpening();
        int closes = 0;
        using var game = new Game(opening, () => Interlocked.Increment(ref closes));
        game.Host.RunFor(1);
        game.PointTo(game.Fixture.Scene.MenuParts.Statistics);
        game.PointTo(game.Fixture.Scene.MenuParts.Play);
        Assert.True(opening.WaitStarted(), "the device was not asked to open");

        var ending = new Thread(() =>
        {
            Thread.Sleep(200);
            opening.End(works);
        });
        ending.Start();
        game.Audio.Dispose();
        Assert.Equal(works ? SoundDeviceState.Open : SoundDeviceState.Failed, game.State);
        Assert.Equal(works ? 1 : 0, closes);
        game.Audio.Dispose();
        Assert.Equal(works ? 1 : 0, closes);
        Assert.True(ending.Join(Patience));
    }

    [Fact]
    public void Sounds_asked_for_while_the_device_opens_wait_for_it_and_a_device_that_fails_leaves_the_game_silent()
    {
        using var opening = new HeldOpening();
        using var game = new Game(opening);
        game.Host.RunFor(1);

        // Started without the pointer: the deal's first sound is what asks for the device.
        game.Fixture.Scene.MenuParts.Play.Click();
        game.Host.RunFor(0.1);
        Assert.True(opening.WaitStarted());
        Assert.Contains("SetCardToTable", game.Host.Log.Lines);
        var effects = UIManager.instance.sound;
        Assert.True(game.Audio.IsPlaying(effects), "the deal's sound no longer waits for the device");

        // Frames go on while the device opens: the layout ends and the user's cards turn up.
        game.Host.RunFor(0.7);
        Assert.True(game.Audio.IsPlaying(effects), "the turned-up cards' sound no longer waits for the device");
        Assert.Equal(SoundDeviceState.Opening, game.State);
        var music = game.Fixture.Scene.Music.source;
        game.Fixture.Scene.Settings.Music.IsOn = true;
        game.Host.Step();
        Assert.True(game.Audio.IsPlaying(music));

        // The frame loop is woken once the opening has ended, and that frame already sees how it ended.
        var seenOnWaking = SoundDeviceState.NotOpened;
        using var woken = new ManualResetEventSlim();
        var wake = game.Audio.Device.OpeningEnded;
        Assert.NotNull(wake);
        game.Audio.Device.OpeningEnded = () =>
        {
            seenOnWaking = game.State;
            wake();
            woken.Set();
        };
        opening.End(works: false);
        Assert.True(woken.Wait(Patience));
        Assert.Equal(SoundDeviceState.Failed, seenOnWaking);
        game.Host.Step();
        Assert.False(game.Audio.IsPlaying(effects));
        Assert.False(game.Audio.IsPlaying(music));

        // The game plays on, silent, and nothing asks for the device again.
        Assert.True(game.Host.RunUntil(() => CanvasUIScript.instance.bidPanel.ActiveSelf, maxSeconds: 10));
        effects.Clip = UIManager.instance.throwcard;
        effects.Play();
        Assert.False(game.Audio.IsPlaying(effects));
        Assert.Equal(1, opening.Calls);
    }
}
