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
    /// Long enough that the last trick's cards stay for its "Last trick" view and a card played a moment ago is
    /// not painted twice; short enough that the tricks collected go well before the round's peak.
    /// </summary>
    public const double LetGoAfter = 3.0;

    private readonly Dictionary<Texture, double> _lastDrawn = new(ReferenceEqualityComparer.Instance);
    private double _now;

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
            if (_now - drawn <= LetGoAfter) continue;
            _lastDrawn.Remove(texture);
            letGo(texture);
        }
    }
}
