using System.Diagnostics;
using System.Net;
using System.Numerics;
using Ringbow.Game;
using Ringbow.Net.Client;
using Ringbow.Relay.Manifest;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.UI;
using Ringbow.Relay;

namespace Ringbow.Tests.Online;

/// <summary>One computer of a two-player game: a world of the game whose loading screen connects to the rig's server.</summary>
public sealed class Computer : IDisposable
{
    public Computer(string name, NetworkManifest manifest, string? server, RoomClientOptions? options, ulong seed)
    {
        Name = name;
        Log = new MemoryLog();
        World = new World(new WorldOptions { Seed = seed, Log = Log, RethrowHookErrors = true });
        Online = new OnlinePlay(manifest, options, server);
        GameContent.Register(World, Online);
        World.LoadSceneNow(scene_loading.Name);
    }

    public string Name { get; }
    public MemoryLog Log { get; }
    public World World { get; }
    public OnlinePlay Online { get; }
    public RoomClient Client => Online.Client!;
    public string Scene => World.ActiveSceneName;

    public void Type(string field, string text) => World.Find(field)!.GetComponent<UiInputField>()!.Text = text;
    public void Press(string button) => World.Find(button)!.GetComponent<UiButton>()!.Click();
    public string Text(string name) => World.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>Every room event this computer's client raised since the rig first saw the client, while <see cref="Hears"/>.</summary>
    public List<RoomEvent> Heard { get; } = new();
    private RoomClient? _heardFrom;

    /// <summary>Off for long runs: the events hold the objects they name, and a run of many would keep them all.</summary>
    public bool Hears { get; set; } = true;

    internal void Listen()
    {
        if (Online.Client is not { } c || c == _heardFrom) return;
        _heardFrom = c;
        c.Events += e => { if (Hears) Heard.Add(e); };
    }

    public SceneObject[] Archers => World.FindAllWithTag("Player");
    public SceneObject? Own => Archers.FirstOrDefault(p => p.GetComponent<NetworkView>()!.IsMine);

    /// <summary>This computer's copy of another computer's archer, by that computer's actor number.</summary>
    public SceneObject? ArcherOf(Computer other)
        => Archers.FirstOrDefault(p => p.GetComponent<NetworkView>()!.OwnerId == other.Client.LocalPlayerId && other.Client.LocalPlayerId != 0);

    public void Dispose() => Online.Dispose();

    public override string ToString() => Name;
}

