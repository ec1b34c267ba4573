using System.Diagnostics.CodeAnalysis;

namespace Dragstrip.Engine.Scenes;

/// <summary>Liveness test usable on possibly-null references: a destroyed object counts as none.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => EngineObject.IsAlive(obj);
}
