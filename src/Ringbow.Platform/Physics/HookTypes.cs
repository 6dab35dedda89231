using System.Reflection;

namespace Ringbow.Platform.Physics;

/// <summary>The contact and trigger hooks a component can override.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    ContactBegin = 1, ContactStay = 2, ContactEnd = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
}

/// <summary>Which hooks each component type overrides, looked up once per type.</summary>
internal sealed class HookTypes
{
    private readonly Dictionary<Type, Hooks> _known = new();

    public Hooks Of(Type type)
    {
        if (_known.TryGetValue(type, out var hooks)) return hooks;
        hooks = Declared(type, nameof(Component.OnContactBegin), Hooks.ContactBegin)
            | Declared(type, nameof(Component.OnContactStay), Hooks.ContactStay)
            | Declared(type, nameof(Component.OnContactEnd), Hooks.ContactEnd)
            | Declared(type, nameof(Component.OnTriggerEnter), Hooks.TriggerEnter)
            | Declared(type, nameof(Component.OnTriggerStay), Hooks.TriggerStay)
            | Declared(type, nameof(Component.OnTriggerExit), Hooks.TriggerExit);
        _known[type] = hooks;
        return hooks;
    }

    private static Hooks Declared(Type type, string hook, Hooks flag)
        => type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Collider)])?.DeclaringType != typeof(Component) ? flag : Hooks.None;

    /// <summary>The hook a report calls: trigger or contact; 0 begins, 1 stays, 2 ends.</summary>
    public static Hooks For(bool trigger, int kind) => (Hooks)((trigger ? 8 : 1) << kind);
}
