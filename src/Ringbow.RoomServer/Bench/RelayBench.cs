using Ringbow.Net.Manifest;
namespace Ringbow.RoomServer.Bench;
public static class RelayBench
{
    public static int Run(NetworkManifest manifest, TextWriter output) { output.WriteLine("bench: not built yet"); return 1; }
}
