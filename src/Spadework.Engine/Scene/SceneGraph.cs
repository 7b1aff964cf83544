using Spadework.Engine.Hosting;

namespace Spadework.Engine.Scene;

/// <summary>
/// The objects of the running scene and the bookkeeping of their components' lifecycle.
/// Lists are never changed while the engine loops over them: additions and removals are applied between loops.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _updatables = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _destroyBatch = new();
    private int _buildDepth;
    private long _creationCounter;
    private bool _updatablesDirty;

    internal SceneGraph(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }

    public string Name { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Number of live objects in the scene, destroyed ones excluded; used by leak checks.</summary>
    public int ObjectCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _roots.Count; i++) count += CountTree(_roots[i]);
            return count;
        }
    }

    private static int CountTree(GameObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += CountTree(o.GetChild(i));
        return n;
    }

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>Creates an empty, active object, as a root or under a parent (keeping local values).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        _roots.Add(obj);
        if (parent != null) obj.SetParent(parent, worldPositionStays: false);
        Engine.MarkVisualChange();
        return obj;
    }

    /// <summary>
    /// Runs a builder with Awake deferred until the whole tree is built, so components see the fields
    /// the builder bound after adding them.
    /// </summary>
    public T Build<T>(Func<T> builder)
    {
        _buildDepth++;
        try
        {
            return builder();
        }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0) FlushAwake();
        }
    }

    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        var root = Build(() => template.BuildTree(this));
        if (parent != null) root.SetParent(parent, worldPositionStays: false);
        return root;
    }

    private void FlushAwake()
    {
        // Awake may itself add components; keep going until nothing is left.
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var c in batch)
                if (!c.GameObject.IsDestroyed) c.CallAwake();
        }
    }

    /// <summary>Every live UI layer, for input routing and drawing without walking the scene.</summary>
    public IReadOnlyList<Ui.UiCanvas> Canvases => _canvases;

    /// <summary>Every live tap area.</summary>
    public IReadOnlyList<Input.BoxTapArea> TapAreas => _tapAreas;

    private readonly List<Ui.UiCanvas> _canvases = new();
    private readonly List<Input.BoxTapArea> _tapAreas = new();

    /// <summary>Moves on whenever a UI layer is added or removed or its drawing order changes.</summary>
    internal long CanvasOrderVersion { get; private set; }

    internal void CanvasOrderChanged() => CanvasOrderVersion++;

    internal void RegisterComponent(Component component)
    {
        if (component is Ui.UiCanvas canvas)
        {
            _canvases.Add(canvas);
            CanvasOrderChanged();
        }
        else if (component is Input.BoxTapArea area) _tapAreas.Add(area);
        component.CreatedFrame = Engine.Time.Frame;
        component.Updatable = component as IUpdatable;
        QueueStart(component);
        if (component.Updatable != null)
        {
            _updatables.Add(component);
        }
        if (_buildDepth > 0) _pendingAwake.Add(component);
        else component.CallAwake();
    }

    internal void UnregisterComponent(Component component)
    {
        if (component is Ui.UiCanvas canvas)
        {
            _canvases.Remove(canvas);
            CanvasOrderChanged();
        }
        else if (component is Input.BoxTapArea area) _tapAreas.Remove(area);
        if (component.Updatable != null) _updatablesDirty = true;
        Engine.Sequences.StopAll(component);
    }

    internal void AddRoot(GameObject obj) => _roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => GameObject.RemoveSame(_roots, obj);

    internal void QueueDestroy(GameObject obj) => _destroyQueue.Add(obj);

    // ---- frame phases ----

    /// <summary>Queues a component for its first run (again, when it was set aside while hidden).</summary>
    internal void QueueStart(Component component)
    {
        if (!component.QueuedForStart)
        {
            component.QueuedForStart = true;
            _pendingStart.Add(component);
        }
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        long frame = Engine.Time.Frame;
        _startBatch.Clear();
        for (int i = _pendingStart.Count - 1; i >= 0; i--)
        {
            var c = _pendingStart[i];
            if (c.CreatedFrame >= frame || !c.Awoken) continue;
            // Hidden or disabled components leave the queue; becoming enabled and shown queues them again,
            // so hidden panels cost nothing per frame.
            _pendingStart.RemoveAt(i);
            c.QueuedForStart = false;
            if (!c.GameObject.IsDestroyed && c.IsActiveAndEnabled) _startBatch.Add(c);
        }
        for (int i = _startBatch.Count - 1; i >= 0; i--)
        {
            var c = _startBatch[i];
            if (!c.GameObject.IsDestroyed) c.CallStart();
        }
        _startBatch.Clear();
    }

    /// <summary>How many per-frame updates have run so far, over every component: what a frame with nothing to do should leave unchanged.</summary>
    public long UpdatesRun { get; private set; }

    internal void RunUpdates()
    {
        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (!c.Started || !c.IsActiveAndEnabled || c.GameObject.IsDestroyPending) continue;
            UpdatesRun++;
            try
            {
                c.Updatable!.Update();
            }
            catch (Exception e)
            {
                Engine.Log.LogError($"{c.GetType().Name}.Update on \"{c.GameObject.Name}\" failed: {e}");
            }
        }
        if (_updatablesDirty)
        {
            _updatables.RemoveAll(c => c.GameObject.IsDestroyed);
            _updatablesDirty = false;
        }
    }

    internal void RunDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch)
            {
                if (obj.IsDestroyed) continue;
                obj.CompleteDestroy();
                obj.DetachAfterDestroy();
            }
            Engine.MarkVisualChange();
        }
        if (_updatablesDirty)
        {
            _updatables.RemoveAll(c => c.GameObject.IsDestroyed);
            _updatablesDirty = false;
        }
    }

    /// <summary>Destroys every root that does not survive scene loads.</summary>
    internal void DestroyNonPersistentRoots()
    {
        foreach (var root in _roots.ToArray())
            if (!root.DontDestroyOnLoad) root.Destroy();
    }

    // ---- queries ----

    /// <summary>Finds an object by an absolute path of names from a root, for example "Canvas/Panel/Text".</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            if (root.Name != parts[0] || root.IsDestroyed) continue;
            if (parts.Length == 1) return root;
            var found = root.Find(parts[1]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object with the name, depth-first in hierarchy order.</summary>
    public GameObject? FindByName(string name) => FindFirst(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The first active object carrying the tag.</summary>
    public GameObject? FindWithTag(string tag) => FindFirst(o => o.Tag == tag && o.ActiveInHierarchy);

    public GameObject? FindFirst(Func<GameObject, bool> match)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, match);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, Func<GameObject, bool> match)
    {
        if (obj.IsDestroyed) return null;
        if (match(obj)) return obj;
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var found = FindIn(obj.GetChild(i), match);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of a type, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(results);
        return results;
    }

    /// <summary>Visits live objects depth-first in hierarchy order without allocating.</summary>
    public void Visit<TState>(ref TState state, VisitAction<TState> visit)
    {
        for (int i = 0; i < _roots.Count; i++) VisitTree(_roots[i], ref state, visit);
    }

    private static void VisitTree<TState>(GameObject obj, ref TState state, VisitAction<TState> visit)
    {
        if (obj.IsDestroyed) return;
        if (!visit(obj, ref state)) return;
        for (int i = 0; i < obj.ChildCount; i++) VisitTree(obj.GetChild(i), ref state, visit);
    }
}

/// <summary>Return false to skip the object's children.</summary>
public delegate bool VisitAction<TState>(GameObject obj, ref TState state);
