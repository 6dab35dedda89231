using Ringbow.Platform;

namespace Ringbow.Replay;

/// <summary>
/// What a script's <c>fault</c> command puts into the world: an object whose start hook removes it and
/// throws, so the error path (the world's guard, the window's crash report) can be tried on purpose.
/// </summary>
public sealed class ScriptedFault : Component
{
    public const string ObjectName = "scripted_fault";
    public const string Message = "a fault asked for by the input script";

    public static void Add(World world) => world.CreateObject(ObjectName).AddComponent<ScriptedFault>();

    protected override void OnStart()
    {
        World.Destroy(Object);
        throw new InvalidOperationException(Message);
    }
}
