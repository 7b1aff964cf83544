using Spadework.Engine.Scene;

namespace Spadework.Ui;

/// <summary>Keeps its object on the <see cref="OpenLayers"/> while it is shown.</summary>
public sealed class ModalMember : Component
{
    public LayerKind kind;

    public static void On(GameObject layer, LayerKind kind) => layer.AddComponent<ModalMember>(m => m.kind = kind);

    protected override void OnEnable() => OpenLayers.Push(kind, GameObject);

    protected override void OnDisable() => OpenLayers.Pop(kind, GameObject);
}
