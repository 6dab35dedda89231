using System.Reflection;

namespace Ringbow.Platform.Network;

/// <summary>
/// Marks a component method that a remote call may run. Nothing else can be called by name from the
/// network. A handler that returns <c>bool</c> may refuse a call's values by returning false: it must
/// then have applied nothing, and the world counts the refusal (<see cref="World.CallsRefused"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute { }

/// <summary>Runs a remote call on the components of one object: only methods marked remote-callable, only with matching arguments.</summary>
public static class RemoteCalls
{
    /// <summary>
    /// Runs <paramref name="method"/> on every component of <paramref name="target"/> that offers it; false if none did.
    /// <paramref name="sender"/> is the actor number of the room member who sent it, 0 for this client's own
    /// call; the handlers read it as <see cref="World.RemoteCallSender"/>.
    /// </summary>
    public static bool Invoke(SceneObject target, string method, object[] args, ILog log, int sender = 0)
    {
        bool ran = false;
        var world = target.World;
        int outer = world.RemoteCallSender;
        world.RemoteCallSender = sender;
        try
        {
            foreach (var c in target.Components.ToArray())
            {
                var mi = Find(c.GetType(), method, args);
                if (mi is null) continue;
                object? result = null;
                world.Guard(c, "remote call " + method, x => result = mi.Invoke(x, BindingFlags.DoNotWrapExceptions, null, args, null));
                if (result is false) world.CountRefusedCall(c.GetType().Name, method);
                ran = true;
            }
        }
        finally { world.RemoteCallSender = outer; }
        if (!ran) log.Warning($"network: '{target.Name}' has no remote call '{method}' taking {args.Length} argument(s); ignored");
        return ran;
    }

    private static MethodInfo? Find(Type type, string method, object[] args)
    {
        foreach (var mi in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (mi.Name != method || mi.GetCustomAttribute<RemoteCallAttribute>() is null) continue;
            var ps = mi.GetParameters();
            if (ps.Length != args.Length) continue;
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++)
                ok = args[i] is not null && ps[i].ParameterType == args[i].GetType();
            if (ok) return mi;
        }
        return null;
    }
}
