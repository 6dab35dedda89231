using System.Reflection;

namespace Ringbow.Relay.Wire;

/// <summary>
/// The version of this build, shared by the game and the room server (both take it from the repository's
/// Directory.Build.props): <see cref="Number"/> for players ("0.5.0"), <see cref="Text"/> with the commit
/// it was built from when the build knew it ("0.5.0+2383837...").
/// </summary>
public static class BuildVersion
{
    public static readonly string Text =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static readonly string Number = NumberOf(Text);

    /// <summary>The version without the build's metadata after '+'.</summary>
    public static string NumberOf(string text)
    {
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }

    /// <summary>One line for --version: the product, the number and the commit (cut to 12 characters) when known.</summary>
    public static string Line(string product)
    {
        int plus = Text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return $"{product} {Number}";
        string commit = Text[(plus + 1)..];
        return $"{product} {Number} (commit {(commit.Length > 12 ? commit[..12] : commit)})";
    }
}
