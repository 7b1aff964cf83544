namespace Spadework.Engine.Scene;

/// <summary>A recipe for an object tree; creating from it builds a fresh tree each time.</summary>
public sealed class Template
{
    private readonly Func<SceneGraph, GameObject> _build;

    public Template(string name, Func<SceneGraph, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject BuildTree(SceneGraph scene) => _build(scene);

    public override string ToString() => Name;
}
