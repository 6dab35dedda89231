/*
 * Builds a one-scene world from a callback and steps it at a fixed frame time, so tests can count
 * in frames or seconds. Recorder is a component to place in such a world: it turns the hooks it
 * receives into journal entries and counters that a test can read afterwards.
 */
using Ringbow.Platform;
using Ringbow.Platform.Physics;

namespace Ringbow.Tests.Support;

/// <summary>Small worlds for platform tests: a scene built by a lambda, stepped at a fixed frame time.</summary>
public static class TestWorlds
{
    public const float Dt = 1f / 60f;

    public static World New(Action<World> build, ulong seed = 1)
    {
        // Rethrowing hook errors makes an exception inside a component fail the test instead of
        // passing unnoticed.
        var world = new World(new WorldOptions { Seed = seed, Log = new MemoryLog(), RethrowHookErrors = true });
        world.RegisterScene("test", build);
        world.LoadSceneNow("test");
        return world;
    }

    public static void Run(this World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>
    /// Rounding matters because the division is inexact: 0.2 s must give 12 frames even if the
    /// quotient falls just under 12, where a plain cast would give 11.
    /// </summary>
    public static void RunSeconds(this World world, float seconds) => world.Run((int)MathF.Round(seconds / Dt));
}

/// <summary>Writes every hook it receives to a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Settable so that several recorders can be given the same list, which then shows the order of
    /// hooks across objects; Label tells their entries apart.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnWake() => Note("wake");
    protected override void OnStart() => Note("start");
    protected override void OnContactBegin(Collider other) => Note("begin " + other.Object.Name);
    protected override void OnContactEnd(Collider other) => Note("end " + other.Object.Name);
    protected override void OnTriggerEnter(Collider other) => Note("enter " + other.Object.Name);
    protected override void OnTriggerExit(Collider other) => Note("exit " + other.Object.Name);
    /// <summary>
    /// Stay hooks only raise counters, which keeps the journal to one-off events whose order can be
    /// compared exactly.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => Stays++;
    protected override void OnContactStay(Collider other) => ContactStays++;

    public int Stays;
    public int ContactStays;
    public int Ticks;
    public void Tick() => Ticks++;
}
