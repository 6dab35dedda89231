using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Net.Tests;

/// <summary>A component whose remote calls write down what ran, in order.</summary>
public sealed class Probe : Component
{
    public readonly List<string> Calls = new();

    [RemoteCall] public void Hit(int damage, int who) => Calls.Add($"Hit {damage} {who}");
    [RemoteCall] public void Heal(float amount) => Calls.Add($"Heal {amount}");
    [RemoteCall] public void Ping() => Calls.Add("Ping");
    [RemoteCall] public void Eight(int a, int b, int c, int d, int e, int f, int g, int h) => Calls.Add($"Eight {a + b + c + d + e + f + g + h}");

    // Not remote-callable: must never run from the network.
    public void Secret(int x) => Calls.Add($"Secret {x}");
}
