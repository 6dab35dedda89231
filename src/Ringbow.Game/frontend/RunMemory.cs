namespace Ringbow.Game;

/// <summary>What one run of the game remembers between scenes and never stores: whether the intro has been shown.</summary>
public sealed class RunMemory
{
    public bool IntroShown { get; set; }
}
