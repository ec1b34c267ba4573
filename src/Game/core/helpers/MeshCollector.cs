namespace Dragstrip.Game.Core;

/// <summary>
/// Groups of static scene objects meant to be merged into one mesh each under this object. Our
/// renderer draws the separate meshes with the same result, so the groups are kept as scene data
/// and nothing is merged.
/// </summary>
public class MeshCollector : Behaviour
{
    [Serializable]
    public class ListData
    {
        public GameObject[] go = [];
    }

    public List<ListData> go = new();

    public void SelectAll() { }
}
