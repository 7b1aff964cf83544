/*
 * Checks which addresses may be opened and how SystemUrlOpener passes them to the operating
 * system. UrlPolicy.IsOpenable is tested alone and through RecordingUrlOpener, which must agree
 * with it. The SystemUrlOpener tests replace the process start with a delegate, and in one case
 * the clock too, so no browser is launched and the start information, the log and the returned
 * bool can be examined.
 */
using System.ComponentModel;
using System.Diagnostics;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Platform;

namespace Spadework.Engine.Tests.Platform;

public sealed class UrlPolicyTests
{
    /// <summary>
    /// Parsing with System.Uri alone would not give these results: it tolerates a leading space,
    /// for example, while the policy refuses one. Spaces and line breaks inside the address are
    /// refused as well, even where scheme and host are fine.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://example.com/store/apps/details?id=com.example.cards&hl=en", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://127.0.0.1:8080/icon.png", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("data:text/html,<b>x</b>", false)]
    [InlineData("/relative/path", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("//example.com/no-scheme", false)]
    [InlineData("\\\\server\\share", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("http:/x", false)]
    [InlineData("http:x", false)]
    [InlineData("http:\\\\example.com", false)]
    [InlineData("http://", false)]
    [InlineData("https:///path-only", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("-https://example.com", false)]
    public void Only_absolute_http_and_https_addresses_are_openable(string? url, bool openable)
    {
        Assert.Equal(openable, UrlPolicy.IsOpenable(url));

        var recorder = new RecordingUrlOpener();
        Assert.Equal(openable, recorder.Open(url!));
        // A refused address must not be recorded, so the list is either exactly this address or
        // empty.
        Assert.Equal(openable ? new[] { url! } : [], recorder.Opened);
    }

    [Fact]
    public void A_refused_address_is_logged_quoted_and_never_reaches_a_process()
    {
        var log = new CapturingLog();
        var started = new List<ProcessStartInfo>();
        // The delegate stands in for the process start and would report success, so a false result
        // below can come just from the refusal before it.
        var opener = new SystemUrlOpener(log, info => { started.Add(info); return true; });

        Assert.False(opener.Open("javascript:alert(1)"));
        Assert.False(opener.Open("file:///x\nForged line"));

        Assert.Empty(started);
        Assert.Equal(
            new[]
            {
                "Refusing to open \"javascript:alert(1)\": only http and https addresses are opened",
                "Refusing to open \"file:///x\\u000aForged line\": only http and https addresses are opened",
            },
            log.Lines);
    }

    [Fact]
    public void A_burst_of_opens_starts_at_most_one_handler_a_second()
    {
        var log = new CapturingLog();
        int started = 0;
        // The clock is in milliseconds and moves when the loop advances it, so the test does not
        // depend on real time.
        long now = 10_000;
        var opener = new SystemUrlOpener(log, _ => { started++; return true; }, () => now);

        var results = new List<bool>();
        for (int click = 0; click < 50; click++)
        {
            results.Add(opener.Open("https://spadework.example.com/store"));
            now += 100; // ten clicks a second for five seconds
        }

        // Clicks come at 10000, 10100 and so on up to 14900. Those at 10000, 11000, 12000, 13000
        // and 14000 open a page, so a gap of exactly 1000 is enough; the other 45 return false and
        // log one line each. Refused clicks must not restart the wait, or the steady clicking
        // would block all but the first.
        Assert.Equal(5, started);
        Assert.Equal(5, results.Count(r => r));
        Assert.All(log.Lines, l => Assert.StartsWith("Not opening \"https://spadework.example.com/store\": a page was opened less than a second ago", l));
        Assert.Equal(45, log.Lines.Count);
    }

    [Fact]
    public void An_accepted_address_is_handed_over_as_one_argument_without_a_shell()
    {
        var log = new CapturingLog();
        ProcessStartInfo? started = null;
        var opener = new SystemUrlOpener(log, info => { started = info; return true; });
        // Holds characters a shell would act on, such as $( ), the semicolon, the backtick and the
        // pipe, to show that they reach the handler as plain text.
        const string url = "https://example.com/details?id=com.example.cards&x=$(id);y=`id`&z=a|b";

        Assert.True(opener.Open(url));

        Assert.NotNull(started);
        Assert.Empty(log.Lines);
        if (OperatingSystem.IsWindows())
        {
            // Windows finds the handler for an address through shell execution, so there the
            // address itself is the file name.
            Assert.True(started.UseShellExecute);
            Assert.Equal(new Uri(url).AbsoluteUri, started.FileName);
        }
        else
        {
            Assert.False(started.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
            // The expected text is the Uri's normalised form, not the raw input. As a single
            // ArgumentList entry it is not split, and Arguments has to stay empty because
            // Process.Start refuses both together.
            Assert.Equal(new[] { new Uri(url).AbsoluteUri }, started.ArgumentList);
            Assert.Equal("", started.Arguments);
        }
    }

    [Fact]
    public void A_handler_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        var log = new CapturingLog();
        // Win32Exception is what Process.Start throws when the program cannot be run; the opener
        // has to turn it into false and one error line instead of letting it reach the caller.
        var opener = new SystemUrlOpener(log, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://example.com/"));
        Assert.Equal("ERROR: Could not open \"https://example.com/\": No such file or directory", Assert.Single(log.Lines));
    }
}
