/*
 * Builds a small scene of its own once, with every card hidden, and from then on only switches its
 * parts on and off and fills in their texts. What is open is held by the plugin: its Changed event
 * leads to Refresh, which reads the open card, the banner flag and the settings afresh. Update
 * runs the advertisement countdown, handles the back key and turns a touch into a button's action
 * by a raycast on the view's layer. The actions only call the plugin, so none of them touches the
 * display directly. Create must be used to make a view, since it sets the plugin, builds,
 * subscribes and registers in that order.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Platform.Publisher;

/// <summary>
/// What the desktop stand-in shows over the game: the payment dialog, the advertisement cards and the
/// banner strip, drawn by a camera of its own above every other, on a layer of its own. While a card is
/// open it takes the pointer and the back key (<see cref="PlatformOverlay"/>); the banner takes only
/// clicks on itself. Countdowns run on real time, so a paused race does not stop them.
/// </summary>
public sealed class SandboxView : Behaviour
{
    public const int Layer = 29;
    /// <summary>
    /// Half the camera's view in units, so the screen is 768 units tall at any resolution; the
    /// positions and sizes in Build are in these units.
    /// </summary>
    public const float HalfHeight = 384f;
    public const float CameraDepth = 200f;
    /// <summary>Far from every scene's own view.</summary>
    public static readonly Vector3 Home = new(0, -200000f, 0);

    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color CardColor = new(0.12f, 0.13f, 0.17f, 0.98f);
    public static readonly Color EdgeColor = new(0.95f, 0.62f, 0.1f, 1f);
    public static readonly Color PayColor = new(0.16f, 0.55f, 0.25f, 1f);
    public static readonly Color CancelColor = new(0.35f, 0.37f, 0.42f, 1f);
    public static readonly Color FailColor = new(0.62f, 0.18f, 0.16f, 1f);
    public static readonly Color AdColor = new(0.16f, 0.33f, 0.62f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.96f, 1f);

    public DesktopPublisherPlugin? plugin;
    public Camera? cam;
    public GameObject? dim, paymentCard, adCard, banner;
    public TextMesh? paymentTitle, paymentItem, paymentPrice, paymentNote, adTitle, adCountdown;
    public GameObject? payButton, cancelButton, failButton, adCloseButton, bannerCloseButton;
    /// <summary>
    /// Keyed by the object that carries the collider, because HitButton looks up the very object
    /// the ray hit.
    /// </summary>
    readonly Dictionary<GameObject, Action> buttons = new();
    /// <summary>
    /// The button under the touch when it began; null between touches or when the touch began
    /// elsewhere.
    /// </summary>
    GameObject? pressed;
    static Sprite? white;

    /// <summary>Builds the view for <paramref name="plugin"/>, kept across scene loads unless only this scene needs it.</summary>
    public static SandboxView Create(DesktopPublisherPlugin plugin, bool keepAcrossLoads = true)
    {
        var root = new GameObject("PublisherSandbox") { Layer = Layer };
        root.Transform.Position = Home;
        var view = root.AddComponent<SandboxView>();
        view.plugin = plugin;
        view.Build();
        if (keepAcrossLoads) DontDestroyOnLoad(root);
        // Subscribed only after Build, so a change finds the objects in place; the Refresh below
        // shows whatever was already open.
        plugin.Changed += view.Refresh;
        PlatformOverlay.RegisterPointer(view.TakesPointer);
        view.Refresh();
        return view;
    }

    protected override void OnDestroy()
    {
        // A delegate for the same method on the same view equals the one added in Create, so this
        // removes it and the plugin stops calling a destroyed view.
        if (plugin != null) plugin.Changed -= Refresh;
        PlatformOverlay.UnregisterPointer(TakesPointer);
    }

    void Build()
    {
        var go = Child(GameObject, "SandboxCamera", Vector3.Zero);
        cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = HalfHeight;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 2000f;
        // Clearing nothing keeps the game's picture behind the cards.
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.CullingMask = 1 << Layer;
        cam.Depth = CameraDepth;

        // The shade over the whole screen catches every click that misses the card.
        dim = Child(GameObject, "Dim", new Vector3(0, 0, 500f));
        // The height is 2 × 384 + 40 = 808 units against 768 visible, which leaves 20 spare above
        // and below. Order 900 is the lowest here: banner 905, card edge 910, face 911,
        // advertisement screen 912, buttons 915, texts 920.
        Rect(dim, new Vector2(6000f, 2 * HalfHeight + 40f), Dim, 900);
        var shade = dim.AddComponent<BoxCollider>();
        shade.Size = new Vector3(6000f, 2 * HalfHeight + 40f, 1f);

        paymentCard = Card("PaymentCard", new Vector2(620f, 360f));
        paymentTitle = Text(paymentCard, "Title", new Vector2(0, 135f), 30f);
        paymentItem = Text(paymentCard, "Item", new Vector2(0, 70f), 34f);
        paymentPrice = Text(paymentCard, "Price", new Vector2(0, 20f), 40f);
        paymentNote = Text(paymentCard, "Note", new Vector2(0, -35f), 20f);
        // The action reads the plugin field when clicked, not when built.
        payButton = Button(paymentCard, "Pay", new Vector2(-190f, -120f), PayColor, () => plugin?.Pay());
        cancelButton = Button(paymentCard, "Cancel", new Vector2(0, -120f), CancelColor, () => plugin?.Cancel());
        failButton = Button(paymentCard, "Fail", new Vector2(190f, -120f), FailColor, () => plugin?.Cancel(failed: true));

        adCard = Card("AdCard", new Vector2(620f, 360f));
        Rect(Child(adCard, "Screen", new Vector3(0, 30f, -1f)), new Vector2(560f, 200f), AdColor, 912);
        adTitle = Text(adCard, "Title", new Vector2(0, 70f), 32f);
        adCountdown = Text(adCard, "Countdown", new Vector2(0, 10f), 28f);
        adCloseButton = Button(adCard, "Close", new Vector2(0, -120f), CancelColor, () => plugin?.CloseAd());

        // The banner sits in the bottom-left corner, away from the screens' main buttons.
        banner = Child(GameObject, "Banner", new Vector3(-330f, -HalfHeight + 34f, 400f));
        Rect(banner, new Vector2(420f, 56f), AdColor, 905);
        // Refresh finds this mesh by the child name "Text", so the two names must change together.
        var bannerText = Text(banner, "Text", new Vector2(-25f, 0), 20f);
        bannerText.Text = "";
        bannerCloseButton = Button(banner, "Close", new Vector2(180f, 0), CancelColor, () => plugin?.CloseBanner(), new Vector2(48f, 40f));
        Text(bannerCloseButton, "X", Vector2.Zero, 24f).Text = "X";
    }

    /// <summary>Shows what the plugin has open, with the current language's texts.</summary>
    public void Refresh()
    {
        if (plugin == null) return;
        var card = plugin.Open;
        dim?.SetActive(card != null);
        paymentCard?.SetActive(card?.Kind == DesktopPublisherPlugin.CardKind.Payment);
        adCard?.SetActive(card?.Kind is DesktopPublisherPlugin.CardKind.RewardedAd or DesktopPublisherPlugin.CardKind.LoadingAd);
        // Both advertisement kinds share one card, but a loading one gets no close button.
        adCloseButton?.SetActive(card?.Kind == DesktopPublisherPlugin.CardKind.RewardedAd);
        banner?.SetActive(plugin.BannerShown);
        var s = plugin.Settings;
        Font? font = s.Font();
        if (card?.Kind == DesktopPublisherPlugin.CardKind.Payment)
        {
            (string name, string price) = s.DescribeItem(card.Item);
            Set(paymentTitle, s.Text(SandboxTexts.PaymentTitle), font);
            Set(paymentItem, name, font);
            Set(paymentPrice, price, font);
            Set(paymentNote, s.Text(SandboxTexts.NoMoney), font);
            Label(payButton, s.Text(SandboxTexts.Pay), font);
            Label(cancelButton, s.Text(SandboxTexts.Cancel), font);
            Label(failButton, s.Text(SandboxTexts.Fail), font);
        }
        else if (card != null)
        {
            Set(adTitle, s.Text(SandboxTexts.AdTitle), font);
            Label(adCloseButton, s.Text(SandboxTexts.Close), font);
            ShowCountdown();
        }
        // Runs whichever card is open, or none, because the banner is shown independently of the
        // cards.
        if (banner != null && banner.Transform.Find("Text")?.GameObject.GetComponent<TextMesh>() is { } bannerText)
            Set(bannerText, s.Text(SandboxTexts.Banner), font);
    }

    void ShowCountdown()
    {
        if (plugin?.Open is not { } card || adCountdown == null) return;
        var s = plugin.Settings;
        // Rounded up and never below zero: 2.1 seconds left shows "3", 0.2 shows "1", and "0"
        // appears only once the time is used up.
        string seconds = ((int)MathF.Ceiling(Math.Max(card.SecondsLeft, 0f))).ToString(CultureInfo.InvariantCulture);
        string format = s.Text(card.Kind == DesktopPublisherPlugin.CardKind.LoadingAd ? SandboxTexts.LoadingCountdown : SandboxTexts.RewardCountdown);
        string text;
        // The format is a translated text; if its placeholder is malformed, Format throws and the
        // bare number is shown instead.
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, seconds);
        }
        catch (FormatException)
        {
            text = seconds;
        }
        Set(adCountdown, text, s.Font());
    }

    protected override void Update()
    {
        if (plugin == null) return;
        // A payment has no countdown. With CountdownsRun off, the view does not advance the time
        // at all.
        if (plugin.Open is { Kind: not DesktopPublisherPlugin.CardKind.Payment } && plugin.Settings.CountdownsRun)
        {
            plugin.Advance(Time.UnscaledDeltaTime);
            // Reads plugin.Open again, so a card that closed during Advance is simply skipped.
            ShowCountdown();
        }
        // The kind is not checked: both calls are made whichever card is open.
        if (Input.BackPressed && plugin.Open != null)
        {
            plugin.Cancel();
            plugin.CloseAd();
        }
        if (Input.TouchCount == 0 || cam == null) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) pressed = HitButton(touch.Position);
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            var released = HitButton(touch.Position);
            // The action runs only if the touch ends on the button it began on, so sliding off
            // before letting go calls it off.
            if (released != null && released == pressed && buttons.TryGetValue(released, out var action)) action();
            pressed = null;
        }
    }

    GameObject? HitButton(Vector2 position)
    {
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(position), out var hit, 3000f, 1 << Layer)) return null;
        // The shade has a collider but no entry in the dictionary, so a click on it, or on a
        // card's face, which has no collider, gives null.
        return buttons.ContainsKey(hit.GameObject) ? hit.GameObject : null;
    }

    /// <summary>Whether a click at this screen point lands on the stand-in (an open card takes every click).</summary>
    public bool TakesPointer(Vector2 position)
    {
        if (plugin == null) return false;
        if (plugin.Open != null) return true;
        // With no card open the shade is inactive, which leaves the banner's close button as the
        // only collider to hit; clicks on the rest of the strip go to the game.
        if (cam == null || !plugin.BannerShown || !GameObject.ActiveInHierarchy) return false;
        return Physics.Raycast(cam.ScreenPointToRay(position), out _, 3000f, 1 << Layer);
    }

    static void Set(TextMesh? mesh, string text, Font? font)
    {
        if (mesh == null) return;
        mesh.Text = text;
        // Without a font from the settings the mesh keeps the one it has.
        if (font != null)
        {
            mesh.Font = font;
            font.RequestCharacters(text);
        }
    }

    static void Label(GameObject? button, string text, Font? font) =>
        Set(button?.Transform.Find("Label")?.GameObject.GetComponent<TextMesh>(), text, font);

    GameObject Card(string name, Vector2 size)
    {
        var card = Child(GameObject, name, new Vector3(0, 0, 400f));
        // Six units larger than the face drawn over it, which leaves a border three units wide on
        // each side.
        Rect(card, size + new Vector2(6f, 6f), EdgeColor, 910);
        Rect(Child(card, "Face", new Vector3(0, 0, -0.5f)), size, CardColor, 911);
        card.SetActive(false);
        return card;
    }

    GameObject Button(GameObject parent, string name, Vector2 at, Color color, Action action, Vector2? size = null)
    {
        Vector2 s = size ?? new Vector2(170f, 64f);
        // Two units nearer the camera than its parent, at depth 398 on a card, so the ray meets
        // the button before the shade at 500.
        var button = Child(parent, name, new Vector3(at, -2f));
        Rect(button, s, color, 915);
        var box = button.AddComponent<BoxCollider>();
        box.Size = new Vector3(s, 1f);
        Text(button, "Label", Vector2.Zero, 26f);
        buttons[button] = action;
        return button;
    }

    static TextMesh Text(GameObject parent, string name, Vector2 at, float em)
    {
        var go = Child(parent, name, new Vector3(at, -3f));
        var mesh = go.AddComponent<TextMesh>();
        mesh.FontSize = 64;
        // Scales the fixed font size of 64 to the wanted height: an em of 32 gives 32 × 10 / 64 =
        // 5.
        mesh.CharacterSize = em * 10f / mesh.FontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = TextColor;
        mesh.SortingOrder = 920;
        return mesh;
    }

    static void Rect(GameObject go, Vector2 size, Color color, int order)
    {
        var holder = Child(go, "Rect", Vector3.Zero);
        // Only this holder is scaled, so labels and colliders on the parent are not stretched. The
        // scale equals the size because the sprite is one unit square.
        holder.Transform.LocalScale = new Vector3(size, 1f);
        var sr = holder.AddComponent<SpriteRenderer>();
        white ??= Sprite.Create(Texture2D.WhitePixel(), 1f, "sandbox_white");
        sr.Sprite = white;
        sr.Color = color;
        sr.SortingOrder = order;
    }

    static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        // The layer is set on each object, since parenting does not pass it on; on another layer
        // it would be neither drawn by this camera nor hit by the rays.
        var go = new GameObject(name) { Layer = Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>
    /// Drops the shared sprite, so the next Rect makes a new one.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess() => white = null;
}

/// <summary>The text ids of the stand-in's cards; the game translates them.</summary>
public static class SandboxTexts
{
    public const string PaymentTitle = "sandbox_payment_title";
    public const string NoMoney = "sandbox_no_money";
    public const string Pay = "sandbox_pay";
    public const string Cancel = "sandbox_cancel";
    public const string Fail = "sandbox_fail";
    public const string AdTitle = "sandbox_ad_title";
    /// <summary>
    /// Used as a format string, like the loading text below: {0} receives the whole seconds,
    /// already turned into text.
    /// </summary>
    public const string RewardCountdown = "sandbox_ad_countdown";
    public const string LoadingCountdown = "sandbox_loading_countdown";
    public const string Close = "sandbox_close";
    public const string Banner = "sandbox_banner";

    /// <summary>
    /// Kept by hand: a new id has to be added here as well.
    /// </summary>
    public static readonly string[] All = [PaymentTitle, NoMoney, Pay, Cancel, Fail, AdTitle, RewardCountdown, LoadingCountdown, Close, Banner];
}
