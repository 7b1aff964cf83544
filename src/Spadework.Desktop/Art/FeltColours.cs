namespace Spadework.Desktop.Art;

/// <summary>The felt colours a player can choose, each as the cloth's centre and edge in 0-255 sRGB values: green, blue, wine.</summary>
public static class FeltColours
{
    private static readonly ((float R, float G, float B) Centre, (float R, float G, float B) Edge)[] Colours =
    {
        ((24f, 112f, 72f), (6f, 44f, 29f)),
        ((26f, 78f, 128f), (8f, 28f, 52f)),
        ((124f, 30f, 44f), (46f, 10f, 16f)),
    };

    /// <summary>How many colours there are; a colour number outside 0 to Count - 1 paints colour 0.</summary>
    public static int Count => Colours.Length;

    public static ((float R, float G, float B) Centre, (float R, float G, float B) Edge) Of(int colour) =>
        Colours[colour >= 0 && colour < Colours.Length ? colour : 0];
}
