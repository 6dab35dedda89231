using Ringbow.Net.Manifest;
namespace Ringbow.RoomServer.Fuzz;
public static class RelayFuzzer
{
    public static int RunCommand(NetworkManifest manifest, long packets, int seed, TextWriter output) { output.WriteLine("fuzz: not built yet"); return 1; }
}
