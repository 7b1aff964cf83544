using Raylib_cs;
using Spadework.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// A check of the damage tracking, for tests and probes (SPADEWORK_FRAME_AUDIT=1): every frame shown box by box
/// is read back, drawn again whole into the same back buffer and read back again. Where a change was missed, or
/// a box drawn too small, the two pictures differ. The whole frame then stays in the back buffer, which is what
/// it should have held anyway, so the check changes nothing on screen; it costs two read-backs and a whole frame
/// per box frame, so it is never on by default.
/// </summary>
public sealed unsafe class FrameAudit
{
    public const string Variable = "SPADEWORK_FRAME_AUDIT";

    public static FrameAudit? FromEnvironment(Func<string, string?>? getEnv = null) =>
        (getEnv ?? Environment.GetEnvironmentVariable)(Variable) == "1" ? new FrameAudit() : null;

    private int _checked, _differing;
    private string? _first;

    /// <summary>Call right after a frame went on screen box by box, with its whole drawing.</summary>
    public void Check(long frame, int width, int height, Action drawWhole)
    {
        var shown = LoadImageFromScreen();
        try
        {
            drawWhole();
            Rlgl.DrawRenderBatchActive();
            var whole = LoadImageFromScreen();
            try
            {
                _checked++;
                var difference = Compare(shown, whole);
                if (difference == null) return;
                _differing++;
                _first ??= $"frame {frame} ({width} x {height}): {difference}";
            }
            finally
            {
                UnloadImage(whole);
            }
        }
        finally
        {
            UnloadImage(shown);
        }
    }

    /// <summary>"Frame audit: 812 box frames checked, 0 differ from the whole frame" and, when any did, the first.</summary>
    public void Report(IDebugLog log)
    {
        log.Log($"Frame audit: {_checked} box frames checked, {_differing} differ from the whole frame");
        if (_first != null) log.Log("Frame audit: first difference in " + _first);
    }

    /// <summary>Null when the pictures agree; else how many pixels differ, where, and by how much at most.</summary>
    private static string? Compare(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != a.Format)
            return $"the read-backs differ in shape ({a.Width} x {a.Height}, {b.Width} x {b.Height})";
        var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
        var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
        int count = 0, worst = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = Math.Max(Math.Max(Math.Abs(pa[i] - pb[i]), Math.Abs(pa[i + 1] - pb[i + 1])), Math.Abs(pa[i + 2] - pb[i + 2]));
            if (d == 0) continue;
            count++;
            worst = Math.Max(worst, d);
            int x = i / 4 % a.Width, y = i / 4 / a.Width;
            left = Math.Min(left, x);
            top = Math.Min(top, y);
            right = Math.Max(right, x);
            bottom = Math.Max(bottom, y);
        }
        return count == 0 ? null : $"{count} pixels within x {left}-{right}, y {top}-{bottom} (image rows from the top), by up to {worst}";
    }
}
