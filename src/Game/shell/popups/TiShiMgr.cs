using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The toast: a short message over whatever screen is open, hidden by itself after
/// <see cref="ShowSeconds"/>. It draws through a camera of its own, so it shows in every scene.
/// </summary>
public class TiShiMgr : Behaviour
{
    public const string TemplatePath = "Prefabs/TiShiMgr";
    public const float ShowSeconds = 2f;
    /// <summary>Where the toast lives, far from every scene's own view.</summary>
    public static readonly Vector3 Home = new(0, 100000f, 0);
    public const int Layer = 30;

    public static TiShiMgr? _Instance;

    /// <summary>The text of a payment the wallet cannot make.</summary>
    public const string NotEnoughFundsId = "toast_not_enough_funds";
    /// <summary>The text of a confirmed upgrade whose cash is no longer there.</summary>
    public const string NotEnoughCashId = "toast_not_enough_cash";

    [ProcessReset]
    static void ResetForProcess() => _Instance = null;

    public GameObject? dialogObj;
    public TextMesh? info;

    protected override void Start()
    {
        if (_Instance.IsAlive())
            return;
        _Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public void ShowInfo(string info)
    {
        if (this.info != null)
        {
            this.info.Text = info;
            var font = StringManager.CurrentTMPFont;
            if (font != null)
            {
                this.info.Font = font;
                font.RequestCharacters(info);
            }
        }
        dialogObj?.SetActive(true);
        // A newer message gets its full time on screen.
        this.Reinvoke(nameof(HideInfo), ShowSeconds);
    }

    public void HideInfo() => dialogObj?.SetActive(false);

    /// <summary>Shows the current language's text of a text id, when the toast exists.</summary>
    public static void ShowText(string textId)
    {
        if (_Instance.IsAlive()) _Instance!.ShowInfo(StringManager.Get(textId));
    }

    public static void Register() => Resources.RegisterTemplate(TemplatePath, Build);

    static GameObject Build()
    {
        var root = new GameObject("TiShiMgr") { Layer = Layer };
        root.Transform.Position = Home;
        var toast = root.AddComponent<TiShiMgr>();

        var camera = LoaderScene.UiCamera("ToastCamera", root.Transform, 0f, default);
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.CullingMask = 1 << Layer;
        camera.Depth = 100;

        // At the foot of the screen, below the menu's Play button.
        const float w = 440f, h = 64f;
        var dialog = new GameObject("Dialog") { Layer = Layer };
        dialog.Transform.SetParent(root.Transform, false);
        dialog.Transform.LocalPosition = new Vector3(0, -LoaderScene.UiHalfHeight + h / 2f + 8f, 100f);
        toast.dialogObj = dialog;

        var panel = new GameObject("Panel") { Layer = Layer };
        panel.Transform.SetParent(dialog.Transform, false);
        var sr = panel.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(UiBuild.RoundedRect((int)w, (int)h, h / 2f, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Accent, 2f), 1f, "toast");
        sr.Color = Color.White.WithAlpha(0.94f);
        sr.SortingOrder = 400;

        var text = new GameObject("Info") { Layer = Layer };
        text.Transform.SetParent(dialog.Transform, false);
        text.Transform.LocalPosition = new Vector3(0, 2f, -1f);
        var mesh = text.AddComponent<TextMesh>();
        mesh.FontSize = UiBuild.TextFontSize;
        mesh.CharacterSize = UiStyle.ButtonTextSize * 10f / UiBuild.TextFontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = UiStyle.Text;
        mesh.SortingOrder = 401;
        toast.info = mesh;

        dialog.SetActive(false);
        return root;
    }
}
