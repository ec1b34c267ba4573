namespace Dragstrip.Game.Versus;

/// <summary>An opponent candidate of the versus mode: a replay and its owner's ids.</summary>
public class VersusReplay
{
    public SimCarReplay? replay;
    /// <summary>Empty for built-in replays.</summary>
    public string? playfabId;
    public string? facebookId;
}
