namespace Ringbow.Platform;

/// <summary>
/// A scene object or component that game code requires is not there: a mistake in how the scene or
/// template was built. The message names the scene, the object and, when it is a component that is
/// missing, the component.
/// </summary>
public sealed class MissingPartException : InvalidOperationException
{
    public MissingPartException(string scene, string objectName, string? component = null)
        : base(component is null
            ? $"scene '{scene}' has no active object '{objectName}'"
            : $"object '{objectName}' in scene '{scene}' has no {component}")
    {
        Scene = scene;
        ObjectName = objectName;
        Component = component;
    }

    public string Scene { get; }
    public string ObjectName { get; }

    /// <summary>The missing component's type name; null when the object itself is missing.</summary>
    public string? Component { get; }
}
