using System.Reflection;

namespace Ringbow;

/// <summary>The game's version as its build names it (with the commit it was built from).</summary>
public static class GameVersion
{
    public static readonly string Text =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
