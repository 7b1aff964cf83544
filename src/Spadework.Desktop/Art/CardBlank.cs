using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Desktop.Art;

/// <summary>The plain card shape every face and the back start from: paper with rounded corners and a thin grey edge.</summary>
internal static class CardBlank
{
    public const float CornerRadius = 14f, EdgeWidth = 1.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PixelCanvas Paint()
    {
        const int w = CardArt.Width, h = CardArt.Height;
        var canvas = new PixelCanvas(w, h);
        var centre = new Vector2(w / 2f, h / 2f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = ShapeDistance.RoundedBox(new Vector2(x + 0.5f, y + 0.5f), centre, centre, CornerRadius);
                // Pixels outside the card keep the edge colour so that texture filtering never pulls in black.
                float edge = d > 0f ? 1f : CoverageMask.EdgeCoverage(MathF.Abs(d + EdgeWidth / 2f) - EdgeWidth / 2f);
                canvas.Set(x, y, CardPalette.Paper.WithAlpha(CoverageMask.EdgeCoverage(d)));
                canvas.Blend(x, y, CardPalette.Edge, edge);
            }
        return canvas;
    }
}
