/*
 * Reflects over a type's trigger hooks on its first query and stores the answer, true or false,
 * for later ones.
 */
using System.Reflection;

namespace Ringbow.Platform.Physics;

/// <summary>Which component types override a trigger hook, looked up once per type.</summary>
internal sealed class TriggerHookTypes
{
    private readonly Dictionary<Type, bool> _known = new();

    public bool Overrides(Type type)
    {
        if (_known.TryGetValue(type, out bool yes)) return yes;
        yes = Declares(type, nameof(Component.OnTriggerEnter)) || Declares(type, nameof(Component.OnTriggerStay)) || Declares(type, nameof(Component.OnTriggerExit));
        _known[type] = yes;
        return yes;
    }

    /// <summary>
    /// The lookup finds the most derived version, so an override inherited from an intermediate
    /// base class counts too.
    /// </summary>
    private static bool Declares(Type type, string hook)
        => type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Collider)])?.DeclaringType != typeof(Component);
}
