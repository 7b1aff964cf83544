namespace Spadework.SceneSetup;

/// <summary>The names of the card backs and felt colours a player can choose, in the order of their numbers in the settings.</summary>
public static class TableLooks
{
    public static readonly IReadOnlyList<string> BackNames = new[] { "Navy lattice", "Crimson stripes", "Forest rings" };

    public static readonly IReadOnlyList<string> FeltNames = new[] { "Green", "Blue", "Wine" };
}
