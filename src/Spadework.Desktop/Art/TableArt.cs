using Spadework.Engine.Graphics;
using Spadework.Engine.Threading;
using Spadework.SceneSetup;

namespace Spadework.Desktop.Art;

/// <summary>
/// The deck and the cloth as the player has chosen them: the faces' colours, the back's design, the felt's colour
/// and how tall the cards are kept (large cards are drawn taller, so their art is kept taller). Every change
/// paints the images again in place, so sprites, textures and names stay the same. The faces are painted only
/// when they are about to be drawn (<see cref="CardFaces"/>); a change paints again only the faces held then.
/// The cards are kept as tall as they are drawn in the window, no taller: when a resize needs taller cards, or
/// would leave them much taller than needed, the held faces and the back are painted again on a worker and put
/// in place on the frame loop's thread (<see cref="FitWindow"/>).
/// </summary>
public sealed class TableArt
{
    /// <summary>Kept cards up to this much taller than needed are left as they are (a window dragged a little smaller).</summary>
    public const float ShrinkBelow = 0.8f;

    private readonly CardFaces _faces;
    private readonly Sprite _back, _felt;
    private int _windowHeight;
    private float _share = Spadework.SceneSetup.CardTemplate.LargestScreenShare;
    private bool _fourColour;
    private int _design, _colour;
    // Moves with every change painted in place, so a worker's painting of an older choice is thrown away.
    private int _generation;
    private bool _painting;

    public TableArt(int windowHeight)
    {
        _windowHeight = windowHeight;
        int height = CardArt.HeightFor(windowHeight);
        _faces = new CardFaces(height);
        _back = CardArt.CreateBackSprite(height);
        _felt = FeltArt.Create();
    }

    public IReadOnlyList<Sprite> Faces => _faces.Sprites;

    /// <summary>The faces, painted when they are about to be drawn.</summary>
    public CardFaces FaceStore => _faces;

    public Sprite Back => _back;

    public Sprite Felt => _felt;

    /// <summary>The height the cards are kept at now.</summary>
    public int CardHeight => _back.Texture.Height;

    /// <summary>Raised on the frame loop's thread whenever new pixels were put in place (the textures' versions moved).</summary>
    public event Action? Painted;

    /// <summary>Every image of the table: the faces, the back and the cloth.</summary>
    public IEnumerable<Texture> Textures()
    {
        foreach (var face in _faces.Sprites) yield return face.Texture;
        yield return _back.Texture;
        yield return _felt.Texture;
    }

    public void SetFourColour(bool fourColour)
    {
        _fourColour = fourColour;
        _generation++;
        _faces.Change(fourColour, _faces.Height);
        Painted?.Invoke();
    }

    public void SetBack(int design)
    {
        _design = design;
        _generation++;
        CardArt.RepaintBack(_back, design, _back.Texture.Height);
        Painted?.Invoke();
    }

    public void SetFelt(int colour)
    {
        if (colour == _colour) return;
        _colour = colour;
        FeltArt.Recolour(_felt.Texture, colour);
        Painted?.Invoke();
    }

    /// <summary>Keeps the cards' art as tall as cards are drawn at most, as a share of the window's height.</summary>
    public void KeepCardsFor(float share)
    {
        _share = share;
        int height = CardArt.HeightFor(_windowHeight, share);
        if (height == CardHeight) return;
        _generation++;
        _faces.Change(_fourColour, height);
        CardArt.RepaintBack(_back, _design, height);
        Painted?.Invoke();
    }

    /// <summary>Whether cards kept <paramref name="kept"/> pixels tall must be painted again where <paramref name="needed"/> are drawn at most.</summary>
    public static bool NeedsRepaint(int kept, int needed) => needed > kept || needed < kept * ShrinkBelow;

    /// <summary>
    /// Called on the frame loop's thread when the window's height changed: starts painting the deck again on a
    /// worker when the cards kept do not suit the new height; the result is put in place through
    /// <paramref name="mainThread"/>. A further change meanwhile is taken up once that painting is done.
    /// </summary>
    public void FitWindow(int windowHeight, MainThreadDispatcher mainThread)
    {
        if (windowHeight <= 0) return;
        _windowHeight = windowHeight;
        int height = CardArt.HeightFor(windowHeight, _share);
        if (_painting || !NeedsRepaint(CardHeight, height)) return;
        _painting = true;
        int generation = _generation;
        bool fourColour = _fourColour;
        int design = _design;
        var held = _faces.Held();
        Task.Run(() => Paint(height, held, fourColour, design)).ContinueWith(done =>
            mainThread.Post(() => PutInPlace(done, generation, mainThread)), TaskScheduler.Default);
    }

    private static Painting Paint(int height, List<int> faces, bool fourColour, int design)
    {
        var painted = new byte[faces.Count][];
        Parallel.For(0, faces.Count, i => painted[i] = CardFaces.Paint(faces[i], fourColour, height));
        return new Painting(height, faces, painted, CardArt.Kept(BackDesigns.Paint(design), height, ""));
    }

    private sealed record Painting(int Height, List<int> Faces, byte[][] Painted, Texture Back);

    private void PutInPlace(Task<Painting> done, int generation, MainThreadDispatcher mainThread)
    {
        _painting = false;
        // A painting that failed is not tried again; the cards kept stay.
        if (!done.IsCompletedSuccessfully) return;
        // Painted in colours, a design or a size chosen since: painted again below, as chosen now.
        if (generation == _generation)
        {
            var painting = done.ResultOr(null!);
            _faces.PutInPlace(painting.Height, painting.Faces, painting.Painted);
            _back.Texture.Replace(painting.Back.Width, painting.Back.Height, painting.Back.Pixels!);
            Painted?.Invoke();
        }
        FitWindow(_windowHeight, mainThread);
    }

    public GameAssets WithArt(GameAssets sounds) => sounds with
    {
        Faces = _faces.Sprites,
        Back = _back,
        Felt = _felt,
        RepaintFaces = SetFourColour,
        RepaintBack = SetBack,
        RepaintFelt = SetFelt,
        KeepCardsFor = KeepCardsFor,
        FacesSoon = _faces.PaintSoon,
    };
}
