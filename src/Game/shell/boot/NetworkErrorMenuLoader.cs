using System.Collections;
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// After a race lost to a dropped connection: shows a random hint, survives the two scene loads
/// through "IntersceneLoader" back to "Menu", then removes itself.
/// </summary>
public sealed class NetworkErrorMenuLoader : Behaviour
{
    public const string TemplatePath = "Prefabs/RaceLoaders/NetworkErrorMenuLoader";

    public const string HintPrefix = "hint_";

    public StringLabel? tipDisplay;

    public static void Create() => CreationHelper.Spawn<NetworkErrorMenuLoader>(TemplatePath, Vector3.Zero);

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        int hint = GameData.instance?.enabledHints.GetRandom() ?? 0;
        tipDisplay?.RefreshWithId(HintPrefix + hint);
        DontDestroyOnLoad(GameObject);
        yield return null;
        yield return SceneManager.LoadSceneAsync(IntersceneLoader.SceneName);
        yield return null;
        yield return null;
        yield return SceneManager.LoadSceneAsync(Loader.MenuSceneName);
        yield return null;
        Destroy(GameObject);
    }

    /// <summary>The template: the hint as a line of text near the bottom of the screen.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, () =>
    {
        var root = new GameObject("NetworkErrorMenuLoader");
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(root.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, -240f, 0);
        var mesh = tip.AddComponent<TextMesh>();
        mesh.FontSize = 48;
        mesh.CharacterSize = 26f * 10f / mesh.FontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = LoaderScene.CaptionColor;
        var loader = root.AddComponent<NetworkErrorMenuLoader>();
        loader.tipDisplay = tip.AddComponent<StringLabel>();
        return root;
    });
}
