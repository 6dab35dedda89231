namespace Ringbow.Platform;

/// <summary>A named, tagged object of the scene with a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(World world, string name, int instanceId)
    {
        World = world;
        Name = name;
        InstanceId = instanceId;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    private string _tag = "Untagged";

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            // Which trigger pairs the physics keeps can depend on the tag.
            if (Live) World.Physics.TagChanged(this);
        }
    }

    /// <summary>Unique among the live objects of one world; not shared between worlds.</summary>
    public int InstanceId { get; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    /// <summary>True from the moment a destroy is asked for until the object is gone.</summary>
    public bool DestroyRequested => DestroyPending || IsDestroyed;
    internal bool Live;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (active && Live) World.NoteActivated(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T { Object = this };
        _components.Add(c);
        if (Live) World.NoteAdded(c);
        return c;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// The first component assignable to <typeparamref name="T"/>; where there is none it throws a
    /// <see cref="MissingPartException"/> naming the scene, this object and the component.
    /// </summary>
    public T Require<T>() where T : class
        => GetComponent<T>() ?? throw new MissingPartException(World.ActiveSceneName, Name, typeof(T).Name);

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => $"{Name} #{InstanceId}";
}
