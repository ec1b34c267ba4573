using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Game;

/// <summary>The other car of a duel.</summary>
public class Opponent
{
    /// <summary>Target rating; 0 or less means no scaling.</summary>
    public int rating;
    public CarParams? carParams;
    /// <summary>Percentage of the car's level-0 power that the engine keeps.</summary>
    public int baseEngineMultPercent = 100;
    /// <summary>Fixed driver name; empty means a random name.</summary>
    [DefaultValue("")]
    public string? name = "";
    [XmlIgnore]
    public CarColorPreset? currentColor;
    [XmlIgnore]
    public string? currentDecal;
    [XmlIgnore]
    public string? currentName;
    [XmlIgnore]
    public string? multiPlayerId;
    [XmlIgnore]
    public string? multiplayerAvatarUrl;
    [XmlIgnore]
    public bool useReplay;
    [XmlIgnore]
    public CarInputFrame[]? replayInputFrames;

    public string? Name => string.IsNullOrEmpty(name) ? currentName : name;

    public override string ToString() =>
        $"[Opponent: rating={rating}, carParams={carParams}, baseEngineMultiplier={baseEngineMultPercent}, currentColor={currentColor}, currentDecal={currentDecal}, currentName={currentName}]";
}
