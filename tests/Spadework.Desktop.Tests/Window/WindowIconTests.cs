/*
 * Reads the icon off the running game's window through libX11 and compares it pixel by pixel with
 * what IconArt paints. The test polls ReadIcon until the property is there, then walks the flat
 * list it returns, one image after another. Each ReadIcon call opens and closes its own display
 * connection, so polls share no X state.
 */
using System.Runtime.InteropServices;
using Spadework.Desktop.Art;
using Spadework.Desktop.Platform;

namespace Spadework.Desktop.Tests.Window;

/// <summary>The window carries the painted icon in every window size, as the window manager reads it (_NET_WM_ICON).</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowIconTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void The_window_carries_the_painted_icon_in_each_window_size()
    {
        using var display = XvfbDisplay.Start();
        var x = new XTools(display.Name);
        using var game = GameProcess.Start(display.Name);
        var window = x.FindWindow(DesktopWindow.Title, StartTimeout)
            ?? throw new Xunit.Sdk.XunitException("No window titled Spadework appeared.\n" + game.StandardError);

        // The window can be found before its icon is set, hence the poll; the lambda leaves the
        // last value read in icon.
        long[]? icon = null;
        Assert.True(Poll.Until(StartTimeout, () => (icon = ReadIcon(display.Name, window)) != null),
            "The window has no _NET_WM_ICON.\n" + game.StandardError);

        // The property is a list of images: width, height, then one 0xAARRGGBB value per pixel.
        var sizes = new List<int>();
        // Index of the current image's width item. A 16 px image takes 2 + 256 = 258 items, so the
        // next one starts 258 further on.
        int at = 0;
        while (at < icon!.Length)
        {
            int width = (int)icon[at], height = (int)icon[at + 1];
            Assert.Equal(width, height);
            var painted = IconArt.Paint(width);
            for (int i = 0; i < width * height; i++)
            {
                // Painted bytes run red, green, blue, alpha: 10, 20, 30, FF in hex become
                // 0xFF102030. Without the cast to long, an alpha of 128 or more would shift into
                // the int's sign bit.
                long expected = ((long)painted[i * 4 + 3] << 24) | ((long)painted[i * 4] << 16) | ((long)painted[i * 4 + 1] << 8) | painted[i * 4 + 2];
                // Each item sits in a 64-bit long whose upper half is no part of the pixel, so
                // only the low 32 bits count.
                if ((icon[at + 2 + i] & 0xFFFFFFFF) != expected)
                    Assert.Fail($"The {width} px icon differs from the painted one at pixel {i}.");
            }
            sizes.Add(width);
            at += 2 + width * height;
        }
        // Compares order and number too, so a missing, extra or swapped size fails.
        Assert.Equal(IconArt.WindowSizes, sizes);

        XWindowCloser.RequestClose(display.Name, window);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
    }

    private const int Success = 0;
    private const nuint AnyPropertyType = 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>The window's _NET_WM_ICON as its 32-bit items (held in C longs), or null while it has none.</summary>
    private static long[]? ReadIcon(string displayName, ulong window)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException("Cannot open display " + displayName);
        try
        {
            nuint atom = XInternAtom(display, "_NET_WM_ICON", 0);
            // Offset and length count 32-bit units; a quarter of int.MaxValue asks for everything
            // at once while the byte count still fits an int. Delete is 0, so the property stays
            // on the window.
            int status = XGetWindowProperty(display, (nuint)window, atom, 0, int.MaxValue / 4, 0, AnyPropertyType,
                out _, out int format, out nuint items, out _, out nint data);
            if (status != Success || data == 0) return null;
            try
            {
                // Only format 32 comes as C longs, which the copy into a long array relies on.
                if (format != 32 || items == 0) return null;
                var values = new long[(int)items];
                Marshal.Copy(data, values, 0, values.Length);
                return values;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }
}
