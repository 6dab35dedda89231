namespace Ringbow.Game;

/// <summary>The caged jaguar. Counting taps on the cage is not built yet.</summary>
public class script_oncaTudo : Component
{
    /// <summary>Not built yet: a tap on the cage.</summary>
    public void GaiolaQuebrar() { }
}
