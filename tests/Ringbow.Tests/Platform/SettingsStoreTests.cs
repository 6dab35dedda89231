/*
 * Checks the ordinary contract of SettingsStore: typed values, the dirty flag, what counts as
 * corrupt, snapshots, and the default path. A typical test writes through one store, or puts raw
 * text at _path, then opens another store with Reload, so that what it reads has passed through
 * the disk. AssertCorrupt holds the shared expectations for files that cannot be accepted. Stores
 * in a test share _log, so line counts add up over the stores opened in it.
 */
using System.Text;
using System.Text.Json;
using Ringbow.Platform;
using Ringbow.Platform.Storage;
using Xunit;

namespace Ringbow.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir;
    private readonly string _path;
    private readonly MemoryLog _log = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// folder and cases cannot see one another's files. No settings.json exists yet.
    /// </summary>
    public SettingsStoreTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ringbow-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "settings.json");
    }

    public void Dispose()
    {
        // An IOException during clean-up is swallowed, so a leftover folder does not fail a test
        // that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Opens a second store on the same file. Asking the first store would only show its memory,
    /// not what was saved.
    /// </summary>
    private SettingsStore Reload() => new(_path, _log);

    [Fact]
    public void SavedValuesOfAllTypesLoadInNewStore()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("volume", 7);
        // The extreme value is read back with a default of 1, so a lost key could not pass for it.
        store.SetInt("min", int.MinValue);
        store.SetFloat("sensitivity", 0.1f);
        // Quotes, a line break, a backslash and letters outside ASCII all have to survive JSON
        // escaping and UTF-8.
        store.SetString("name", "Zoë \"quoted\"\n\\ ✓");
        store.SetString("empty", "");
        Assert.True(store.IsDirty);

        store.Save();

        Assert.False(store.IsDirty);
        var loaded = Reload();
        Assert.Equal(7, loaded.GetInt("volume"));
        Assert.Equal(int.MinValue, loaded.GetInt("min", 1));
        Assert.Equal(0.1f, loaded.GetFloat("sensitivity"));
        Assert.Equal("Zoë \"quoted\"\n\\ ✓", loaded.GetString("name"));
        Assert.True(loaded.HasKey("empty"));
        // The default "x" tells a stored empty string from a missing key, which would return "x".
        Assert.Equal("", loaded.GetString("empty", "x"));
        Assert.False(loaded.IsDirty);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    public void FloatsRoundTripBitExactly(float value)
    {
        var store = new SettingsStore(_path, _log);
        store.SetFloat("f", value);
        store.Save();

        var loaded = Reload();

        // Bits are compared because 0f == -0f is true, so plain equality would miss a lost sign.
        // The default 42f is none of the cases, so a dropped key fails too.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded.GetFloat("f", 42f)));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRefusedAtTheCall(float value)
    {
        // A value is saved first so that the refusal can be shown to have no effect: the old 1.5
        // stays and the store does not become dirty. JSON numbers cannot express NaN or the
        // infinities, so they have to be stopped before a save.
        var store = new SettingsStore(_path, _log);
        store.SetFloat("f", 1.5f);
        store.Save();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", value));

        // Pins the parameter name of SetFloat; renaming that parameter breaks this test.
        Assert.Equal("v", e.ParamName);
        Assert.Equal(1.5f, store.GetFloat("f"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void MissingAndWrongTypeKeysReturnDefaults()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-3, store.GetInt("missing", -3));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(9.5f, store.GetFloat("missing", 9.5f));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("dflt", store.GetString("missing", "dflt"));

        // A key of another type counts as missing and nothing is converted: "i" holds 5, yet
        // GetFloat returns 9.5, not 5.
        Assert.Equal(-3, store.GetInt("f", -3));
        Assert.Equal(-3, store.GetInt("s", -3));
        Assert.Equal(9.5f, store.GetFloat("i", 9.5f));
        Assert.Equal(9.5f, store.GetFloat("s", 9.5f));
        Assert.Equal("dflt", store.GetString("i", "dflt"));
        Assert.Equal("dflt", store.GetString("f", "dflt"));
        Assert.False(store.HasKey("missing"));
    }

    /// <summary>
    /// A key may live under one type only. If int then float left both, the file would hold "k" in
    /// two sections, which loading treats as corrupt; the empty log after Reload shows that it does
    /// not. For that pair the getters give -1, 2.5 and "none".
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void SettingAKeyAsAnotherTypeReplacesIt(string first, string second)
    {
        var store = new SettingsStore(_path, _log);
        Set(store, first);
        Set(store, second);
        store.Save();

        var loaded = Reload();

        Assert.Empty(_log.Lines);
        Assert.Equal(second == "int" ? 2 : -1, loaded.GetInt("k", -1));
        Assert.Equal(second == "float" ? 2.5f : -1f, loaded.GetFloat("k", -1f));
        Assert.Equal(second == "string" ? "two" : "none", loaded.GetString("k", "none"));
    }

    /// <summary>
    /// Uses the one key "k" for all types; the values 2, 2.5 and "two" are what
    /// SettingAKeyAsAnotherTypeReplacesIt expects, so change them together.
    /// </summary>
    private static void Set(SettingsStore store, string type)
    {
        switch (type)
        {
            case "int": store.SetInt("k", 2); break;
            case "float": store.SetFloat("k", 2.5f); break;
            default: store.SetString("k", "two"); break;
        }
    }

    [Fact]
    public void DeleteKeyAndDeleteAllRemoveValuesAndPersist()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("a");
        // Deleting a key that does not exist must be harmless; the dirty flag below comes from
        // deleting "a".
        store.DeleteKey("never-there");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.Save();
        // Read from the file: a deletion has to be written out like any other change, or the key
        // would return at the next start.
        Assert.False(Reload().HasKey("a"));
        Assert.True(Reload().HasKey("c"));

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Save();
        var loaded = Reload();
        Assert.False(loaded.HasKey("b"));
        Assert.False(loaded.HasKey("c"));
    }

    [Fact]
    public void UnchangedValuesDoNotMakeTheStoreDirty()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("i", 1);
        store.SetFloat("f", -0f);
        store.SetString("s", "x");
        store.Save();

        // Setting an equal value, or deleting a missing key, leaves the flag alone, so callers may
        // set freely without causing writes.
        store.SetInt("i", 1);
        store.SetFloat("f", -0f);
        store.SetString("s", "x");
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        // 0f equals -0f by ==, yet the bits differ and -0f is saved exactly, so this must count as
        // a change.
        store.SetFloat("f", 0f);
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// The first case is not valid UTF-8. The second is a file of zero length, which is treated as
    /// corrupt and moved aside rather than taken for a store with no values.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 })]
    [InlineData(new byte[] { })]
    public void CorruptBinaryFileIsMovedAsideAndDefaultsUsed(byte[] content) => AssertCorrupt(content);

    /// <summary>
    /// The cases fail at different depths: text cut short, a root that is not an object, a section
    /// that is not an object, values of the wrong type (1.5 is no int, null is no string), and a
    /// key held under two types.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{\"a\":\"x\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"floats\":{\"a\":\"fast\"}}")]
    [InlineData("{\"strings\":{\"a\":3}}")]
    [InlineData("{\"strings\":{\"a\":null}}")]
    [InlineData("{\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}")]
    public void CorruptJsonFileIsMovedAsideAndDefaultsUsed(string content) => AssertCorrupt(Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Loads the given bytes as the settings file and checks the whole recovery: file moved aside
    /// unchanged, one log line, defaults in use, and saving possible again. Tests pass different
    /// contents but share these expectations.
    /// </summary>
    private void AssertCorrupt(byte[] content)
    {
        File.WriteAllBytes(_path, content);
        // Takes the first copy name beforehand, so the store has to go on to ".corrupt.1" and must
        // not overwrite the older copy.
        File.WriteAllText(_path + ".corrupt", "older corrupt file");

        var store = new SettingsStore(_path, _log);

        Assert.False(File.Exists(_path));
        Assert.Equal("older corrupt file", File.ReadAllText(_path + ".corrupt"));
        Assert.Equal(content, File.ReadAllBytes(_path + ".corrupt.1"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(_path, line);
        Assert.Contains("corrupt.1", line);
        Assert.Contains("default", line);
        Assert.False(store.HasKey("a"));
        // Falling back to defaults is no change by the user, so there is nothing to save until a
        // value is set.
        Assert.False(store.IsDirty);

        store.SetInt("a", 4);
        store.Save();
        var loaded = Reload();
        Assert.Equal(4, loaded.GetInt("a"));
        // The count is still one after Reload, so the file written by the new save loaded without
        // complaint.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void UnknownTopLevelPropertiesAndMissingSectionsAreAcceptedAndSurviveASave()
    {
        // Has no "ints" or "strings" section and two properties the store does not know. None of
        // this is corruption, and the unknown ones have to be written back by the save below,
        // nested null included.
        File.WriteAllText(_path, "{\"version\":3,\"extra\":{\"x\":[1,2,{\"deep\":null}]},\"floats\":{\"g\":-2.25}}");

        var store = new SettingsStore(_path, _log);

        Assert.Equal(-2.25f, store.GetFloat("g"));
        Assert.Empty(_log.Lines);
        Assert.False(File.Exists(_path + ".corrupt"));

        store.SetInt("a", 1);
        store.Save();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("version").GetInt32());
        Assert.Equal("{\"x\":[1,2,{\"deep\":null}]}", JsonSerializer.Serialize(root.GetProperty("extra")));
        Assert.Equal(1, root.GetProperty("ints").GetProperty("a").GetInt32());
        Assert.Equal(-2.25f, Reload().GetFloat("g"));
    }

    [Fact]
    public void ASnapshotIsOneLineThatStartsAStoreInMemoryWithTheSameValues()
    {
        File.WriteAllText(_path, "{\"extra\":{\"x\":[1]},\"floats\":{\"g\":0.1}}");
        var store = new SettingsStore(_path, _log);
        store.SetInt("i", -7);
        store.SetString("s", "line\nbreak \"quoted\" \u00e9");
        store.SetFloat("tiny", float.Epsilon);
        string snapshot = store.Snapshot();
        // The value of "s" contains a line break; JSON escapes it as a backslash and n, so the
        // snapshot itself stays on one line.
        Assert.DoesNotContain('\n', snapshot);

        var copy = SettingsStore.FromSnapshot(snapshot, _log);
        Assert.Equal((-7, 0.1f, float.Epsilon, "line\nbreak \"quoted\" \u00e9"), (copy.GetInt("i"), copy.GetFloat("g"), copy.GetFloat("tiny"), copy.GetString("s")));
        // Equal text also covers the unknown "extra" property, which the getters cannot show.
        Assert.Equal(snapshot, copy.Snapshot());
        // In memory only: saving writes nothing anywhere.
        copy.SetInt("i", 1);
        copy.Save();
        Assert.Equal("", copy.Path);
        // Neither store wrote "i" to the file: the original was never saved, and the copy has no
        // file. Reload therefore returns the default -7; had the copy's save reached the file, it
        // would return 1.
        Assert.Equal(-7, Reload().GetInt("i", -7));
    }

    /// <summary>
    /// The last case is valid JSON with an int of the wrong type. FromSnapshot has no file to move
    /// aside and no defaults to fall back on quietly, so it throws to its caller.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"ints\":{\"a\":\"x\"}}")]
    public void ASnapshotThatIsNoSettingsFileIsRefused(string text)
        => Assert.Contains("not a settings file", Assert.Throws<FormatException>(() => SettingsStore.FromSnapshot(text, _log)).Message);

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        // EF BB BF is the UTF-8 byte order mark, which some editors put at the start. It must not
        // count as corruption, so the file stays where it is.
        File.WriteAllBytes(_path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ints\":{\"a\":5}}")]);

        var store = new SettingsStore(_path, _log);

        Assert.Equal(5, store.GetInt("a"));
        Assert.Empty(_log.Lines);
        Assert.True(File.Exists(_path));
    }

    /// <summary>
    /// Two ways to a value that is not finite: the names written as strings, and numbers beyond the
    /// float range. 1e39 is larger than float.MaxValue, about 3.4e38, so it has no finite float.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("1e39")]
    [InlineData("-1e300")]
    public void ANonFiniteFloatIsDroppedOnLoadAndTheRestKept(string value)
    {
        string content = "{\"ints\":{\"i\":2},\"floats\":{\"bad\":" + value + ",\"good\":0.5}}";
        File.WriteAllText(_path, content);

        var store = new SettingsStore(_path, _log);

        Assert.False(store.HasKey("bad"));
        Assert.Equal(7f, store.GetFloat("bad", 7f));
        Assert.Equal(0.5f, store.GetFloat("good"));
        Assert.Equal(2, store.GetInt("i"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("'bad'", line);
        Assert.Contains("finite", line);
        // Dropping the key changes only memory. The file keeps its exact text and is not moved
        // aside, so nothing the user wrote is lost by loading alone.
        Assert.Equal(content, File.ReadAllText(_path));
        Assert.False(File.Exists(_path + ".corrupt"));
    }

    /// <summary>
    /// Dropping the NaN must not hide that "a" is also a string: a key under two types condemns the
    /// whole file, even when one of the two would have been dropped.
    /// </summary>
    [Fact]
    public void AKeyHeldAsANonFiniteFloatAndAsAStringIsStillCorrupt()
        => AssertCorrupt(Encoding.UTF8.GetBytes("{\"floats\":{\"a\":\"NaN\"},\"strings\":{\"a\":\"x\"}}"));

    [Fact]
    public void StaleTempFileIsIgnored()
    {
        var store = new SettingsStore(_path, _log);
        store.SetInt("a", 1);
        store.Save();
        // Imitates a save that was cut off midway. Loading must ignore the temporary file, and the
        // next save must get past it and leave none behind.
        File.WriteAllText(_path + ".tmp", "{\"ints\":{\"a\":");

        var loaded = Reload();

        Assert.Equal(1, loaded.GetInt("a"));
        Assert.Empty(_log.Lines);

        loaded.SetInt("a", 2);
        loaded.Save();
        Assert.Equal(2, Reload().GetInt("a"));
        Assert.False(File.Exists(_path + ".tmp"));
    }

    [Fact]
    public void SaveWithoutChangesWritesNothing()
    {
        var path = Path.Combine(_dir, "sub", "settings.json");
        var store = new SettingsStore(path, _log);

        store.Save();

        // Not even the parent folder is made, so a program that only reads settings leaves no
        // trace on disk.
        Assert.False(Directory.Exists(Path.Combine(_dir, "sub")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SaveAfterLoadWithoutChangesLeavesFileUntouched()
    {
        // The text has an unknown property and no "floats" or "strings", so a needless rewrite
        // would be likely to show.
        const string content = "{\"ints\":{\"a\":1},\"comment\":\"hand edited\"}";
        File.WriteAllText(_path, content);
        var store = new SettingsStore(_path, _log);

        store.Save();

        Assert.Equal(content, File.ReadAllText(_path));
    }

    [Fact]
    public void SaveCreatesMissingDirectories()
    {
        var path = Path.Combine(_dir, "a", "b", "settings.json");
        var store = new SettingsStore(path, _log);
        store.SetString("s", "v");

        store.Save();

        Assert.Equal("v", new SettingsStore(path, _log).GetString("s"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void KeysAreWrittenInOrdinalOrder()
    {
        var store = new SettingsStore(_path, _log);
        // Inserted out of order on purpose. Ordinal order goes by code: B is 0x42, _ is 0x5F and a
        // is 0x61, so capitals come first, and "a" comes before the longer "aa". A culture-aware
        // sort would give another order.
        foreach (var key in new[] { "b", "a", "B", "_", "aa" })
            store.SetInt(key, 1);
        store.SetString("z", "1");
        store.SetString("Z", "1");

        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
        var root = doc.RootElement;
        Assert.Equal(new[] { "B", "_", "a", "aa", "b" }, root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "Z", "z" }, root.GetProperty("strings").EnumerateObject().Select(p => p.Name));
        // No float was set, yet the section is written as an empty object.
        Assert.Equal(JsonValueKind.Object, root.GetProperty("floats").ValueKind);
    }

    [Fact]
    public void SaveIntoUnwritableDirectoryLogsAndKeepsValues()
    {
        // A plain file stands where the folder should be, so the save fails even for root. The
        // value stays in memory and the store stays dirty, ready for another try.
        var blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "settings.json");
        var store = new SettingsStore(path, _log);
        store.SetInt("a", 3);

        store.Save();

        var line = Assert.Single(_log.Lines);
        Assert.Contains(path, line);
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("a"));

        File.Delete(blocker);
        // Flush rather than Save, because after a failure Save waits out a delay before it tries
        // again.
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal(3, new SettingsStore(path, _log).GetInt("a"));
        // The second line reports the recovery, so the log does not end on the failure.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("saved", _log.Lines[1]);
    }

    /// <summary>
    /// XDG_CONFIG_HOME counts only if it is an absolute path. Empty, unset or relative values such
    /// as "cfg" and "./cfg" fall back to .config under HOME.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/me", "/cfg/ringbow/settings.json")]
    [InlineData("", "/home/me", "/home/me/.config/ringbow/settings.json")]
    [InlineData(null, "/home/me", "/home/me/.config/ringbow/settings.json")]
    [InlineData("cfg", "/home/me", "/home/me/.config/ringbow/settings.json")]
    [InlineData("./cfg", "/home/me", "/home/me/.config/ringbow/settings.json")]
    public void DefaultPathPrefersXdgConfigHome(string? xdg, string home, string expected)
    {
        // Passed in place of the real environment, so the result does not depend on the machine
        // and no process-wide variable is changed.
        string? Env(string name) => name switch
        {
            "XDG_CONFIG_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, SettingsStore.DefaultPath(Env));
    }

    [Fact]
    public void DefaultPathFallsBackToUserProfileWithoutHome()
    {
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // With no variable set at all, the user profile folder takes the place of HOME.
        var path = SettingsStore.DefaultPath(_ => null);

        Assert.Equal(Path.Combine(profile, ".config", "ringbow", "settings.json"), path);
    }
}
