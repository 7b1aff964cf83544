using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>
/// The focus scopes from the menu or the table up to the layer in front, each with the control focused in it.
/// A layer that comes in front is a new scope over the one that opened it; when it goes, the opener's scope is in
/// front again with the focus it had. A new menu or table starts afresh, with nothing below it.
/// </summary>
internal sealed class FocusScopes
{
    private readonly List<(GameObject? Root, Component? Focused)> scopes = new(4);

    /// <summary>The object of the scope in front; null before any, or for an ad not drawn in the scene.</summary>
    public GameObject? Root => scopes.Count == 0 ? null : scopes[^1].Root;

    /// <summary>The control focused in the scope in front.</summary>
    public Component? Focused
    {
        get => scopes.Count == 0 ? null : scopes[^1].Focused;
        set
        {
            if (scopes.Count > 0) scopes[^1] = (scopes[^1].Root, value);
        }
    }

    /// <summary>Brings the scope of <paramref name="root"/> in front; true when it comes in front afresh (not as an opener coming back).</summary>
    public bool Enter(GameObject? root, bool layer)
    {
        if (scopes.Count > 0 && scopes[^1].Root == root) return false;
        for (int i = scopes.Count - 2; i >= 0; i--)
        {
            if (scopes[i].Root != root) continue;
            scopes.RemoveRange(i + 1, scopes.Count - i - 1);
            return false;
        }
        if (!layer) scopes.Clear();
        scopes.Add((root, null));
        return true;
    }
}
