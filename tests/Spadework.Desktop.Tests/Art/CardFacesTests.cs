using Spadework.Desktop.Art;
using Spadework.Desktop.Rendering;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using Spadework.SceneSetup;
using Spadework.TestSupport;

namespace Spadework.Desktop.Tests.Art;

/// <summary>
/// The faces are painted only when drawn and let go once they go undrawn. The drawing backend is stood in for by
/// <see cref="FakeGpu"/>, which asks for pixels and lets go exactly as the window's GPU textures do, through the
/// same <see cref="UndrawnArt"/> rule, and checks every face it uploads against a painting made apart.
/// </summary>
[Collection(HeadlessGameCollection.Name)]
public sealed class CardFacesTests
{
    [Fact]
    public void A_face_holds_nothing_until_drawn_and_one_let_go_comes_back_with_the_same_pixels()
    {
        var art = new TableArt(windowHeight: 800);
        var gpu = new FakeGpu(art);
        Assert.Empty(art.FaceStore.Held());
        Assert.Equal(0, art.FaceStore.PaintCount);

        var spadeAce = art.Faces[12].Texture;
        gpu.Frame(0, spadeAce);
        Assert.Equal(new[] { 12 }, art.FaceStore.Held());
        var first = gpu.Uploaded(spadeAce);

        // Frames that draw other things: once the ace has gone undrawn long enough, it is let go entirely.
        gpu.Frame(UndrawnArt.LetGoAfter / 2, art.Back.Texture);
        Assert.Equal(new[] { 12 }, art.FaceStore.Held());
        gpu.Frame(UndrawnArt.LetGoAfter + 0.1, art.Back.Texture);
        Assert.Empty(art.FaceStore.Held());
        Assert.Null(spadeAce.Pixels);
        Assert.Null(spadeAce.BackendData);

        gpu.Frame(UndrawnArt.LetGoAfter + 0.2, spadeAce);
        Assert.Equal(first, gpu.Uploaded(spadeAce));
        Assert.Equal(2, art.FaceStore.PaintCount);
    }

