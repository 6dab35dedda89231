using Ringbow.Platform.Maths;
using Ringbow.Platform.Storage;

namespace Ringbow.Platform;

/// <summary>
/// One running game: its scene objects, clock, timers, physics, input, UI, settings and random numbers.
/// Nothing is shared between worlds, so several can run side by side in one process.
/// See the platform README for the order of work inside <see cref="Step"/>.
/// </summary>
public sealed partial class World
{
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _networkTemplates = new(StringComparer.Ordinal);
    private readonly List<Exception> _errors = new();
    private readonly HashSet<string> _faultsLogged = new(StringComparer.Ordinal);
    private int _errorCount;
    private readonly HashSet<string> _refusalsLogged = new(StringComparer.Ordinal);
    private readonly bool _rethrow;
    private string? _pendingScene;
    private double _physicsAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log;
        Seed = options.Seed;
        Random = new Rng(options.Seed);
        Decor = new Rng(options.Seed ^ 0x5EED_DEC0_5EED_DEC0UL);
        Settings = options.Settings ?? SettingsStore.InMemory(Log);
        Audio = options.Audio ?? new Audio.SilentAudio();
        _rethrow = options.RethrowHookErrors;
        PhysicsStep = options.PhysicsStep;
        Timers = new TimerQueue(this);
        Physics = new Physics.PhysicsWorld(this);
        Input = new Input.InputState();
        Ui = new UI.UiSystem(this);
        Network = new Network.OfflineSession();
    }

    public ILog Log { get; }

    /// <summary>The seed every random draw of this world comes from.</summary>
    public ulong Seed { get; }
    public Rng Random { get; }

    /// <summary>Random numbers for looks only (scenery), from the same seed but a stream of their own, so decoration never shifts the game's draws.</summary>
    public Rng Decor { get; }
    public SettingsStore Settings { get; }
    public Audio.IAudioService Audio { get; }
    public TimerQueue Timers { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Input.InputState Input { get; }
    public UI.UiSystem Ui { get; }
    public ScreenInfo Screen { get; } = new();
    public Network.INetworkSession Network { get; set; }

    /// <summary>Seconds since the world began, at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Length of the current frame in seconds.</summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    /// <summary>Number of the current frame, from 0.</summary>
    public long FrameCount { get; private set; }

    public float PhysicsStep { get; }

    /// <summary>Frames per second the game asks for; the window honours it, the headless runner ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>The first <see cref="KeptErrors"/> errors caught by the world: hook throws and refused physics values.</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    /// <summary>Every error caught by the world, including those beyond the kept list.</summary>
    public int ErrorCount => _errorCount;

    public const int KeptErrors = 1000;

    /// <summary>Called with each error as it is caught (crash reports, tests).</summary>
    public event Action<Exception>? ErrorCaught;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scene loads this world has made; a load of the same scene again counts too.</summary>
    public long SceneLoads { get; private set; }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (finite, zero or more).</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "a frame time must be finite and not negative");
        FrameTime = dt;
        Network.Poll(this);
        Ui.Layout();
        RunStarts();
        Ui.ProcessInput();
        RunStarts();
        _physicsAccumulator += dt;
        int steps = 0;
        while (_physicsAccumulator + 1e-7 >= PhysicsStep && steps < 8)
        {
            _physicsAccumulator -= PhysicsStep;
            Physics.Step(PhysicsStep);
            steps++;
        }
        if (steps == 8) _physicsAccumulator = 0;
        RunFrameSteps();
        Timers.RunDue();
        EndFrame();
        FrameCount++;
        Time += dt;
    }

    private void RunStarts()
    {
        // Start hooks may create objects whose start hooks also run before the frame steps.
        for (int guard = 0; _pendingStart.Count > 0 && guard < 64; guard++)
        {
            // The batch swaps with the queue, so neither list is made anew.
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.Object.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue;
                c.Started = true;
                Guard(c, "start", static x => x.OnStart());
            }
            _startBatch.Clear();
        }
    }

    private void RunFrameSteps()
    {
        int count = _objects.Count;
        for (int i = 0; i < count && i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            int n = comps.Count;
            for (int k = 0; k < n && k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.Started || !c.Enabled) continue;
                Guard(c, "frame step", static x => x.OnFrame());
            }
        }
    }

    private void EndFrame()
    {
        if (_pendingDestroy.Count > 0) FlushDestroys();
        Physics.FlushStructural();
        if (Settings.IsDirty) Settings.Save();
        if (_pendingScene is not null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            DoLoadScene(name);
        }
    }

    /// <summary>Runs a game hook, catching and logging what it throws unless the world was told to rethrow.</summary>
    internal void Guard<TArg>(Component c, string hook, Action<Component, TArg> call, TArg arg)
    {
        if (_rethrow) { call(c, arg); return; }
        try { call(c, arg); }
        catch (Exception ex) { Report(c, hook, ex); }
    }

    internal void Guard(Component c, string hook, Action<Component> call)
    {
        if (_rethrow) { call(c); return; }
        try { call(c); }
        catch (Exception ex) { Report(c, hook, ex); }
    }

    /// <summary>
    /// Runs a callback that comes from outside the frame's own work (a network event's handler) under
    /// the guard every hook runs under: a throw is logged with its cause and counted, and the caller goes on.
    /// </summary>
    public void Guarded(string what, Action call) => Guard("a " + what, call);

    /// <summary>Runs a callback that belongs to no component (a scene build), under the same guard.</summary>
    internal void Guard(string what, Action call)
    {
        if (_rethrow) { call(); return; }
        try { call(); }
        catch (Exception ex) { ReportError($"error in {what}", ex); }
    }

    private void Report(Component c, string hook, Exception ex)
        => ReportError($"error in {c.GetType().Name}.{hook} on '{c.Object.Name}'", ex);

    /// <summary>Logs an error with its real cause (not a reflection wrapper) and counts it.</summary>
    internal void ReportError(string where, Exception ex)
    {
        ex = RealCause(ex);
        Count(ex);
        Log.Error($"{where}: {ex.GetType().Name}: {ex.Message}");
    }

    /// <summary>
    /// Counts a refused value (a non-finite pose or velocity handed to a body); the first of each
    /// <paramref name="kind"/> is logged, later ones only counted.
    /// </summary>
    internal void ReportFault(string kind, string message)
    {
        var ex = new InvalidOperationException(message);
        Count(ex);
        if (_faultsLogged.Count < 256 && _faultsLogged.Add(kind)) Log.Error($"refused: {message}");
    }

    /// <summary>
    /// Remote calls whose handler refused their values (returned false): nothing was applied. Not an
    /// error of this game's code, so not in <see cref="ErrorCount"/>.
    /// </summary>
    public long CallsRefused { get; private set; }

    /// <summary>
    /// While a remote call runs: the actor number of the room member who sent it, or 0 when it is this
    /// client's own (a call to all runs here inside the send, and offline every call is). 0 outside a call.
    /// </summary>
    public int RemoteCallSender { get; internal set; }

    /// <summary>Counts a refused remote call; the first of each call is logged as a warning.</summary>
    internal void CountRefusedCall(string component, string method)
    {
        CallsRefused++;
        string key = component + "." + method;
        if (_refusalsLogged.Count < 256 && _refusalsLogged.Add(key))
            Log.Warning($"network: {key} refused a call's values; further refusals are only counted");
    }

    private void Count(Exception ex)
    {
        _errorCount++;
        if (_errors.Count < KeptErrors) _errors.Add(ex);
        ErrorCaught?.Invoke(ex);
    }

    private static Exception RealCause(Exception ex)
    {
        while (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        return ex;
    }

    // ---- scenes and templates ----

    public void RegisterScene(string name, Action<World> build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> SceneNames => _scenes.Keys;

    public void RegisterTemplate(ObjectTemplate template) => _templates[template.Name] = template;
    public ObjectTemplate? GetTemplate(string name) => _templates.TryGetValue(name, out var t) ? t : null;

    /// <summary>Registers a template that may also be network-spawned: it goes into the game's network manifest.</summary>
    public void RegisterNetworkTemplate(ObjectTemplate template)
    {
        RegisterTemplate(template);
        _networkTemplates.Add(template.Name);
    }

    /// <summary>Names of the templates that may be network-spawned, in ordinal order.</summary>
    public IReadOnlyCollection<string> NetworkTemplateNames => _networkTemplates;

    /// <summary>Asks for a scene load at the end of the current frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            Log.Warning($"scene '{name}' does not exist; staying in '{ActiveSceneName}'");
            return;
        }
        _pendingScene = name;
    }

    /// <summary>True from a <see cref="LoadScene"/> request until the load happens at the end of the frame.</summary>
    public bool SceneLoadPending => _pendingScene is not null;

    /// <summary>Loads a scene at once (start-up and tests); in game code use <see cref="LoadScene"/>.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"scene '{name}' does not exist", nameof(name));
        _pendingScene = null;
        DoLoadScene(name);
    }

    private void DoLoadScene(string name)
    {
        UnloadAll();
        ActiveSceneName = name;
        SceneLoads++;
        int first = _objects.Count;
        _building++;
        try { Guard($"the build of scene '{name}'", () => _scenes[name](this)); }
        finally { _building--; }
        GoLive(first);
        Ui.Refit();
        Physics.FlushStructural();
    }

    private void UnloadAll()
    {
        foreach (var obj in _objects)
        {
            obj.DestroyPending = true;
            foreach (var c in obj.Components)
                if (c.Awoken) Guard(c, "destroy", static x => x.OnDestroyed());
        }
        foreach (var obj in _objects)
        {
            obj.IsDestroyed = true;
            obj.Live = false;
        }
        _objects.Clear();
        _byInstance.Clear();
        _pendingDestroy.Clear();
        _pendingStart.Clear();
        Timers.Clear();
        Physics.Clear();
        Ui.Clear();
    }
}
