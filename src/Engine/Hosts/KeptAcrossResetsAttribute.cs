namespace Dragstrip.Engine.Hosts;

/// <summary>
/// Marks a static that the game's process reset leaves as it is, saying why that is safe: in
/// practice a cache of values computed from constants, which a new process would compute the same.
/// Nothing that points at game data or at objects of a scene may be kept.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, AllowMultiple = false, Inherited = false)]
public sealed class KeptAcrossResetsAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
