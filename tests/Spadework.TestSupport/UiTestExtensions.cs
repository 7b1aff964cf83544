using Spadework.Engine.Diagnostics;
using Spadework.Engine.Ui;

namespace Spadework.TestSupport;

public static class UiTestExtensions
{
    /// <summary>The label drawn on a button.</summary>
    public static string Label(this UiButton button) =>
        button.GameObject.GetComponentInChildren<UiText>()?.Text ?? "";

    /// <summary>
    /// The log lines that start with one of the prefixes, in order. The hosted services start up in the
    /// background of every test and write their own lines in between.
    /// </summary>
    public static List<string> Only(this CapturingLog log, params string[] prefixes) =>
        log.Lines.Where(line => prefixes.Any(p => line.StartsWith(p, StringComparison.Ordinal))).ToList();
}
