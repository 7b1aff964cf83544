using System.Collections;
using Spadework.Engine.Diagnostics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Timing;

namespace Spadework.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
/// Lifecycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: when the component is added. Inside a template or scene build it runs once the
/// whole tree is built, so fields bound by the builder are already set.</item>
/// <item><see cref="OnEnable"/>: right after Awake when the component is enabled and its object active in the
/// hierarchy; again whenever it becomes enabled and active after being disabled.</item>
/// <item><see cref="Start"/>: on the first frame after creation in which it is enabled and active,
/// before any <see cref="IUpdatable.Update"/> of that frame.</item>
/// <item><see cref="IUpdatable.Update"/>: every frame while enabled and active (opt in by implementing the interface).</item>
/// <item><see cref="OnDisable"/>: when it stops being enabled and active, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which its object was destroyed.</item>
/// </list>
/// Sequences started on a component end when its object is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    private GameObject _gameObject = null!;
    private GameEngine _engine = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _engine = value.Scene.Engine;
        }
    }

    public GameEngine Engine => _engine;

    /// <summary>The engine's debug log.</summary>
    protected IDebugLog Debug => _engine.Log;

    internal bool Awoken;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool EnableCalled;
    internal long CreatedFrame;
    internal IUpdatable? Updatable;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (SetDrawn(ref _enabled, value)) RefreshEnabledState();
        }
    }

    /// <summary>
    /// The one way a drawn property is set: stores the value and, only when it differs, marks the frame as
    /// changed so the window draws it. Returns whether it changed.
    /// </summary>
    protected bool SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        Engine.MarkVisualChange();
        return true;
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Right after the object was moved under another parent.</summary>
    protected virtual void OnTransformParentChanged() { }

    internal void CallParentChanged() => Guard(Step.OnTransformParentChanged);

    internal void CallAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Guard(Step.Awake);
        RefreshEnabledState();
    }

    internal void CallStart()
    {
        Started = true;
        Guard(Step.Start);
    }

    internal void CallDestroy()
    {
        if (EnableCalled)
        {
            EnableCalled = false;
            Guard(Step.OnDisable);
        }
        Guard(Step.OnDestroy);
    }

    internal void RefreshEnabledState()
    {
        if (!Awoken || GameObject.IsDestroyed) return;
        bool shouldBeEnabled = IsActiveAndEnabled;
        if (shouldBeEnabled && !EnableCalled)
        {
            EnableCalled = true;
            // A component set aside while hidden gets its first run once it is shown.
            if (!Started) GameObject.Scene.QueueStart(this);
            Guard(Step.OnEnable);
        }
        else if (!shouldBeEnabled && EnableCalled)
        {
            EnableCalled = false;
            Guard(Step.OnDisable);
        }
    }

    private enum Step
    {
        Awake,
        Start,
        OnEnable,
        OnDisable,
        OnDestroy,
        OnTransformParentChanged,
    }

    // One step of the lifecycle, its failure logged; called by name rather than through a delegate, which would be
    // made anew at every call (objects are shown, hidden and moved between parents all game long).
    private void Guard(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: Awake(); break;
                case Step.Start: Start(); break;
                case Step.OnEnable: OnEnable(); break;
                case Step.OnDisable: OnDisable(); break;
                case Step.OnDestroy: OnDestroy(); break;
                default: OnTransformParentChanged(); break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"{GetType().Name}.{step} on \"{GameObject.Name}\" failed: {e}");
        }
    }

    /// <summary>Starts a timed sequence owned by this component. Its first step runs at once.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Ends every sequence (and delayed call) owned by this component.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>
    /// Calls the parameterless method of this component with the given name after a delay. The names a
    /// component answers to are the ones its <see cref="DelayedCallNamed"/> lists.
    /// </summary>
    public SequenceHandle Invoke(string methodName, float delaySeconds) => Engine.Sequences.Invoke(this, methodName, delaySeconds);

    /// <summary>
    /// The method a delayed call by this name runs, or null when the component has no such method. Listed
    /// by each component rather than looked up by reflection, so it survives trimming and native code.
    /// </summary>
    protected virtual Action? DelayedCallNamed(string methodName) => null;

    internal Action? FindDelayedCall(string methodName) => DelayedCallNamed(methodName);

    /// <summary>Destroys an object at the end of the current frame.</summary>
    protected static void Destroy(GameObject target) => target.Destroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}

/// <summary>Opt-in per-frame step.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>Receives a tap (press and release on the same object) through the object's enabled tap area.</summary>
public interface ITapHandler
{
    void OnTap();
}