/// <summary>
/// A real relay on a free loopback port and the computers of one test, stepped together at the
/// game's fixed frame time and kept to the wall clock, as the game runs.
/// </summary>
public sealed class OnlineRig : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly List<Computer> _computers = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _logGate = new();
    private readonly List<string> _serverLog = new();
    private double _worldTime;
    private ulong _seed = 1;

    public OnlineRig(RelayOptions? options = null, NetworkManifest? serverManifest = null)
    {
        Manifest = GameManifest.Build();
        var o = options ?? new RelayOptions();
        Relay = RelayHost.Start(serverManifest ?? Manifest, new RelayOptions
        {
            Port = 0, BindAddress = IPAddress.Loopback, MaxPlayersPerRoom = o.MaxPlayersPerRoom,
        }, new CallbackLog(line => { lock (_logGate) _serverLog.Add(line); }));
    }

    public NetworkManifest Manifest { get; }
    public RelayHost Relay { get; }
    public string Address => "127.0.0.1:" + Relay.Port;

    public IReadOnlyList<string> ServerLog { get { lock (_logGate) return _serverLog.ToArray(); } }

    /// <summary>A computer on the loading screen, connecting at once to this rig's server (or to <paramref name="server"/>).</summary>
    public Computer Computer(string name, string? server = null, RoomClientOptions? options = null)
        => Add(new Computer(name, Manifest, server ?? Address, options, _seed++));

    /// <summary>A computer on the loading screen that waits for an address to be typed and CONNECT pressed.</summary>
    public Computer Asking(string name) => Add(new Computer(name, Manifest, null, null, _seed++));

    private Computer Add(Computer c)
    {
        _computers.Add(c);
        return c;
    }

    /// <summary>A computer in the lobby, connected to this rig's server or to <paramref name="server"/>.</summary>
    public Computer InLobby(string name, string? server = null, double seconds = 5)
    {
        var c = Computer(name, server);
        Must(() => c.Scene == scene_lobby.Name, $"{name} in the lobby", seconds);
        Step(); // the lobby's start hooks
        return c;
    }

    public Computer Creates(string name, string room, string? server = null, double seconds = 5) => Enters(name, room, "create", server, seconds);

    public Computer Joins(string name, string room, string? server = null, double seconds = 5) => Enters(name, room, "join", server, seconds);

    /// <summary>A computer that types the room's name in the lobby, presses create or join, and arrives in the level.</summary>
    private Computer Enters(string name, string room, string how, string? server, double seconds)
    {
        var c = InLobby(name, server, seconds);
        c.Type("if_" + how, room);
        c.Press("btn_" + how);
        Must(() => c.Scene == scene_gameOn_01.Name && c.Own is not null, $"{name} in room '{room}'", seconds);
        return c;
    }

    /// <summary>One frame on every computer; then waits until the wall clock has caught up with the worlds'.</summary>
    public void Step()
    {
        foreach (var c in _computers.ToArray())
        {
            c.World.Step(Dt);
            c.Listen();
        }
        _worldTime += Dt;
        double ahead = _worldTime - _clock.Elapsed.TotalSeconds;
        if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        // A slow machine may fall behind; never by more than a few frames' worth.
        if (ahead < -0.1) _worldTime = _clock.Elapsed.TotalSeconds;
    }

    public void Seconds(double s)
    {
        int n = (int)Math.Round(s / Dt);
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> passed first.</summary>
    public bool Until(Func<bool> condition, double seconds = 5)
    {
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Must(Func<bool> condition, string what, double seconds = 5)
        => Assert.True(Until(condition, seconds), $"timed out waiting for: {what}\n{Logs()}");

    public string Logs() => string.Join("\n", _computers.SelectMany(c =>
        c.Log.Lines.TakeLast(15).Select(l => $"{c.Name}: {l}").Prepend($"{c.Name}: in {c.Scene}, {c.Online.Client?.State}, {c.Archers.Length} archers")));

    /// <summary>Holds a stick of a computer pushed for some seconds while every computer steps.</summary>
    public void Hold(Computer c, string stick, Vector2 push, double seconds)
    {
        int n = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            c.World.Find(stick)!.GetComponent<OnScreenStick>()!.Push(push);
            Step();
        }
    }

    /// <summary>Walks a computer's own archer along the front leg until it stands within a third of a unit of <paramref name="x"/>.</summary>
    public void WalkTo(Computer c, float x, double seconds = 6)
        => Must(() =>
        {
            float at = c.Own!.Transform.Position.X;
            if (MathF.Abs(at - x) < 0.3f) return true;
            c.World.Find("joyMove")!.GetComponent<OnScreenStick>()!.Push(new Vector2(at < x ? 1f : -1f, 0f));
            return false;
        }, $"{c} at x {x}", seconds);

    /// <summary>A tap on the screen point of a named object of a computer, as a finger would make it.</summary>
    public void Tap(Computer c, string name)
    {
        var target = c.World.Find(name)!;
        var sp = Ringbow.Platform.Rendering.CameraLookup.MainCamera(c.World)!.WorldToScreenPoint(target.Transform.Position);
        c.World.Input.BeginFeed();
        c.World.Input.FeedDown(Ringbow.Platform.Input.InputState.PrimaryId, new Vector2(sp.X, sp.Y));
        c.World.Input.EndFeed();
        Step();
        c.World.Input.BeginFeed();
        c.World.Input.EndFeed();
        Step();
    }

    public void Dispose()
    {
        foreach (var c in _computers) c.Dispose();
        Relay.Dispose();
    }
}

/// <summary>Hands each line's text to an action (which takes its own lock when a relay writes from its thread).</summary>
public sealed class CallbackLog(Action<string> add) : ILog
{
    public void Write(LogLevel level, string text) => add(text);
}
