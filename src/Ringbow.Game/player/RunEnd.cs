namespace Ringbow.Game;

/// <summary>How an archer's run ended; its owner tells the other computer, and the menu says it.</summary>
public enum RunEnd
{
    /// <summary>Still playing.</summary>
    Playing = 0,

    /// <summary>Its health ran out.</summary>
    Fell = 1,

    /// <summary>It fell off the ring.</summary>
    FellOff = 2,
}
