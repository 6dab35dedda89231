namespace Ringbow.Platform;

/// <summary>
/// Behaviour attached to a scene object. The world calls the wake hook when the component's object
/// first becomes live and active, the start hook once before its first frame step, the frame step
/// once per frame while active and enabled, and the contact and trigger hooks around physics steps.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;

    /// <summary>A disabled component gets no start hook, frame step or physics hooks; its timers still run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) World.NoteEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Object.ActiveInHierarchy && !Object.IsDestroyed;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>This object's component of type <typeparamref name="T"/>, or a <see cref="MissingPartException"/> naming it.</summary>
    public T Require<T>() where T : class => Object.Require<T>();

    protected internal virtual void OnWake() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnContactBegin(Physics.Collider other) { }
    protected internal virtual void OnContactStay(Physics.Collider other) { }
    protected internal virtual void OnContactEnd(Physics.Collider other) { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Calls this component's parameterless method <paramref name="method"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string method, float delay) => World.Timers.Schedule(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string method, float delay, float interval)
        => World.Timers.Schedule(this, method, delay, MathF.Max(interval, 0f));

    /// <summary>Cancels this component's delayed calls (all of them, or those of one method).</summary>
    public void CancelInvoke(string? method = null) => World.Timers.Cancel(this, method);

    public bool IsInvoking(string method) => World.Timers.IsPending(this, method);
}
