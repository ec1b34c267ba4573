namespace Dragstrip.Engine.Hosts;

/// <summary>
/// Marks a type's one static method that puts every static of the type that changes at run time back
/// to what a new process starts with; the game's process reset calls it. It takes no arguments
/// and returns nothing. A generic type also records each closed type from its static constructor
/// (the game's `ProcessState.RecordClosedType`), since each has statics of its own.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ProcessResetAttribute : Attribute;
