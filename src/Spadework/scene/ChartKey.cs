using Spadework.Engine.Graphics;

namespace Spadework.SceneSetup;

/// <summary>
/// What the statistics chart's colours mean: the legend is built from these entries, and each bar takes the colour
/// of the entry its game belongs to. A new way to colour the games is a new entry here and a rule in the view.
/// </summary>
public static class ChartKey
{
    public sealed record Entry(string Label, Color Colour);

    public static readonly Entry Gain = new("0 or above", Theme.Emerald);
    public static readonly Entry Loss = new("Below 0", Theme.Ruby);
    public static readonly Entry Latest = new("Latest game", Theme.Gold);
    public static readonly Entry Expert = new("Vs Expert", Theme.ExpertGain);

    public static readonly IReadOnlyList<Entry> Entries = new[] { Gain, Loss, Latest, Expert };
}
