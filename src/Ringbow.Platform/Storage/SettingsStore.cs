using System.Globalization;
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
/// Keys are written in ordinal order so the file is stable between saves; floats as shortest
/// round-trip numbers. Missing sections count as empty; other top-level properties are kept
/// as they are and written back. A UTF-8 byte-order mark is accepted. A float that is not
/// finite (written "NaN", "Infinity" or too large) is dropped on load with one log line.
/// </para>
/// <para>
/// A file that is not JSON, is larger than <see cref="MaxFileBytes"/>, has a section that is not
/// an object, a value of the wrong type, a null value or one key in two sections is corrupt: it
/// is renamed to the first free name of <c>.corrupt</c>, <c>.corrupt.1</c> ... <c>.corrupt.4</c>
/// and the store starts empty. Where the file is left alone instead (it cannot be read, it is
/// not a regular file, it cannot be renamed, all those names are taken) the store runs on
/// defaults in memory and never writes: one log line says so, and <see cref="Flush"/> reports
/// changes as unsaved.
/// </para>
/// <para>
/// A key holds one type at a time. Saving writes <c>.tmp</c> next to the file, flushes it to
/// disk and moves it over the file; a symbolic link is followed, so its target is updated.
/// A failed save is logged once per kind of failure and retried after 1, 2, 4 ... at most 30
/// seconds. Not thread-safe.
/// </para>
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>Files larger than this are corrupt and are not read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>How many corrupt files are kept beside the settings file.</summary>
    public const int CorruptCopies = 5;

    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(30);
    private static readonly JsonSerializerOptions JsonOptions = CreateOptions(indented: true);
    private static readonly JsonSerializerOptions SnapshotOptions = CreateOptions(indented: false);

    private readonly string? _path;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly SettingsFiles _files;
    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement>? _unknown;

    // Why the file is left alone; null while the store may write it.
    private string? _leftAlone;

    private readonly HashSet<string> _failuresLogged = new(StringComparer.Ordinal);
    private int _failedSaves;
    private TimeSpan _retryDelay;
    private long _retryAt;

    /// <param name="path">The settings file.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    /// <param name="time">The clock of the retry delays (the system's by default).</param>
    /// <param name="files">How the file is read and moved aside (the real file system by default).</param>
    public SettingsStore(string path, ILog log, TimeProvider? time = null, SettingsFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        _path = path;
        _log = log;
        _time = time ?? TimeProvider.System;
        _files = files ?? SettingsFiles.Real;
        Load();
    }

    private SettingsStore(ILog log)
    {
        _log = log;
        _time = TimeProvider.System;
        _files = SettingsFiles.Real;
    }

    /// <summary>A store that keeps its values in memory only (tests, throwaway worlds).</summary>
    public static SettingsStore InMemory(ILog log) => new(log);

    /// <summary>
    /// A store in memory only that starts from a <see cref="Snapshot"/> (a replay starts from the
    /// settings its run started from); throws <see cref="FormatException"/> saying why the text is not one.
    /// </summary>
    public static SettingsStore FromSnapshot(string json, ILog log)
    {
        ArgumentNullException.ThrowIfNull(json);
        var store = new SettingsStore(log);
        if (store.Parse(System.Text.Encoding.UTF8.GetBytes(json)) is { } problem)
            throw new FormatException($"the settings are not a settings file ({problem})");
        return store;
    }

    /// <summary>The values as the file would hold them, on one line of JSON.</summary>
    public string Snapshot() => JsonSerializer.Serialize(Model(), SnapshotOptions);

    /// <summary>The file behind the store, or empty for an in-memory store.</summary>
    public string Path => _path ?? "";

    /// <summary>True when values changed since the last load or successful save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Saves that failed since the last one that worked (0 once a save works again).</summary>
    public int FailedSaves => _failedSaves;

    /// <summary>
    /// <c>$XDG_CONFIG_HOME/ringbow/settings.json</c>, else <c>$HOME/.config/ringbow/settings.json</c>.
    /// </summary>
    public static string DefaultPath(Func<string, string?> getEnv)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        // A relative home is ignored, as the XDG rules ask (the state and data homes do the same).
        var xdg = getEnv("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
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

    /// <summary>Stores a float; NaN and the infinities are refused.</summary>
    public void SetFloat(string key, float v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), v, $"setting '{key}' must be a finite number");
        // Bitwise, so -0 differs from 0.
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
    /// Writes the file if anything changed, unless a failed save is waiting for its retry delay or
    /// the file is left alone. Failures are logged and the values stay in memory, still dirty;
    /// this never throws.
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
        if (_leftAlone is not null || (_failedSaves > 0 && _time.GetTimestamp() < _retryAt))
            return;
        Write(_path);
    }

    /// <summary>
    /// Saves now, whatever the retry delay (at the end of a run). True when nothing is left
    /// unsaved; false when the changes could not be written or the file is left alone.
    /// </summary>
    public bool Flush()
    {
        if (IsDirty && _path is not null && _leftAlone is null)
            Write(_path);
        else if (_path is null)
            IsDirty = false;
        return !IsDirty;
    }

    private void Write(string path)
    {
        string target = path, temp = path + ".tmp";
        try
        {
            target = ResolveLinks(path);
            temp = target + ".tmp";
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(target));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, Model(), JsonOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e)
        {
            SaveFailed(path, e);
            TryDelete(temp);
            return;
        }
        IsDirty = false;
        if (_failedSaves > 0)
            _log.Line($"settings: saved {path} after {_failedSaves} failed attempt{(_failedSaves == 1 ? "" : "s")}");
        _failedSaves = 0;
        _retryDelay = TimeSpan.Zero;
        _failuresLogged.Clear();
    }

    private FileModel Model() => new()
    {
        Ints = _ints,
        Floats = _floats,
        Strings = _strings,
        Unknown = _unknown,
    };

    private void SaveFailed(string path, Exception e)
    {
        _failedSaves++;
        _retryDelay = _retryDelay == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LongestRetry.Ticks));
        _retryAt = _time.GetTimestamp() + (long)(_retryDelay.TotalSeconds * _time.TimestampFrequency);
        if (_failuresLogged.Add(e.GetType().FullName + ": " + e.Message))
            _log.Warning($"settings: could not save {path} ({e.Message}); changes kept in memory, trying again in up to {LongestRetry.TotalSeconds:0} s");
    }

    /// <summary>The file a path names once symbolic links are followed (the path itself when it is none).</summary>
    private static string ResolveLinks(string path)
        => FileKind.Of(path, followLinks: false).Type == FileType.Link
            ? File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path
            : path;

    private void Load()
    {
        string path = _path!;
        string target;
        try
        {
            target = ResolveLinks(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeaveAlone($"cannot follow the link {path} ({e.Message})");
            return;
        }
        var kind = FileKind.Of(target, followLinks: false);
        switch (kind.Type)
        {
            case FileType.Missing:
                return;
            case FileType.Unknown:
                LeaveAlone($"cannot read {path} ({kind.What})");
                return;
            case FileType.Directory or FileType.Other:
                LeaveAlone($"{path} is a {kind.What}, not a regular file");
                return;
        }
        string? problem;
        if (kind.Size > MaxFileBytes)
            problem = TooLarge;
        else
        {
            byte[] bytes;
            try
            {
                bytes = _files.Read(target, MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LeaveAlone($"cannot read {path} ({e.Message})");
                return;
            }
            problem = bytes.Length > MaxFileBytes ? TooLarge : Parse(bytes);
        }
        if (problem is null)
            return;
        Clear();
        MoveAside(path, target, problem);
    }

    private static string TooLarge => $"larger than {MaxFileBytes >> 20} MiB";

    /// <summary>Renames a corrupt file to the first free copy name; leaves it alone when that fails or none is free.</summary>
    private void MoveAside(string path, string target, string problem)
    {
        for (int i = 0; i < CorruptCopies; i++)
        {
            string aside = target + ".corrupt" + (i == 0 ? "" : "." + i.ToString(CultureInfo.InvariantCulture));
            // A name the system cannot even look at is tried, so the real reason is reported.
            if (FileKind.Of(aside, followLinks: false).Type is not (FileType.Missing or FileType.Unknown))
                continue;
            try
            {
                _files.Move(target, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LeaveAlone($"{path} is corrupt ({problem}) and could not be moved to {aside} ({e.Message})");
                return;
            }
            _log.Warning($"settings: {path} is corrupt ({problem}); moved to {aside}; using defaults");
            return;
        }
        LeaveAlone($"{path} is corrupt ({problem}) and {CorruptCopies} corrupt copies are kept already"
            + $" ({target}.corrupt to .corrupt.{CorruptCopies - 1}); remove some to let the game save again");
    }

    private void LeaveAlone(string why)
    {
        _leftAlone = why;
        _log.Warning($"settings: {why}; the file is left as it is; using defaults, and changes will not be saved");
    }

    private void Clear()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _unknown = null;
    }

    /// <summary>Fills the dictionaries from file bytes; returns why they are corrupt, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        var json = bytes.AsSpan();
        if (json.StartsWith(Utf8Bom))
            json = json[Utf8Bom.Length..];
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        if (model is null)
            return "not a JSON object";

        foreach (var (k, v) in model.Ints ?? new Dictionary<string, int>())
            _ints[k] = v;
        var notFinite = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (k, v) in model.Floats ?? new Dictionary<string, float>())
        {
            if (_ints.ContainsKey(k))
                return $"key {LogText.Quote(k)} has more than one type";
            if (float.IsFinite(v))
                _floats[k] = v;
            else
                notFinite.Add(k);
        }
        foreach (var (k, v) in model.Strings ?? new Dictionary<string, string>())
        {
            if (v is null) // the serializer lets null through
                return $"string {LogText.Quote(k)} is null";
            if (_ints.ContainsKey(k) || _floats.ContainsKey(k) || notFinite.Contains(k))
                return $"key {LogText.Quote(k)} has more than one type";
            _strings[k] = v;
        }
        _unknown = model.Unknown;
        if (notFinite.Count > 0)
            _log.Warning($"settings: {_path}: {NotFiniteText(notFinite)}; using the defaults");
        return null;
    }

    private static string NotFiniteText(SortedSet<string> keys)
    {
        const int Named = 10;
        string names = string.Join(", ", keys.Take(Named).Select(k => LogText.Quote(k)));
        if (keys.Count > Named) names += $" and {keys.Count - Named} more";
        return keys.Count == 1 ? $"float {names} is not a finite number" : $"floats {names} are not finite numbers";
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = indented,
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

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Unknown { get; set; }
    }
}
