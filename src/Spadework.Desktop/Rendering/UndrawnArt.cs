using Spadework.Engine.Graphics;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// When images that can be painted again (the card faces) are let go: one that no drawn frame has asked for
/// during <see cref="LetGoAfter"/> seconds of the frame loop's clock is given to the backend to release, pixels and
/// all, and is painted again when next drawn. Every face on screen is asked for by every drawn frame, so none is let
/// go while it shows; at an idle table nothing is drawn and nothing is let go.
/// </summary>
public sealed class UndrawnArt
{
    /// <summary>
    /// Chosen by playing rounds headless with a frame drawn after every step: the most faces held at once is set by
    /// the deal (the hand, and the menu's aces a moment ago: 17 to 19 of 52 for any wait from 1.5 to 5 s, 20 or 21
    /// at 8 s); waits of 1.5 to 3 s paint up to 8 faces a second time in a round, 5 s only 3, the faces the "Last
    /// trick" view showed of a trick already let go.
    /// </summary>
    public const double LetGoAfter = 5.0;

    private readonly Dictionary<Texture, double> _lastDrawn = new(ReferenceEqualityComparer.Instance);
    private readonly double _letGoAfter;
    private double _now;

    public UndrawnArt(double letGoAfter = LetGoAfter) => _letGoAfter = letGoAfter;

    /// <summary>Images that can be let go and are held now.</summary>
    public int HeldCount => _lastDrawn.Count;

    /// <summary>Called before a frame is prepared, with the frame loop's clock in seconds.</summary>
    public void FrameStarts(double now) => _now = now;

    /// <summary>The frame being prepared draws <paramref name="texture"/>, or is about to.</summary>
    public void Drawn(Texture texture)
    {
        if (texture.CanBeLetGo) _lastDrawn[texture] = _now;
    }

    /// <summary>After a drawn frame: hands every image undrawn for too long to <paramref name="letGo"/> and forgets it.</summary>
    public void LetGoUndrawn(Action<Texture> letGo)
    {
        foreach (var (texture, drawn) in _lastDrawn)
        {
            if (_now - drawn <= _letGoAfter) continue;
            _lastDrawn.Remove(texture);
            letGo(texture);
        }
    }
}
