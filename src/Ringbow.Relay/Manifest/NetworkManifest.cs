using System.Text;
using Ringbow.Relay.Wire;

namespace Ringbow.Relay.Manifest;

/// <summary>Type of one remote-call argument on the wire (four bytes each).</summary>
public enum ArgType : byte { Int32 = 1, Float32 = 2 }

/// <summary>One remote call the network may carry: its method name and argument types.</summary>
public sealed record CallSignature(string Name, IReadOnlyList<ArgType> Args)
{
    public string Signature => Name + "(" + string.Join(",", Args.Select(a => a == ArgType.Int32 ? "int" : "float")) + ")";
    public override string ToString() => Signature;
}

/// <summary>
/// What may travel between clients: the templates that may be network-spawned and the remote calls
/// with their argument types, each in ordinal order so that the index is the code messages carry.
/// Client and server agree on it by its hash at connection.
/// </summary>
public sealed class NetworkManifest
{
    private readonly Dictionary<string, ushort> _templateCodes;
    private readonly Dictionary<string, List<ushort>> _callCodes;

    private NetworkManifest(List<string> templates, List<CallSignature> calls)
    {
        Templates = templates;
        Calls = calls;
        _templateCodes = new(StringComparer.Ordinal);
        for (int i = 0; i < templates.Count; i++) _templateCodes[templates[i]] = (ushort)i;
        _callCodes = new(StringComparer.Ordinal);
        for (int i = 0; i < calls.Count; i++)
        {
            if (!_callCodes.TryGetValue(calls[i].Name, out var list)) _callCodes[calls[i].Name] = list = new();
            list.Add((ushort)i);
        }
        Bytes = Encode();
        Hash = Fnv1a64(Bytes);
    }

    public IReadOnlyList<string> Templates { get; }
    public IReadOnlyList<CallSignature> Calls { get; }

    /// <summary>The manifest as data: what a server can be given instead of the game.</summary>
    public byte[] Bytes { get; }

    /// <summary>Stable across runs and machines: a hash of <see cref="Bytes"/>.</summary>
    public ulong Hash { get; }

    /// <summary>Builds a manifest; duplicates collapse, order is ordinal. Throws on a name or call the wire cannot carry.</summary>
    public static NetworkManifest Create(IEnumerable<string> templates, IEnumerable<CallSignature> calls)
    {
        var t = templates.Distinct(StringComparer.Ordinal).OrderBy(x => x, StringComparer.Ordinal).ToList();
        var c = calls.GroupBy(x => x.Signature, StringComparer.Ordinal).Select(g => g.First())
            .OrderBy(x => x.Name, StringComparer.Ordinal).ThenBy(x => x.Signature, StringComparer.Ordinal).ToList();
        foreach (var name in t.Concat(c.Select(x => x.Name)))
        {
            int n = Encoding.UTF8.GetByteCount(name);
            if (n < 1 || n > WireLimits.MaxManifestName)
                throw new ArgumentException($"network name '{name}' must be 1 to {WireLimits.MaxManifestName} bytes");
        }
        foreach (var call in c)
        {
            if (call.Args.Count > WireLimits.MaxCallArgs)
                throw new ArgumentException($"remote call {call} takes more than {WireLimits.MaxCallArgs} arguments");
            if (call.Args.Any(a => a is not (ArgType.Int32 or ArgType.Float32)))
                throw new ArgumentException($"remote call {call} has an argument type the wire cannot carry");
        }
        if (t.Count > WireLimits.MaxManifestEntries || c.Count > WireLimits.MaxManifestEntries)
            throw new ArgumentException("the manifest lists too many templates or calls");
        return new NetworkManifest(t, c);
    }

    public bool TryTemplateCode(string name, out ushort code) => _templateCodes.TryGetValue(name, out code);

    public string? TemplateName(int code) => code >= 0 && code < Templates.Count ? Templates[code] : null;

    public CallSignature? Call(int code) => code >= 0 && code < Calls.Count ? Calls[code] : null;

    /// <summary>The code of the call named <paramref name="name"/> whose argument types match <paramref name="args"/>.</summary>
    public bool TryCallCode(string name, object[] args, out ushort code)
    {
        code = 0;
        if (!_callCodes.TryGetValue(name, out var codes)) return false;
        foreach (var k in codes)
        {
            if (Matches(Calls[k], args)) { code = k; return true; }
        }
        return false;
    }

