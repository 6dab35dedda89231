using Ringbow.Relay.Manifest;
using System.Reflection;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Net.Manifest;

/// <summary>Builds the manifest a game publishes: its network templates and the remote calls of its components.</summary>
public static class ManifestBuilder
{
    /// <summary>
    /// The templates <paramref name="world"/> registered for network spawning, and every public
    /// <see cref="RemoteCallAttribute"/> method of the components in <paramref name="assemblies"/>.
    /// A remote call with a parameter the wire cannot carry throws here, naming it.
    /// </summary>
    public static NetworkManifest FromWorld(World world, params Assembly[] assemblies)
        => NetworkManifest.Create(world.NetworkTemplateNames, RemoteCallsOf(assemblies));

    /// <summary>The same, from the remote calls of the given component types only.</summary>
    public static NetworkManifest FromWorld(World world, IEnumerable<Type> componentTypes)
        => NetworkManifest.Create(world.NetworkTemplateNames, RemoteCallsOf(componentTypes));

    public static IEnumerable<CallSignature> RemoteCallsOf(params Assembly[] assemblies)
        => RemoteCallsOf(assemblies.SelectMany(a => a.GetTypes()));

    public static IEnumerable<CallSignature> RemoteCallsOf(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (!typeof(Component).IsAssignableFrom(type)) continue;
            var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
            foreach (var mi in methods.Where(m => m.GetCustomAttribute<RemoteCallAttribute>() is not null))
                yield return new CallSignature(mi.Name, mi.GetParameters().Select(p => ArgTypeOf(type, mi, p)).ToArray());
        }
    }

    private static ArgType ArgTypeOf(Type type, MethodInfo mi, ParameterInfo p)
    {
        if (p.ParameterType == typeof(int)) return ArgType.Int32;
        if (p.ParameterType == typeof(float)) return ArgType.Float32;
        throw new InvalidOperationException(
            $"remote call {type.Name}.{mi.Name}: parameter '{p.Name}' is {p.ParameterType.Name}; only int and float travel");
    }
}
