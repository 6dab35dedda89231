namespace Ringbow.Platform;

/// <summary>
/// A named recipe for a tree of scene objects. Creating a copy builds the tree, places its root,
/// and runs the wake hooks at once; the start hooks run before the copy's first frame step.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Func<World, SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree in the given world and returns its root.</summary>
    public Func<World, SceneObject> Build { get; }

    public override string ToString() => Name;
}