    [Fact]
    public void A_change_of_colours_or_size_paints_again_only_the_faces_held_and_the_rest_when_drawn()
    {
        var engine = new GameEngine(new EngineOptions { Log = new CapturingLog() });
        var art = new TableArt(windowHeight: 800);
        var gpu = new FakeGpu(art);
        var clubs = Enumerable.Range(26, 13).Select(k => art.Faces[k].Texture).ToArray();
        gpu.Frame(0, clubs);

        art.SetFourColour(true);
        Assert.Equal(13 + 13, art.FaceStore.PaintCount);
        // The held clubs have their new pixels now, for the very next frame; the rest only a new version.
        Assert.Equal(Enumerable.Range(26, 13), art.FaceStore.Held());
        Assert.All(clubs, t => Assert.NotNull(t.Pixels));
        gpu.Frame(0.1, art.Faces[0].Texture, clubs[12]);

        art.FitWindow(1080, engine.Dispatcher);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            engine.Step(0.01f);
            return art.CardHeight == CardArt.HeightFor(1080);
        }, TimeSpan.FromSeconds(30)));
        gpu.Frame(0.2, art.Faces[0].Texture, art.Faces[51].Texture, clubs[3]);
        Assert.All(art.Faces, f => Assert.Equal((CardArt.WidthFor(art.CardHeight), art.CardHeight), (f.Texture.Width, f.Texture.Height)));
    }

    [Fact]
    public void A_round_draws_every_face_painted_right_on_its_first_frame_and_never_holds_the_whole_deck()
    {
        var round = PlayRoundOne(seed: 7, UndrawnArt.LetGoAfter);
        Assert.InRange(round.MostHeld, 13, 30);
        Assert.True(round.Uploads > 52, "no face was let go and painted again during the round");
    }

    /// <summary>
    /// Plays round 1 with a frame drawn after every step, opening the last trick's view at the user's sixth turn;
    /// the most faces held at once, and the faces uploaded in all.
    /// </summary>
    private static (int MostHeld, int Uploads) PlayRoundOne(int seed, double letGoAfter)
    {
        var art = new TableArt(windowHeight: 854);
        using var game = new GameFixture(seed: seed, assets: art.WithArt(GameAssets.Placeholder()));
        var gpu = new FakeGpu(art, letGoAfter);
        var table = new TableDriver(game);
        int mostHeld = 0;

        void Frame()
        {
            game.Host.Step();
            gpu.Frame(game.Host.Time, Drawn(game.Engine.Scene));
            int held = art.FaceStore.Held().Count;
            mostHeld = Math.Max(mostHeld, held);
            // Whatever holds pixels or a copy is known to the rule that lets go of it.
            Assert.True(held <= gpu.OnDemandHeld, $"{held} faces held, {gpu.OnDemandHeld} known to the backend");
        }
        void RunUntil(Func<bool> condition, string what)
        {
            for (int i = 0; i < 20_000 && !condition(); i++) Frame();
            Assert.True(condition(), "timed out waiting until " + what);
        }

        // The menu shows the fan of aces and nothing else of the deck.
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(new[] { 12, 25, 38, 51 }, art.FaceStore.Held());

        table.Play();
        // The user's hand is painted ahead while the deal is laid out: turning it up paints nothing more.
        Assert.True(SpinWait.SpinUntil(() => art.FaceStore.PaintingDone.IsCompleted, TimeSpan.FromSeconds(30)), "the hand was not painted ahead");
        int paintedAhead = art.FaceStore.PaintCount;
        RunUntil(() => table.BidPanelShown, "the bid panel opens");
        Assert.Equal(paintedAhead, art.FaceStore.PaintCount);
        // Held now: the hand, and no more than the aces the menu showed a moment ago besides.
        var hand = table.Seat(0).myCards.Select(c => c.Name).ToHashSet();
        var held = art.FaceStore.Held();
        Assert.All(hand, name => Assert.Contains(art.Faces.First(f => f.Name == name).Texture, held.Select(k => art.Faces[k].Texture)));
        Assert.All(held, k => Assert.True(hand.Contains(art.Faces[k].Name) || k % 13 == 12, art.Faces[k].Name + " is held, neither in the hand nor on the menu"));

        table.Bid(1);
        int turns = 0;
        RunUntil(() =>
        {
            if (table.ScorePanelShown || table.WinnerPanelShown) return true;
            if (table.UserMayPlay && table.PlayableCards() is { Count: > 0 } cards)
            {
                if (++turns == 6)
                {
                    // The last trick's view, drawn a while after that trick was swept away: its faces are ready.
                    game.Host.PressKey(Key.L);
                    Assert.True(game.Scene.LastTrick.Panel.ActiveSelf);
                    Frame();
                    Assert.All(game.Scene.LastTrick.Cards, c => Assert.IsType<FakeGpu.Copy>(c.Face.Texture!.BackendData));
                    game.Host.PressKey(Key.Escape);
                    Frame();
                }
                table.TapCard(cards[^1]);
            }
            return false;
        }, "the round ends");
        return (mostHeld, gpu.FacesUploaded);
    }

    /// <summary>The images a frame of the window would draw: the shown sprites, and the images of the shown UI.</summary>
    private static List<Texture> Drawn(SceneGraph scene)
    {
        var list = new DrawList();
        list.Gather(scene);
        var drawn = new List<Texture>();
        for (int i = 0; i < list.SpriteCount; i++) drawn.Add(list.Sprite(i).Sprite!.Texture);
        for (int i = 0; i < list.CanvasCount; i++) AddUi(list.Canvas(i).GameObject, drawn);
        return drawn;
    }

    private static void AddUi(GameObject obj, List<Texture> drawn)
    {
        if (!obj.ActiveSelf) return;
        if (obj.GetComponent<UiRawImage>() is { Enabled: true, Texture: { } raw }) drawn.Add(raw);
        if (obj.GetComponent<UiImage>() is { Enabled: true, Texture: { } image }) drawn.Add(image);
        for (int i = 0; i < obj.ChildCount; i++) AddUi(obj.GetChild(i), drawn);
    }

    /// <summary>
    /// Stands in for the window's GPU textures: uploads an image (and lets go of its pixels) when a frame draws it
    /// with no copy of its version, and lets go of faces as <see cref="UndrawnArt"/> says. Every face uploaded must
    /// have pixels on the frame that draws it, and they must be the face's painting in the art's present look.
    /// </summary>
    private sealed class FakeGpu(TableArt art, double letGoAfter = UndrawnArt.LetGoAfter)
    {
        private readonly UndrawnArt _undrawn = new(letGoAfter);

        public sealed record Copy(int Version, byte[] Pixels);

        public int FacesUploaded { get; private set; }

        public int OnDemandHeld => _undrawn.HeldCount;

        public byte[] Uploaded(Texture texture) => ((Copy)texture.BackendData!).Pixels;

        public void Frame(double now, params IEnumerable<Texture> drawn)
        {
            _undrawn.FrameStarts(now);
            foreach (var texture in drawn) Draw(texture);
            _undrawn.LetGoUndrawn(texture =>
            {
                texture.BackendData = null;
                texture.ReleasePixels();
            });
        }

        private void Draw(Texture texture)
        {
            _undrawn.Drawn(texture);
            if (texture.BackendData is Copy copy && copy.Version == texture.Version) return;
            Assert.True(texture.EnsurePixels(), texture.Name + " had nothing to draw from");
            if (ReferenceEquals(texture, art.Felt.Texture))
            {
                Assert.True(FeltArt.Paint(0).AsSpan().SequenceEqual(texture.Pixels), "the felt was drawn with other pixels than its painting");
            }
            else if (texture.CanBeLetGo)
            {
                int k = art.Faces.Select(f => f.Texture).ToList().IndexOf(texture);
                var expected = CardArt.Kept(CardArt.PaintFace(k / 13, k % 13 + 2, art.FaceStore.FourColour), art.CardHeight, "").Pixels;
                Assert.True(expected!.AsSpan().SequenceEqual(texture.Pixels), texture.Name + " was drawn with other pixels than its painting");
                FacesUploaded++;
            }
            texture.BackendData = new Copy(texture.Version, texture.Pixels!);
            texture.ReleasePixels();
        }
    }
}
