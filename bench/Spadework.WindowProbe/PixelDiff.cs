using System.Globalization;
using StbImageSharp;

namespace Spadework.WindowProbe;

/// <summary>
/// Compares the PNG files of two folders, name by name: the share of pixels where any channel differs by more
/// than a tolerance. A drawing counts as no worse when that share stays within a limit.
/// </summary>
internal static class PixelDiff
{
    public const int Tolerance = 8;
    public const double LimitPercent = 0.5;

    /// <summary>Prints one line per image and "figure" lines; 0 when every image is within the limit.</summary>
    public static int Run(string reference, string candidate, TextWriter o)
    {
        var files = Directory.GetFiles(reference, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0)
        {
            o.WriteLine($"no PNG files in {reference}");
            return 1;
        }
        bool allWithin = true;
        foreach (var file in files)
        {
            string name = Path.GetFileName(file);
            string other = Path.Combine(candidate, name);
            if (!File.Exists(other))
            {
                o.WriteLine($"{name,-12} missing in {candidate}");
                allWithin = false;
                continue;
            }
            var a = Load(file);
            var b = Load(other);
            if (a.Width != b.Width || a.Height != b.Height)
            {
                o.WriteLine($"{name,-12} size {a.Width}x{a.Height} against {b.Width}x{b.Height}");
                allWithin = false;
                continue;
            }
            var (differing, largest) = Count(a.Data, b.Data);
            double percent = 100.0 * differing / (a.Width * (double)a.Height);
            bool within = percent <= LimitPercent;
            allWithin &= within;
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {a.Width}x{a.Height}: {differing} pixels ({percent:F3} %) differ by more than {Tolerance}, largest difference {largest}: {(within ? "within" : "OVER")} {LimitPercent} %"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure diff_percent_{Path.GetFileNameWithoutExtension(name)} {percent:F3}"));
        }
        return allWithin ? 0 : 1;
    }

    private static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Pixels with a channel more than <see cref="Tolerance"/> apart, and the largest channel difference.</summary>
    internal static (long Differing, int Largest) Count(byte[] a, byte[] b)
    {
        long differing = 0;
        int largest = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            largest = Math.Max(largest, d);
            if (d > Tolerance) differing++;
        }
        return (differing, largest);
    }
}
