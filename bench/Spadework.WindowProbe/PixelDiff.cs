using System.Globalization;
using StbImageSharp;

namespace Spadework.WindowProbe;

/// <summary>
/// Compares the PNG files of two folders, name by name: the share of pixels where any channel differs by more
/// than a tolerance. A drawing counts as no worse when that share stays within a limit. Given a second set of the
/// reference (other runs of the same build), pixels where those runs differ from the first are animated (a pulse,
/// a glow caught at another moment) and left out of the count.
/// </summary>
internal static class PixelDiff
{
    public const int Tolerance = 8;
    public const double LimitPercent = 0.5;

    /// <summary>Prints one line per image and "figure" lines; 0 when every image is within the limit.</summary>
    public static int Run(string reference, string candidate, IReadOnlyList<string> referenceAgain, TextWriter o)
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
            var again = new List<byte[]>();
            foreach (var folder in referenceAgain)
            {
                if (!File.Exists(Path.Combine(folder, name))) continue;
                var r = Load(Path.Combine(folder, name));
                if (r.Width == a.Width && r.Height == a.Height) again.Add(r.Data);
            }
            var (differing, largest, animated) = Count(a.Data, b.Data, again);
            double percent = 100.0 * differing / (a.Width * (double)a.Height);
            bool within = percent <= LimitPercent;
            allWithin &= within;
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-12} {a.Width}x{a.Height}: {differing} pixels ({percent:F3} %) differ by more than {Tolerance}, largest difference {largest}{(again.Count > 0 ? $", {animated} animated pixels left out" : "")}: {(within ? "within" : "OVER")} {LimitPercent} %"));
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure diff_percent_{Path.GetFileNameWithoutExtension(name)} {percent:F3}"));
        }
        return allWithin ? 0 : 1;
    }

    private static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>
    /// Pixels with a channel more than <see cref="Tolerance"/> apart, the largest channel difference, and how many
    /// pixels were left out because the reference itself differs there in one of its other runs <paramref name="again"/>.
    /// </summary>
    internal static (long Differing, int Largest, long Animated) Count(byte[] a, byte[] b, IReadOnlyList<byte[]>? again = null)
    {
        long differing = 0, animated = 0;
        int largest = 0;
        for (int i = 0; i + 3 < a.Length; i += 4)
        {
            if (again != null && Animated(a, again, i))
            {
                animated++;
                continue;
            }
            int d = Apart(a, b, i);
            largest = Math.Max(largest, d);
            if (d > Tolerance) differing++;
        }
        return (differing, largest, animated);
    }

    private static bool Animated(byte[] a, IReadOnlyList<byte[]> again, int i)
    {
        foreach (var other in again)
            if (Apart(a, other, i) > Tolerance) return true;
        return false;
    }

    private static int Apart(byte[] a, byte[] b, int i)
    {
        int d = 0;
        for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
        return d;
    }
}
