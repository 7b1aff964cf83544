using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spadework.Engine.Scene;

/// <summary>
/// A node of the scene: name, tag, visibility, place in the hierarchy, 2D transform and components.
/// Rotation is in degrees about the z axis; z positions are carried but do not affect drawing.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    // Local to world and its inverse, kept until this object or one above it moves (many hit tests a frame ask for
    // them, while only the cards in flight move). A kept matrix means every object above keeps its own too, so a
    // move marks the objects below it only as far as one that is already marked.
    private Matrix3x2 _localToWorld;
    private Matrix3x2 _worldToLocal;
    private bool _worldKept;
    private bool _inverseKept;
    private bool _invertible;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private string _name;

    internal GameObject(SceneGraph scene, string name)
    {
        Scene = scene;
        _name = name;
        CreationIndex = scene.NextCreationIndex();
    }

    public SceneGraph Scene { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    internal long CreationIndex { get; }

    /// <summary>Survives scene loads (the services that live for the whole run).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public int ChildCount => _children.Count;

    public GameObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The UI components the pointer's hit test reads; null when the object has none.</summary>
    internal Input.HitParts? HitParts { get; set; }

    /// <summary>How many components that could catch taps this object and everything under it hold: the hit test skips what holds none.</summary>
    internal int TapCatchers { get; private set; }

    private static void CountCatchers(GameObject? from, int count)
    {
        for (var o = from; o != null; o = o.Parent) o.TapCatchers += count;
    }

    /// <summary>True once destruction has completed at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment <see cref="Destroy"/> is called until the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Neither destroyed nor waiting to be.</summary>
    public bool IsAlive => !IsDestroyed && !IsDestroyPending;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown: this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.Engine.MarkVisualChange();
        RefreshActiveInHierarchy();
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    private void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves this object under a new parent (null: a root of the scene). With <paramref name="worldPositionStays"/>
    /// the object keeps its world position; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        Vector3 world = WorldPosition;
        float worldRotation = WorldRotation;
        if (Parent != null) RemoveSame(Parent._children, this);
        else Scene.RemoveRoot(this);
        CountCatchers(Parent, -TapCatchers);

        Parent = parent;
        Moved();
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);
        CountCatchers(parent, TapCatchers);

        if (worldPositionStays)
        {
            WorldPosition = world;
            _localRotation = worldRotation - (parent?.WorldRotation ?? 0f);
            Moved();
        }
        Scene.Engine.MarkVisualChange();
        RefreshActiveInHierarchy();
        for (int k = 0; k < _components.Count; k++) _components[k].CallParentChanged();
    }

    /// <summary>Takes an object out of a list of objects by reference, without the general equality look-up per entry.</summary>
    internal static void RemoveSame(List<GameObject> list, GameObject item)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Finds a descendant by a relative path of names, for example "Canvas_Table/Text_UserTurnIndicator".</summary>
    public GameObject? Find(string path)
    {
        GameObject? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The first direct child with this name.</summary>
    public GameObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    public bool IsChildOf(GameObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            Moved();
            Scene.Engine.MarkVisualChange();
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value) return;
            _localRotation = value;
            Moved();
            Scene.Engine.MarkVisualChange();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            Moved();
            Scene.Engine.MarkVisualChange();
        }
    }

    public float WorldRotation => _localRotation + (Parent?.WorldRotation ?? 0f);

    /// <summary>Local to world, as a 2D affine matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldKept) return _localToWorld;
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
            _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
            _worldKept = true;
            return _localToWorld;
        }
    }

    /// <summary>World to local (the inverse of <see cref="LocalToWorld"/>); false when a zero scale leaves none.</summary>
    internal bool TryWorldToLocal(out Matrix3x2 worldToLocal)
    {
        // A kept inverse means a kept matrix: a move drops both.
        if (!_inverseKept)
        {
            _invertible = Matrix3x2.Invert(LocalToWorld, out _worldToLocal);
            _inverseKept = true;
        }
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    /// <summary>This object's place, rotation, scale or parent changed: its matrices and those of everything under it are stale.</summary>
    private void Moved()
    {
        if (!_worldKept) return;
        _worldKept = false;
        _inverseKept = false;
        for (int i = 0; i < _children.Count; i++) _children[i].Moved();
    }

    public Vector3 WorldPosition
    {
        get
        {
            if (Parent == null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), Parent.LocalToWorld);
            return new Vector3(p.X, p.Y, _localPosition.Z);
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            if (!Parent.TryWorldToLocal(out var inverse))
                throw new InvalidOperationException($"Parent of \"{Name}\" has a zero scale.");
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(p.X, p.Y, value.Z);
        }
    }

    /// <summary>The product of the scales from the root down to this object (rotation ignored).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(_localScale.X, _localScale.Y);
            return Parent == null ? s : s * Parent.LossyScale;
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component and lets the caller bind its fields before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> bind) where T : Component, new()
    {
        var component = new T();
        bind(component);
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        component.GameObject = this;
        _components.Add(component);
        if (Input.HitParts.Note(this, component)) CountCatchers(this, 1);
        Scene.RegisterComponent(component);
    }

    public T? GetComponent<T>() where T : class
    {
        if (SealedKind<T>.Is)
        {
            // Nothing derives from a sealed type: comparing the exact type finds the same component as "is T",
            // without the general type check per component.
            var type = typeof(T);
            for (int i = 0; i < _components.Count; i++)
            {
                var component = _components[i];
                if (component.GetType() == type) return Unsafe.As<T>(component);
            }
            return null;
        }
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match) return match;
        return null;
    }

    private static class SealedKind<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public T GetRequiredComponent<T>() where T : class
        => GetComponent<T>() ?? throw new InvalidOperationException($"\"{Name}\" has no {typeof(T).Name}.");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match) results.Add(match);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results);
    }

    // ---- destruction ----

    /// <summary>Destroys this object and its descendants at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending) return;
        MarkPending();
        Scene.QueueDestroy(this);
    }

    private void MarkPending()
    {
        IsDestroyPending = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkPending();
    }

    internal void CompleteDestroy()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].CompleteDestroy();
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].CallDestroy();
            Scene.UnregisterComponent(_components[i]);
        }
        IsDestroyed = true;
        IsDestroyPending = false;
        _activeInHierarchy = false;
    }

    internal void DetachAfterDestroy()
    {
        if (Parent != null) RemoveSame(Parent._children, this);
        else Scene.RemoveRoot(this);
        CountCatchers(Parent, -TapCatchers);
        Parent = null;
        Moved();
    }

    public override string ToString() => Name;
}
