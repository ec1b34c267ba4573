namespace Dragstrip.Game.Core;

/// <summary>Marks a static method that native code calls back, recording the handler type.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MonoPInvokeCallbackAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
