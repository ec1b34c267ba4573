namespace Dragstrip.Engine.Hosts;

/// <summary>Game code threw during a headless frame; the original is the inner exception.</summary>
public sealed class EngineFaultException(Exception inner)
    : Exception($"game code threw during a frame: {inner.Message}", inner);
