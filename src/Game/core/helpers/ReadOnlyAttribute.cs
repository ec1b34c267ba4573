namespace Dragstrip.Game.Core;

/// <summary>Marks a field shown read-only in inspection tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute;
