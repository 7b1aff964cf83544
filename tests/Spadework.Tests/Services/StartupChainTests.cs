/*
 * Runs the scene's services against scripted fakes and checks the start-up chain from dependency
 * check through defaults and fetch to the values applied. Each test scripts its fakes through the
 * ServicesGame constructor, so the script is in place before the chain starts. It then waits for
 * the chain's end, or steps until the fetch is held at a gate, and only then reads the log lines
 * and the fakes' counters. A fetch result takes effect on a stepped frame, so tests that look past
 * the end of the chain step more frames first.
 */
using Spadework.Ads.Client;
using Spadework.Services.Clients;
using Spadework.TestSupport.Fakes;
using Spadework.TestSupport;

namespace Spadework.Tests.Services;

public class StartupChainTests
{
    /// <summary>
    /// Whole lines, compared exactly, that the tests pick out of the log to check order. The
    /// throttled line is not here because it carries a time; the fetch endings test matches it by
    /// its prefix.
    /// </summary>
    private static readonly string[] ChainLines =
    [
        "Enabling data collection.", "RemoteConfig configured and ready!", "Fetching data...",
        "Latest Fetch call still pending.", "Fetch failed for unknown reason",
        "Fetch canceled.", "Fetch encountered an error.", "Fetch completed successfully!",
        "Show force update dialog", "Show normal update dialog",
        "Ambrel status = TRUE", "Ambrel status = FALSE", "Ad show status = FALSE",
    ];

    [Fact]
    public void With_only_the_defaults_the_chain_runs_in_order_and_switches_nothing_on()
    {
        using var game = new ServicesGame(appVersion: "1.4");
        game.WaitForChainEnd();

        // Compares the complete filtered sequence, so an extra chain line, a repeated one or a
        // changed order fails as surely as a missing one.
        Assert.Equal(
            ["Enabling data collection.", "RemoteConfig configured and ready!", "Fetching data...",
             "Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"],
            game.Only(ChainLines));
        Assert.True(game.Analytics.CollectionEnabled);
        Assert.Equal([TimeSpan.Zero], game.Remote.Fetches);
        Assert.Equal(1, game.Remote.ActivateCount);
        Assert.Equal(1, game.Messaging.MessageHandlerCount);
        Assert.Equal(1, game.Messaging.TokenHandlerCount);
        Assert.False(game.Services.updatePanel.ActiveSelf);
        Assert.Empty(game.Ads.Created);
        Assert.DoesNotContain("initializing admob", game.Lines);
    }

    [Fact]
    public void The_nine_defaults_are_registered_in_order_with_their_types()
    {
        using var game = new ServicesGame(appVersion: "1.4");
        game.WaitForChainEnd();

        // The values are boxed, so their types count: a boxed 0L does not equal a boxed int 0. The
        // version is expected as the double 1.4, matching the app version "1.4" given above.
        Assert.Equal(
            new KeyValuePair<string, object>[]
            {
                new("android_version", 1.4d),
                new("android_note", "Updated version with bug fix"),
                new("ads_status", 0L),
                new("velmoragames_status", 0L),
                new("velmoragames_version", 0L),
                new("force_update_status", 0L),
                new("android_admob_banner", TestAdUnits.Banner),
                new("android_admob_interstitial", TestAdUnits.Interstitial),
                new("android_admob_app", ""),
            },
            game.Remote.Defaults);
    }

    [Fact]
    public void A_dependency_fix_that_works_lets_the_chain_go_on()
    {
        using var game = new ServicesGame(script: clients =>
        {
            var dependencies = (FakeDependencyChecker)clients.Dependencies;
            // The first check finds a dependency missing and the fix changes the status to
            // Available, so the chain has to look at the status after the fix to go on.
            dependencies.Status = DependencyStatus.UnavailableMissing;
            dependencies.StatusAfterFix = DependencyStatus.Available;
        });
        game.WaitForChainEnd();

        Assert.Equal(1, game.Dependencies.FixCount);
        Assert.Contains("Ad show status = FALSE", game.Lines);
    }

    /// <summary>
    /// Two ways for a fix to be useless: it completes but leaves the status as it was, or the
    /// attempt itself faults. Both must end in the same error line and start nothing after it.
    /// </summary>
    [Theory]
    [InlineData(ScriptedOutcome.Completed)]
    [InlineData(ScriptedOutcome.Faulted)]
    public void Dependencies_still_unavailable_after_the_fix_stop_the_chain_with_the_status_name(ScriptedOutcome fixOutcome)
    {
        using var game = new ServicesGame(script: clients =>
        {
            var dependencies = (FakeDependencyChecker)clients.Dependencies;
            dependencies.Status = DependencyStatus.UnavailablePermission;
            dependencies.FixOutcome = fixOutcome;
        });
        game.WaitForChainEnd();
        // Extra frames give anything wrongly started a chance to show before the checks that
        // nothing ran.
        game.Host.Steps(5);

        Assert.Contains("ERROR: Could not resolve all hosted service dependencies: UnavailablePermission", game.Lines);
        // The error line is not one of ChainLines, so the filtered list is empty even though the
        // log has that line.
        Assert.Empty(game.Only(ChainLines));
        Assert.Empty(game.Analytics.CollectionSwitches);
        Assert.Empty(game.Remote.Defaults);
        Assert.Empty(game.Remote.Fetches);
        Assert.Equal(0, game.Messaging.MessageHandlerCount);
        Assert.Equal(0, game.Messaging.StartCount);
    }

