namespace Dragstrip.Engine.Motion;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop adds the change once more (a spinner turning on and on).</summary>
    Incremental,
}
