using System.Numerics;

namespace Dragstrip.Engine.UserInput;

/// <summary>One finger (or the mouse as finger 0) in this frame. Positions are screen pixels with the
/// origin at the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