    private static bool Matches(CallSignature signature, object[] args)
    {
        if (signature.Args.Count != args.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = signature.Args[i] switch
            {
                ArgType.Int32 => args[i] is int,
                ArgType.Float32 => args[i] is float f && float.IsFinite(f),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private byte[] Encode()
    {
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms, Encoding.UTF8);
        bw.Write((ushort)Templates.Count);
        foreach (var t in Templates) WriteName(bw, t);
        bw.Write((ushort)Calls.Count);
        foreach (var c in Calls)
        {
            WriteName(bw, c.Name);
            bw.Write((byte)c.Args.Count);
            foreach (var a in c.Args) bw.Write((byte)a);
        }
        bw.Flush();
        return ms.ToArray();
    }

    private static void WriteName(BinaryWriter bw, string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        bw.Write((byte)b.Length);
        bw.Write(b);
    }

    /// <summary>Reads a manifest written by <see cref="Bytes"/>; null when the data is not one.</summary>
    public static NetworkManifest? Parse(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        var templates = new List<string>();
        int nt = r.U16();
        if (nt > WireLimits.MaxManifestEntries) return null;
        for (int i = 0; i < nt && !r.Failed; i++) templates.Add(ReadName(ref r));
        var calls = new List<CallSignature>();
        int nc = r.U16();
        if (nc > WireLimits.MaxManifestEntries) return null;
        for (int i = 0; i < nc && !r.Failed; i++)
        {
            string name = ReadName(ref r);
            int na = r.U8();
            var args = new ArgType[Math.Min(na, WireLimits.MaxCallArgs + 1)];
            for (int k = 0; k < args.Length; k++) args[k] = (ArgType)r.U8();
            calls.Add(new CallSignature(name, args));
        }
        if (!r.Done) return null;
        try { return Create(templates, calls); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// The manifest as text, one entry a line: "template NAME" and "call NAME(int,float,...)", in
    /// code order. <see cref="ParseText"/> reads it back; lines starting with '#' are comments.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var t in Templates) sb.Append("template ").Append(t).Append('\n');
        foreach (var c in Calls) sb.Append("call ").Append(c.Signature).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads the text <see cref="ToText"/> writes; throws <see cref="FormatException"/> naming the line that is not an entry.</summary>
    public static NetworkManifest ParseText(string text)
    {
        var templates = new List<string>();
        var calls = new List<CallSignature>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.StartsWith("template ", StringComparison.Ordinal)) templates.Add(line["template ".Length..].Trim());
            else if (line.StartsWith("call ", StringComparison.Ordinal) && ParseCall(line["call ".Length..].Trim()) is { } call) calls.Add(call);
            else throw new FormatException($"line {i + 1}: '{line}' is not 'template NAME' or 'call NAME(int,float,...)'");
        }
        try { return Create(templates, calls); }
        catch (ArgumentException ex) { throw new FormatException(ex.Message, ex); }
    }

    /// <summary>A manifest in text embedded in an assembly (the game's file, in the game and in the server).</summary>
    public static NetworkManifest FromResource(System.Reflection.Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"{assembly.GetName().Name} was built without {name}");
        using var reader = new StreamReader(stream);
        return ParseText(reader.ReadToEnd());
    }

    private static CallSignature? ParseCall(string s)
    {
        int open = s.IndexOf('(');
        if (open <= 0 || !s.EndsWith(')')) return null;
        string inner = s[(open + 1)..^1];
        var args = new List<ArgType>();
        if (inner.Length > 0)
        {
            foreach (var a in inner.Split(','))
            {
                switch (a.Trim())
                {
                    case "int": args.Add(ArgType.Int32); break;
                    case "float": args.Add(ArgType.Float32); break;
                    default: return null;
                }
            }
        }
        return new CallSignature(s[..open], args);
    }

    private static string ReadName(ref WireReader r)
    {
        var b = r.Name();
        return System.Text.Unicode.Utf8.IsValid(b) ? Encoding.UTF8.GetString(b) : "";
    }

    private static ulong Fnv1a64(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) { h ^= b; h *= 1099511628211UL; }
        return h;
    }

    /// <summary>Writes call arguments, four bytes each, in the declared types; false if they do not match.</summary>
    public static bool WriteArgs(WireWriter w, CallSignature signature, object[] args)
    {
        if (!Matches(signature, args)) return false;
        w.U8((byte)args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (signature.Args[i] == ArgType.Int32) w.I32((int)args[i]);
            else w.F32((float)args[i]);
        }
        return w.Ok;
    }

    /// <summary>True when <paramref name="data"/> is exactly the count and arguments of <paramref name="signature"/>, floats finite. Allocates nothing.</summary>
    public static bool ArgsFit(CallSignature signature, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        if (r.U8() != signature.Args.Count) return false;
        for (int i = 0; i < signature.Args.Count; i++)
        {
            if (signature.Args[i] == ArgType.Int32) r.I32();
            else r.F32();
        }
        return r.Done;
    }

    /// <summary>Reads call arguments in the declared types; null if the count differs or a float is not finite.</summary>
    public static object[]? ReadArgs(ref WireReader r, CallSignature signature)
    {
        int n = r.U8();
        if (r.Failed || n != signature.Args.Count) { r.Fail(); return null; }
        var args = new object[n];
        for (int i = 0; i < n; i++)
            args[i] = signature.Args[i] == ArgType.Int32 ? (object)r.I32() : (object)r.F32();
        return r.Failed ? null : args;
    }
}
