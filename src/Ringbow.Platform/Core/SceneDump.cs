/*
 * Serializes a snapshot of a world to indented JSON for reading outside the running game. Write
 * drives the whole dump and ToJson wraps it to return a string. WriteObject handles one scene
 * object and uses reflection to list component fields, passing each to WriteValue, which picks a
 * JSON form by runtime type and calls itself for collections. Numbers from floats and vectors end
 * up in WriteFloat, so non-finite values are handled in one place.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ringbow.Platform.Maths;

namespace Ringbow.Platform;

/// <summary>
/// Writes the state of a world as JSON: the scene and frame count, then every object in creation order
/// with its name, id, tag, active flag, world position, Euler angles, the public fields of its game
/// components (those from outside the platform) and the text of its text widget or input field. Online it ends with a
/// <c>network</c> section: the session (connected, room, this client's actor number, host or not, the
/// room's players) and each network-spawned object's network id, owner and whether it is this client's.
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// Disposing the writer on return flushes it but leaves the output stream open, so closing the
    /// stream stays with the caller. ToJson relies on that flush before it reads the bytes.
    /// </summary>
    public static void Write(World world, Stream output)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveSceneName);
        w.WriteNumber("frames", world.FrameCount);
        w.WriteNumber("errors", world.ErrorCount);
        w.WriteStartArray("objects");
        foreach (var o in world.Objects) WriteObject(w, o);
        w.WriteEndArray();
        if (world.Network.IsOnline) WriteNetwork(w, world);
        w.WriteEndObject();
    }

    /// <summary>
    /// The id written for each object here matches the id in the main object list, so the two can
    /// be joined.
    /// </summary>
    private static void WriteNetwork(Utf8JsonWriter w, World world)
    {
        var net = world.Network;
        w.WriteStartObject("network");
        w.WriteBoolean("connected", net.Connected);
        w.WriteString("room", net.RoomName);
        w.WriteNumber("actor", net.LocalPlayerId);
        w.WriteBoolean("host", net.IsHost);
        w.WriteStartArray("players");
        foreach (int p in net.Players) w.WriteNumberValue(p);
        w.WriteEndArray();
        w.WriteStartArray("objects");
        foreach (var o in world.Objects)
        {
            var view = o.GetComponent<Network.NetworkView>();
            // Views of the scene's own objects were never spawned: they have neither id nor owner.
            if (view is null || (view.NetworkId == 0 && view.OwnerId == 0)) continue;
            w.WriteStartObject();
            w.WriteNumber("id", o.InstanceId);
            w.WriteString("name", o.Name);
            w.WriteNumber("netId", view.NetworkId);
            w.WriteNumber("owner", view.OwnerId);
            w.WriteBoolean("mine", view.IsMine);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static string ToJson(World world)
    {
        using var ms = new MemoryStream();
        Write(world, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteNumber("id", o.InstanceId);
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, o.Transform.Position);
        w.WritePropertyName("euler");
        WriteVector(w, o.Transform.EulerAngles);
        // A text widget wins when both are present; with neither, the "text" key is left out.
        var text = o.GetComponent<UI.UiText>();
        if (text is not null) w.WriteString("text", text.Text);
        else if (o.GetComponent<UI.UiInputField>() is { } field) w.WriteString("text", field.Text);
        bool any = false;
        foreach (var c in o.Components)
        {
            var type = c.GetType();
            if (type.Assembly == typeof(SceneDump).Assembly) continue;
            // Opened only at the first component from another assembly, so an object with platform
            // components alone has no "components" key. The flag also tells the code below whether
            // there is anything to close.
            if (!any) { w.WriteStartObject("components"); any = true; }
            w.WriteStartObject(type.Name);
            w.WriteBoolean("enabled", c.Enabled);
            foreach (var f in PublicFields(type))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(c));
            }
            w.WriteEndObject();
        }
        if (any) w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Reflection promises no field order, so sorting by metadata token keeps the output stable
    /// between dumps. Inherited public fields are included; properties and static fields are not.
    /// </summary>
    private static IEnumerable<FieldInfo> PublicFields(Type t)
        => t.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken);

    /// <summary>
    /// Case order matters: a string is also enumerable and would become an array of characters if
    /// the collection case came first. Types without a case fall to ToString, so an enum value such
    /// as Waveform.Square is written as "Square".
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: WriteFloat(w, f); break;
            // Narrowed to float, so 1e300 turns into infinity and is written as text.
            case double d: WriteFloat(w, (float)d); break;
            case string s: w.WriteStringValue(s); break;
            case Vector3 v3: WriteVector(w, v3); break;
            case Vector2 v2: w.WriteStartArray(); WriteFloat(w, v2.X); WriteFloat(w, v2.Y); w.WriteEndArray(); break;
            case Quaternion q: w.WriteStartArray(); WriteFloat(w, q.X); WriteFloat(w, q.Y); WriteFloat(w, q.Z); WriteFloat(w, q.W); w.WriteEndArray(); break;
            case Rgba c: w.WriteStartArray(); WriteFloat(w, c.R); WriteFloat(w, c.G); WriteFloat(w, c.B); WriteFloat(w, c.A); w.WriteEndArray(); break;
            // Scene references are written by name instead of being expanded, so objects that
            // point at each other cannot cause endless recursion. A destroyed target gives a JSON
            // null.
            case SceneObject so: w.WriteStringValue(so.IsDestroyed ? null : so.Name); break;
            case Component comp: w.WriteStringValue(comp.Object.IsDestroyed ? null : comp.Object.Name + "/" + comp.GetType().Name); break;
            case ObjectTemplate t: w.WriteStringValue(t.Name); break;
            case System.Collections.IEnumerable e:
                w.WriteStartArray();
                foreach (var item in e) WriteValue(w, item);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they go out as strings such as
    /// "NaN".
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
