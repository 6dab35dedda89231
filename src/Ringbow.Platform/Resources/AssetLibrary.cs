using System.Reflection;

namespace Ringbow.Platform.Resources;

/// <summary>
/// Every sprite of the game, parsed at load from embedded text resources named
/// <c>Assets/palette.txt</c> and <c>Assets/Sprites/NAME.txt</c>, keyed "Sprites/NAME".
/// </summary>
public sealed class AssetLibrary
{
    public const string PaletteResource = "Assets/palette.txt";
    public const string SpritePrefix = "Assets/Sprites/";

    private readonly Dictionary<string, SpriteAsset> _sprites;

    private AssetLibrary(Palette palette, Dictionary<string, SpriteAsset> sprites)
    {
        Palette = palette;
        _sprites = sprites;
    }

    public Palette Palette { get; }

    /// <summary>All sprites, ordered by path.</summary>
    public IEnumerable<SpriteAsset> Sprites => _sprites.Values.OrderBy(s => s.Path, StringComparer.Ordinal);

    public bool TryGetSprite(string path, out SpriteAsset sprite) =>
        _sprites.TryGetValue(path, out sprite!);

    /// <summary>
    /// Loads the palette and every sprite embedded in <paramref name="assembly"/>.
    /// A bad file throws <see cref="FormatException"/> naming it.
    /// </summary>
    public static AssetLibrary FromAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string? paletteText = null;
        var spriteTexts = new List<KeyValuePair<string, string>>();
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            // Windows builds may put backslashes in the folder portion of the name.
            string name = resource.Replace('\\', '/');
            if (name == PaletteResource)
                paletteText = Read(assembly, resource);
            else if (name.StartsWith(SpritePrefix, StringComparison.Ordinal)
                     && name.EndsWith(".txt", StringComparison.Ordinal)
                     && name.IndexOf('/', SpritePrefix.Length) < 0)
                spriteTexts.Add(new(name[SpritePrefix.Length..^4], Read(assembly, resource)));
        }
        if (paletteText is null)
            throw new InvalidOperationException(
                $"assembly {assembly.GetName().Name} has no embedded {PaletteResource}");
        return FromTexts(paletteText, spriteTexts);
    }

    /// <summary>Builds a library from the palette text and (file name without extension, text) pairs.</summary>
    public static AssetLibrary FromTexts(string paletteText, IEnumerable<KeyValuePair<string, string>> sprites)
    {
        var palette = Palette.Parse(paletteText, PaletteResource);
        var map = new Dictionary<string, SpriteAsset>(StringComparer.Ordinal);
        foreach (var (name, text) in sprites)
        {
            string path = "Sprites/" + name;
            if (!map.TryAdd(path, SpriteParser.Parse(path, text, palette)))
                throw new InvalidOperationException($"sprite {path} is defined twice");
        }
        return new AssetLibrary(palette, map);
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
