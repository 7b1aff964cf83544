using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Art;

/// <summary>
/// The 52 card faces, painted only when they are about to be drawn. A face starts with its size and name but no
/// pixels; the drawing backend paints it through <see cref="Texture.PaintAgain"/> on the frame that first draws
/// it, and may let go of it entirely once it goes undrawn, to paint it again when it is next needed. Faces known
/// to be drawn soon (the player's hand as it is dealt) are painted ahead on workers (<see cref="PaintSoon"/>).
/// Call everything but the painting itself on the frame loop's thread.
/// </summary>
public sealed class CardFaces
{
    private readonly Sprite[] _sprites = new Sprite[52];
    // A face painted ahead on a worker, with the look it was painted in; taken by the draw that needs it.
    private readonly Ahead?[] _ahead = new Ahead?[52];
    private bool _fourColour;
    // Moves with every change of colours or size, so a painting of an older look is never used.
    private int _look;
    private Task _painting = Task.CompletedTask;

    private sealed record Ahead(int Look, byte[] Pixels);

    public CardFaces(int height)
    {
        Height = Math.Clamp(height, 1, CardArt.Height);
        int width = CardArt.WidthFor(Height);
        for (int k = 0; k < 52; k++)
        {
            int face = k;
            string name = CardArt.FaceName(k / 13, k % 13 + 2);
            var texture = new Texture(width, Height, null, name) { PaintAgain = () => PaintedFor(face) };
            _sprites[k] = new Sprite(name, texture);
        }
    }

    /// <summary>Spades 2..A, hearts 2..A, clubs 2..A, diamonds 2..A: face k is suit k / 13, value k % 13 + 2.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>The height the faces are painted at now.</summary>
    public int Height { get; private set; }

    public bool FourColour => _fourColour;

    /// <summary>Faces painted so far, on the frame loop or ahead on a worker (a figure for tests and probes).</summary>
    public int PaintCount => _paintCount;

    private int _paintCount;

    /// <summary>Whether face <paramref name="k"/> holds pixels or a backend's copy of them.</summary>
    public bool IsHeld(int k) => _sprites[k].Texture.Pixels != null || _sprites[k].Texture.BackendData != null;

    /// <summary>The faces that hold pixels or a backend's copy now.</summary>
    public List<int> Held()
    {
        var held = new List<int>();
        for (int k = 0; k < 52; k++)
            if (IsHeld(k)) held.Add(k);
        return held;
    }

    /// <summary>A face exactly as it is drawn: painted at full size, shrunk to <paramref name="height"/>.</summary>
    public static byte[] Paint(int k, bool fourColour, int height) => CardArt.PaintKeptFace(k / 13, k % 13 + 2, fourColour, height);

    /// <summary>
    /// Starts painting these faces on a worker, one after the other, as they are to be drawn soon; faces of other
    /// art and faces held already are left alone. A face drawn before its turn is painted by the draw itself.
    /// </summary>
    public void PaintSoon(IEnumerable<Sprite> faces)
    {
        var wanted = new List<int>();
        foreach (var sprite in faces)
        {
            int k = Array.IndexOf(_sprites, sprite);
            if (k < 0 || IsHeld(k)) continue;
            if (Volatile.Read(ref _ahead[k]) is { } ahead && ahead.Look == _look) continue;
            wanted.Add(k);
        }
        if (wanted.Count == 0) return;
        int look = _look, height = Height;
        bool fourColour = _fourColour;
        _painting = _painting.ContinueWith(_ =>
        {
            foreach (int k in wanted)
            {
                // A change of look since: these paintings would only be thrown away.
                if (Volatile.Read(ref _look) != look) return;
                Volatile.Write(ref _ahead[k], new Ahead(look, Counted(Paint(k, fourColour, height))));
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The paintings started ahead so far, finished (start-up waits for them before it tidies up).</summary>
    public Task PaintingDone => _painting;

    /// <summary>
    /// New colours or a new size: the faces held now are painted again at once (together, on workers), so the
    /// next frame shows them in the new look; the others are only sized and painted when next drawn.
    /// </summary>
    public void Change(bool fourColour, int height)
    {
        height = Math.Clamp(height, 1, CardArt.Height);
        if (fourColour == _fourColour && height == Height) return;
        var held = Held();
        var painted = new byte[held.Count][];
        Parallel.For(0, held.Count, i => painted[i] = Counted(Paint(held[i], fourColour, height)));
        _fourColour = fourColour;
        PutInPlace(height, held, painted);
    }

    /// <summary>
    /// Puts faces painted elsewhere (on a worker, for a new window size) in place at <paramref name="height"/>;
    /// every other face is sized for it and painted when next drawn.
    /// </summary>
    public void PutInPlace(int height, IReadOnlyList<int> faces, IReadOnlyList<byte[]> painted)
    {
        Volatile.Write(ref _look, _look + 1);
        for (int k = 0; k < 52; k++) Volatile.Write(ref _ahead[k], null);
        Height = height;
        int width = CardArt.WidthFor(height);
        var done = new bool[52];
        for (int i = 0; i < faces.Count; i++)
        {
            _sprites[faces[i]].Texture.Replace(width, height, painted[i]);
            done[faces[i]] = true;
        }
        for (int k = 0; k < 52; k++)
            if (!done[k]) _sprites[k].Texture.Invalidate(width, height);
    }

    private byte[] PaintedFor(int k)
    {
        var ahead = Interlocked.Exchange(ref _ahead[k], null);
        // A painting still under way is not waited for: painting the face here costs no more than the wait.
        return ahead != null && ahead.Look == _look ? ahead.Pixels : Counted(Paint(k, _fourColour, Height));
    }

    private byte[] Counted(byte[] pixels)
    {
        Interlocked.Increment(ref _paintCount);
        return pixels;
    }
}
