namespace Dragstrip.Game.Store;

/// <summary>A state answer of the publisher's plugin, read from a JSON object of string members.</summary>
public sealed class Data1
{
    public string? id;
    public string? state;
    public string? timeInterval;
    public string? totalClickTime;
    public string? act;
}

/// <summary>An advertisement-state message of the publisher's plugin.</summary>
public sealed class AdsState
{
    public string? id;
    public string? state;
}
