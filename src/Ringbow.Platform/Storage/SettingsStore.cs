using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringbow.Platform.Storage;

/// <summary>
/// Persistent key/value settings of ints, floats and strings, kept in one JSON file.
/// </summary>
/// <remarks>
/// <para>The file is a JSON object with one section per value type:</para>
/// <code>{"ints":{"k":1},"floats":{"k":1.5},"strings":{"k":"v"}}</code>
/// <para>
/// Keys are written in ordinal order so the file is stable between saves. Floats are
/// written as shortest round-trip numbers; NaN and the infinities as the strings
/// "NaN", "Infinity" and "-Infinity". Missing sections count as empty and unknown
/// top-level properties are ignored. Anything else (not JSON, a section that is not an
/// object, a value of the wrong type, a null value, one key in two sections) makes the
/// file corrupt: it is moved to <c>path + ".corrupt"</c> and the store starts empty.
/// </para>
/// <para>
/// A key holds one type at a time. Saving writes <c>path + ".tmp"</c>, flushes it to
/// disk and moves it over <c>path</c>; loading reads only <c>path</c>.
/// Not thread-safe.
/// </para>
/// </remarks>
public sealed class SettingsStore
{
    private static readonly JsonSerializerOptions JsonOptions = CreateOptions();

    private readonly string? _path;
    private readonly ILog _log;
    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);

    public SettingsStore(string path, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _path = path;
        _log = log;
        Load();
    }

    private SettingsStore(ILog log) => _log = log;

    /// <summary>A store that keeps its values in memory only (tests, throwaway worlds).</summary>
    public static SettingsStore InMemory(ILog log) => new(log);

    /// <summary>The file behind the store, or empty for an in-memory store.</summary>
    public string Path => _path ?? "";

    /// <summary>True when values changed since the last load or successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// <c>$XDG_CONFIG_HOME/ringbow/settings.json</c>, else <c>$HOME/.config/ringbow/settings.json</c>.
    /// </summary>
    public static string DefaultPath(Func<string, string?> getEnv)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        var xdg = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg))
            return System.IO.Path.Combine(xdg, "ringbow", "settings.json");
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".config", "ringbow", "settings.json");
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == v)
            return;
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = v;
        IsDirty = true;
    }

    public void SetFloat(string key, float v)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Bitwise, so NaN equals itself and -0 differs from 0.
        if (_floats.TryGetValue(key, out var old)
            && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(v))
            return;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = v;
        IsDirty = true;
    }

    public void SetString(string key, string v)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(v);
        if (_strings.TryGetValue(key, out var old) && string.Equals(old, v, StringComparison.Ordinal))
            return;
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = v;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count == 0)
            return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the file if anything changed. IO failures are logged and the values stay
    /// in memory, still dirty; this never throws.
    /// </summary>
    public void Save()
    {
        if (!IsDirty)
            return;
        if (_path is null)
        {
            IsDirty = false;
            return;
        }
        var temp = _path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new FileModel
                {
                    Ints = _ints,
                    Floats = _floats,
                    Strings = _strings,
                }, JsonOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            IsDirty = false;
        }
        catch (Exception e)
        {
            _log.Warning($"settings: could not save {_path} ({e.Message}); changes kept in memory");
            TryDelete(temp);
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
            return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null)
            return;

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        var corrupt = _path + ".corrupt";
        string moved;
        try
        {
            File.Move(_path, corrupt, overwrite: true);
            moved = $"moved to {corrupt}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = $"could not move it to {corrupt}: {e.Message}";
        }
        _log.Warning($"settings: {_path} is unreadable ({problem}); {moved}; using defaults");
    }

    /// <summary>Fills the dictionaries from file bytes; returns why they are corrupt, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        if (model is null)
            return "not a JSON object";

        foreach (var (k, v) in model.Ints ?? new Dictionary<string, int>())
            _ints[k] = v;
        foreach (var (k, v) in model.Floats ?? new Dictionary<string, float>())
        {
            if (_ints.ContainsKey(k))
                return $"key '{k}' has more than one type";
            _floats[k] = v;
        }
        foreach (var (k, v) in model.Strings ?? new Dictionary<string, string>())
        {
            if (v is null) // the serializer lets null through
                return $"string '{k}' is null";
            if (_ints.ContainsKey(k) || _floats.ContainsKey(k))
                return $"key '{k}' has more than one type";
            _strings[k] = v;
        }
        return null;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private sealed class FileModel
    {
        [JsonPropertyName("ints")]
        public IDictionary<string, int>? Ints { get; set; }

        [JsonPropertyName("floats")]
        public IDictionary<string, float>? Floats { get; set; }

        [JsonPropertyName("strings")]
        public IDictionary<string, string>? Strings { get; set; }
    }
}