    /// <summary>
    /// Each row holds a name for the failure message, how the fetch task ends, the fetch info
    /// reported afterwards, and the lines expected after "Fetching data...". Task and info vary
    /// separately: in the "failed" row the task completes while the info says Failed, so the
    /// failure line is followed by "Fetch completed successfully!".
    /// </summary>
    public static TheoryData<string, ScriptedOutcome, ConfigInfo, string[]> FetchEndings => new()
    {
        { "canceled", ScriptedOutcome.Canceled, ConfigInfo.Succeeded, ["Latest Fetch call still pending.", "Fetch canceled."] },
        { "faulted", ScriptedOutcome.Faulted, ConfigInfo.Succeeded, ["Latest Fetch call still pending.", "Fetch encountered an error."] },
        { "pending", ScriptedOutcome.Completed, ConfigInfo.Initial,
            ["Latest Fetch call still pending.", "Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"] },
        { "failed", ScriptedOutcome.Completed, ConfigInfo.Failed,
            ["Fetch failed for unknown reason", "Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"] },
        { "failed for no reason", ScriptedOutcome.Completed, new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue),
            ["Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"] },
        { "throttled", ScriptedOutcome.Completed, ConfigInfo.ThrottledUntil(new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc)),
            ["Fetch throttled until 2031-02-03 04:05:06 UTC", "Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"] },
    };

    /// <summary>
    /// No row here is a completed fetch with Succeeded info, so none may activate. The completed
    /// rows still go on to apply values, but those are the defaults: ads_status is 1 remotely and
    /// the line still says FALSE. The test with only the defaults covers the activated case.
    /// </summary>
    [Theory]
    [MemberData(nameof(FetchEndings))]
    public void Each_fetch_ending_writes_its_lines_and_only_an_activated_success_reads_remote_values(
        string ending, ScriptedOutcome outcome, ConfigInfo info, string[] expected)
    {
        using var game = new ServicesGame(remote: remote =>
        {
            remote.FetchOutcome = outcome;
            remote.InfoAfterFetch = info;
            // Would switch ads and the prompt on if they were ever activated.
            remote.RemoteValues["ads_status"] = 1L;
            remote.RemoteValues["android_version"] = 99.0;
        });
        game.WaitForChainEnd();
        game.Host.Steps(5);

        // Keeps the chain's lines, drops those before the fetch, and Skip(1) drops "Fetching
        // data..." itself. What is left starts with the first line the ending wrote.
        var fetchLines = game.Lines
            .Where(l => ChainLines.Contains(l) || l.StartsWith("Fetch throttled until ", StringComparison.Ordinal))
            .SkipWhile(l => l != "Fetching data...").Skip(1).ToArray();
        // Compared through Assert.True so that a failure names the row and shows the lines that
        // were written.
        Assert.True(expected.SequenceEqual(fetchLines), ending + ": " + string.Join(" | ", fetchLines));
        Assert.Equal(0, game.Remote.ActivateCount);
        Assert.False(game.Services.updatePanel.ActiveSelf);
        Assert.Empty(game.Ads.Created);
    }

    [Fact]
    public void The_fetch_continuation_runs_on_the_frame_loop()
    {
        using var game = new ServicesGame(remote: remote => remote.Gate.Hold = true);
        game.StepUntil(() => game.Remote.Gate.WaitingCount == 1);

        game.Remote.Gate.Release();
        // Waits without stepping: a step would run the queued continuation and leave nothing to
        // observe. Once work is pending and the line is still absent, the continuation has been
        // queued rather than run on the completing thread.
        Assert.True(SpinWait.SpinUntil(() => game.Host.Engine.Dispatcher.HasPending, TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain("Fetch completed successfully!", game.Lines);

        game.Host.Step();
        Assert.Equal(["Fetch completed successfully!", "Ambrel status = FALSE", "Ad show status = FALSE"], game.Lines.TakeLast(3));
    }

    [Fact]
    public void A_component_destroyed_before_the_fetch_ends_applies_nothing()
    {
        using var game = new ServicesGame(remote: remote => remote.Gate.Hold = true);
        game.StepUntil(() => game.Remote.Gate.WaitingCount == 1);
        // Destroyed while the fetch is still held, so the answer can only arrive after the
        // component is gone.
        game.Services.GameObject.Destroy();
        game.Host.Step();

        game.Remote.Gate.Release();
        game.Host.Steps(3);
        // There is no expected line to wait for, so a short sleep lets the released answer arrive,
        // and the frames after it would run whatever it queued. Checking at once could pass merely
        // because the answer was late.
        Thread.Sleep(50);
        game.Host.Steps(3);

        Assert.DoesNotContain("Fetch completed successfully!", game.Lines);
        // A chain that ends normally leaves one message handler; here none may remain, and
        // messaging has been stopped once.
        Assert.Equal(0, game.Messaging.MessageHandlerCount);
        Assert.Equal(1, game.Messaging.StopCount);
    }
}
