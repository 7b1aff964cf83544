using Spadework.Engine.Scene;

namespace Spadework.SceneSetup.Layout;

/// <summary>
/// Runs a layout for an object whenever its screen takes a new shape: when it is added, each time the object
/// is shown after the screen changed, and when the screen's size changes while it is shown. Hidden objects cost nothing.
/// Use <see cref="On"/> to give any panel or group a layout of its own.
/// </summary>
public sealed class Fluid : Component
{
    private Action<ScreenFrame>? _layout;
    private ScreenFrame _applied;

    /// <summary>Lays the object out now and from then on whenever the screen changes.</summary>
    public static Fluid On(GameObject target, Action<ScreenFrame> layout)
    {
        var fluid = target.GetComponent<Fluid>() ?? target.AddComponent<Fluid>();
        fluid._layout += layout;
        fluid.Apply();
        return fluid;
    }

    protected override void Awake() => Engine.Screen.Resized += OnResized;

    protected override void OnDestroy() => Engine.Screen.Resized -= OnResized;

    protected override void OnEnable() => Apply();

    private void OnResized()
    {
        if (GameObject.ActiveInHierarchy && ScreenFrame.Of(Engine.Screen) != _applied) Apply();
    }

    /// <summary>Lays out again now, for the screen as it is.</summary>
    public void Apply()
    {
        _applied = ScreenFrame.Of(Engine.Screen);
        _layout?.Invoke(_applied);
    }
}
