/*
 * Runs the room server and two headless games as separate processes and judges them only by exit
 * codes and JSON dumps. StartServer yields the port, Game writes a timed script and starts a
 * player with it, and NetDump.Read turns each dump into values to compare. Scripts, settings and
 * dumps share one temporary directory, which Dispose deletes. The two games meet only through the
 * server, so the script times have to leave room for creating, joining and moving in that order.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

/// <summary>What one headless run's dump says about its network and its archers.</summary>
public sealed record NetDump(string Scene, string Room, int Actor, bool Host, int[] Players, (int Owner, bool Mine, Vector3 At)[] Archers, int[] ArrowOwners, string Clock)
{
    public static NetDump Read(string path)
    {
        // The elements become unusable once the document is disposed, so whatever is returned is
        // copied out into strings, numbers and arrays first.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var objects = root.GetProperty("objects").EnumerateArray().ToArray();
        // Network entries carry no position here, so it is looked up by id in the dump's general
        // object list; an id missing there throws.
        Vector3 At(int id)
        {
            var p = objects.First(o => o.GetProperty("id").GetInt32() == id).GetProperty("position");
            return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }
        // JsonElement is a struct, so a failed search gives an element of kind Undefined, not
        // null. The pattern turns that into an empty clock.
        string clock = objects.FirstOrDefault(o => o.GetProperty("name").GetString() == "txt_tempo") is { ValueKind: JsonValueKind.Object } t
            ? t.GetProperty("text").GetString()! : "";
        // A dump without a network section is read as offline: no room, actor 0, and no players,
        // archers or arrows.
        if (!root.TryGetProperty("network", out var net))
            return new NetDump(root.GetProperty("scene").GetString()!, "", 0, false, [], [], [], clock);
        var netObjects = net.GetProperty("objects").EnumerateArray().ToArray();
        return new NetDump(
            root.GetProperty("scene").GetString()!,
            net.GetProperty("room").GetString()!,
            net.GetProperty("actor").GetInt32(),
            net.GetProperty("host").GetBoolean(),
            net.GetProperty("players").EnumerateArray().Select(p => p.GetInt32()).ToArray(),
            netObjects.Where(o => o.GetProperty("name").GetString() == "prefab_obj_player")
                .Select(o => (o.GetProperty("owner").GetInt32(), o.GetProperty("mine").GetBoolean(), At(o.GetProperty("id").GetInt32()))).ToArray(),
            netObjects.Where(o => o.GetProperty("name").GetString() == "prefab_obj_tiro").Select(o => o.GetProperty("owner").GetInt32()).ToArray(),
            clock);
    }

    /// <summary>
    /// Throws unless the actor has exactly one archer, so a missing or doubled one fails the test.
    /// </summary>
    public Vector3 ArcherOf(int actor) => Archers.Single(a => a.Owner == actor).At;
}

/// <summary>Two headless games and a room server, each its own process, playing one room over loopback, driven by scripts.</summary>
[StartsFirst]
public sealed class ProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a directory of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath(string name) => Path.Combine(_dir, name);

    /// <summary>The room server on a free loopback port; the port is the one its first log line names.</summary>
    private static (Process Server, int Port) StartServer()
    {
        // Both outputs are redirected: the first carries the port, the second explains a failed
        // start. Port 0 lets the system choose a free one, so runs side by side do not collide.
        // The caller owns the returned process and must end it.
        var psi = new ProcessStartInfo(GameProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Ringbow.RoomServer.dll"), "--port", "0", "--bind", "127.0.0.1" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadLineAsync();
        // A null line means the output closed before anything was printed, as when the server
        // exits early; the time limit covers one that hangs.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is null)
        {
            // Killed before its errors are read, since reading to the end would wait for as long
            // as the server lives.
            p.Kill();
            throw new InvalidOperationException("the room server did not start: " + p.StandardError.ReadToEnd());
        }
        var m = Regex.Match(line.Result, @"listening on 127\.0\.0\.1:(\d+)");
        Assert.True(m.Success, "the server's first line names no port: " + line.Result);
        // Keep reading, so the server never blocks on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return (p, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private Process Game(string who, int port, int frames, string script)
    {
        // Written before the process starts, as the game is given only the path. The name also
        // keeps each player's settings and dumps apart.
        File.WriteAllText(FilePath(who + ".txt"), script);
        return GameProcess.Start(_dir,
        [
            "--headless", "--scene", "scene_loading", "--server", $"127.0.0.1:{port}", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", who == "a" ? "1" : "2", "--script", FilePath(who + ".txt"), "--dump", FilePath(who + ".json"), "--settings", FilePath(who + "-settings.json"),
        ]);
    }

    [Fact]
    public void Two_headless_games_and_a_server_play_a_room_together()
    {
        var (server, port) = StartServer();
        try
        {
            // A creates the room; B joins it, walks right for three seconds and fires; both look at 9 s; B leaves first.
            using var a = Game("a", port, 660, $"""
                at 1.5 type if_create sala 1
                at 1.6 press btn_create
                at 9 dump {FilePath("a-mid.json")}
                """);
            // B types the room name at 3 s, after A has pressed create at 1.6 s. Its shot at 8 s
            // is still in flight at the 9 s dump. With 600 frames against A's 660 it finishes
            // first, which the last check needs.
            using var b = Game("b", port, 600, $"""
                at 3 type if_join sala 1
                at 3.1 press btn_join
                at 4.5 move 1 0 for 3
                at 8 fire 0.3 1 for 0.3
                at 9 dump {FilePath("b-mid.json")}
                """);
            var (bCode, bOut) = GameProcess.Finish(b, TimeSpan.FromSeconds(40));
            var (aCode, aOut) = GameProcess.Finish(a, TimeSpan.FromSeconds(40));
            // Exit codes are checked only after both games have ended, with the game's output as
            // the message.
            Assert.True(aCode == 0, "A: " + aOut);
            Assert.True(bCode == 0, "B: " + bOut);

            var aMid = NetDump.Read(FilePath("a-mid.json"));
            var bMid = NetDump.Read(FilePath("b-mid.json"));
            foreach (var d in new[] { aMid, bMid })
            {
                Assert.Equal(("scene_gameOn_01", "sala 1"), (d.Scene, d.Room));
                Assert.Equal(new[] { 1, 2 }, d.Players);
                Assert.Equal(2, d.Archers.Length);
                Assert.Single(d.Archers, x => x.Mine);
                // B is actor 2, so its arrow must be in A's dump as well as in its own.
                Assert.Contains(2, d.ArrowOwners);
                Assert.NotEqual("00:00.00", d.Clock);
            }
            Assert.Equal((1, true, 2, false), (aMid.Actor, aMid.Host, bMid.Actor, bMid.Host));
            Assert.True(bMid.ArcherOf(2).X > -6f, $"B walked only to {bMid.ArcherOf(2)}");
            // The dumps are taken by two processes at nearly, not exactly, the same moment, so
            // positions may differ by up to 0.2.
            Assert.True(Vector3.Distance(aMid.ArcherOf(2), bMid.ArcherOf(2)) < 0.2f, $"A shows B at {aMid.ArcherOf(2)}, B is at {bMid.ArcherOf(2)}");
            Assert.True(Vector3.Distance(aMid.ArcherOf(1), bMid.ArcherOf(1)) < 0.2f);

            // B's run ended first: it left the room, and A's last dump has no ghost of it.
            var aEnd = NetDump.Read(FilePath("a.json"));
            // This dump is the one A writes through its --dump argument, not the scripted one at 9
            // s.
            Assert.Equal(new[] { 1 }, aEnd.Players);
            Assert.Equal(1, Assert.Single(aEnd.Archers).Owner);
        }
        finally
        {
            // In the finally block, so a failed check does not leave the server running.
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
