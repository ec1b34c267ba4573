namespace Dragstrip.Engine.Scenes;

/// <summary>A loaded scene. The game has no stored scenes: each is a builder registered by name.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Registration order of the scene's builder; -1 for the start-up and kept-objects scenes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded => this == SceneManager.ActiveScene || this == SceneManager.KeptScene;

    /// <summary>The live root objects of this scene.</summary>
    public GameObject[] GetRootGameObjects() =>
        World.Roots().Where(g => this == SceneManager.KeptScene ? g.KeepAcrossLoads : !g.KeepAcrossLoads && IsLoaded).ToArray();

    public override string ToString() => Name;
}
