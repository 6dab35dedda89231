namespace Ringbow.Game;

/// <summary>How the last run ended, for the menu to show once: how, in which level, the level's clock, the coins and the kills.</summary>
public sealed record RunSummary(RunEnd How, string Level, float Time, int Coins, int Kills)
{
    /// <summary>The line that says how the run ended, in the game's words.</summary>
    public string Headline => How switch
    {
        RunEnd.Fell => Level.Length > 0 ? $"Your archer fell in {Level}" : "Your archer fell",
        RunEnd.FellOff => Level.Length > 0 ? $"You fell off the ring in {Level}" : "You fell off the ring",
        _ => "The run ended",
    };

    /// <summary>The clock, the coins and the kills, one to a line.</summary>
    public string Figures => $"Time {script_admGameOff.ClockText(Time)}\nCoins $ {TextForm.Int(Coins)}\nKills {TextForm.Int(Kills)}";
}
