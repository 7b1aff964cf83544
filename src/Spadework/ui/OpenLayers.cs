using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>The layers that can stand over the menu or the table, lowest first: a layer of a later kind is always drawn and reached over an earlier one.</summary>
public enum LayerKind
{
    /// <summary>An overlay panel under the single-overlay rule (settings, statistics, escape, bid, score, winner, last trick).</summary>
    Overlay,

    /// <summary>How to play: over every panel, outside the single-overlay rule.</summary>
    Rules,

    UpdatePrompt,
    PromotionPanel,
    Interstitial,
}

/// <summary>One shown layer: its kind and its object (none for an ad the ad client does not draw in the scene).</summary>
public readonly record struct ModalEntry(LayerKind Kind, GameObject? Root);

/// <summary>
/// What stands over the menu or the table now, kept where the layers are shown and hidden: each panel, the update
/// prompt and the promotion panel carry a <see cref="ModalMember"/> that pushes them when shown and pops them when
/// hidden, and the ad manager pushes and pops the interstitial. Ordered by kind, then by when they were shown; the
/// last entry is in front. <see cref="Changed"/> is raised for every change, and when the open overlay panel's name
/// (<see cref="UIManager.currentlyActivePanel"/>) changes.
/// </summary>
public static class OpenLayers
{
    private static readonly List<ModalEntry> entries = new(8);

    public static IReadOnlyList<ModalEntry> Entries => entries;

    /// <summary>The layer in front; null when nothing stands over the menu or the table.</summary>
    public static ModalEntry? Top => entries.Count == 0 ? null : entries[^1];

    public static event Action? Changed;

    public static bool Contains(GameObject root)
    {
        foreach (var entry in entries)
            if (entry.Root == root) return true;
        return false;
    }

    public static bool Has(LayerKind kind)
    {
        foreach (var entry in entries)
            if (entry.Kind == kind) return true;
        return false;
    }

    public static void Push(LayerKind kind, GameObject? root)
    {
        var entry = new ModalEntry(kind, root);
        if (entries.Contains(entry)) return;
        int at = entries.Count;
        while (at > 0 && entries[at - 1].Kind > kind) at--;
        entries.Insert(at, entry);
        Changed?.Invoke();
    }

    public static void Pop(LayerKind kind, GameObject? root)
    {
        if (entries.Remove(new ModalEntry(kind, root))) Changed?.Invoke();
    }

    /// <summary>Tells the listeners that the open overlay panel's name changed.</summary>
    internal static void RaiseChanged() => Changed?.Invoke();

    internal static void Reset()
    {
        entries.Clear();
        Changed = null;
    }
}
