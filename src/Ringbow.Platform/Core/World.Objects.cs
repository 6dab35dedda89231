using System.Numerics;

namespace Ringbow.Platform;

public sealed partial class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<int, SceneObject> _byInstance = new();
    private int _nextInstanceId = 1000;
    private int _building;

    /// <summary>Every object of the scene, in creation order (scene build order, then creation of copies).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Creates an empty object. Inside a scene build or a template build it goes live with the rest of
    /// the tree; elsewhere it is live (and woken) at once.
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, _nextInstanceId++);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        _objects.Add(obj);
        _byInstance[obj.InstanceId] = obj;
        if (_building == 0) GoLive(_objects.Count - 1);
        return obj;
    }

    /// <summary>Runs a builder whose objects go live together when it returns (scene and template builds).</summary>
    public T Build<T>(Func<T> builder)
    {
        int first = _objects.Count;
        _building++;
        T result;
        try { result = builder(); }
        finally { _building--; }
        if (_building == 0) GoLive(first);
        return result;
    }

    /// <summary>
    /// Creates a copy of a template at a position and rotation. Its wake hooks run before this returns;
    /// its start hooks run before its first frame step, so calls made on it right away come first.
    /// <paramref name="beforeWake"/> sees the built tree before any hook runs (the network sets a copy's owner there).
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null,
        Action<SceneObject>? beforeWake = null)
    {
        int first = _objects.Count;
        _building++;
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent is not null) root.Transform.SetParent(parent.Transform, keepWorldPose: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            beforeWake?.Invoke(root);
        }
        finally { _building--; }
        if (_building == 0) GoLive(first);
        return root;
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    private void GoLive(int first)
    {
        for (int i = first; i < _objects.Count; i++) _objects[i].Live = true;
        int end = _objects.Count;
        for (int i = first; i < end; i++)
        {
            var obj = _objects[i];
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) WakeObject(obj);
        }
    }

    private void WakeObject(SceneObject obj)
    {
        var comps = obj.Components;
        for (int k = 0; k < comps.Count; k++) Wake(comps[k]);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Timers.Prepare(c.GetType());
            Guard(c, "wake", static x => x.OnWake());
        }
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued || !c.Enabled) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    internal void NoteAdded(Component c)
    {
        if (c.Object.ActiveInHierarchy) Wake(c);
    }

    internal void NoteEnabled(Component c)
    {
        if (c.Object.Live && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed) Wake(c);
    }

    internal void NoteActivated(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        WakeObject(obj);
        foreach (var child in obj.Transform.Children)
            if (child.Object.ActiveSelf) NoteActivated(child.Object);
    }

    // ---- finding ----

    /// <summary>The first active object with this name, in creation order, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>
    /// The first active object with this name, as <see cref="Find"/>; where there is none it throws a
    /// <see cref="MissingPartException"/> naming the scene and the object.
    /// </summary>
    public SceneObject Require(string name) => Find(name) ?? throw new MissingPartException(ActiveSceneName, name);

    /// <summary>The first active object with this tag, in creation order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Every active object with this tag, in creation order, appended to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
    }

    public SceneObject? FindByInstanceId(int id)
        => _byInstance.TryGetValue(id, out var o) && !o.IsDestroyed ? o : null;

    /// <summary>The first component of a type on any active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- destroying ----

    /// <summary>Destroys an object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
        foreach (var child in obj.Transform.Children) Destroy(child.Object);
    }

    /// <summary>Destroys an object after a delay in seconds (at the end of the frame it falls due in).</summary>
    public void Destroy(SceneObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delay <= 0f) { Destroy(obj); return; }
        Timers.ScheduleDestroy(obj, delay);
    }

    private void FlushDestroys()
    {
        // Hooks run during the flush may destroy more; loop until the list settles.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var obj = _pendingDestroy[i];
            foreach (var c in obj.Components)
                if (c.Awoken) Guard(c, "destroy", static x => x.OnDestroyed());
        }
        foreach (var obj in _pendingDestroy)
        {
            obj.IsDestroyed = true;
            obj.Live = false;
            _byInstance.Remove(obj.InstanceId);
            foreach (var c in obj.Components) Timers.Forget(c);
            if (obj.Transform.Parent is { } p && !p.Object.DestroyPending) obj.Transform.Detach();
        }
        _pendingDestroy.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
    }
}
