using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// A race group's item on the map: its picture and name, greyed while the group cannot race, bobbing
/// while it is the selected race, and the multiplayer badge (hidden in this edition).
/// </summary>
public class RaceMapItem : MapItem
{
    public const string TemplatePath = "Prefabs/MapItems/RaceMapItem";
    public const string GrayscaleFactorProperty = "_GrayscaleFactor";
    public const string GrayscaleProperty = "_Grayscale";
    public static readonly Vector3 PictureOffset = new(0, -23, 0);
    /// <summary>The bob: 10 units up and down, 3 radians a second.</summary>
    public const float BobHeight = 10f, BobSpeed = 3f;

    public SpriteRenderer? pic;
    public Vector3 initialPosition;
    public float startTime;
    public bool manualGrayOut;
    public GameObject? multiplayer;
    public int tier;

    public static RaceMapItem? Create() => Spawn<RaceMapItem>(TemplatePath);

    public static RaceMapItem? Create(Type type)
    {
        var item = Create();
        if (item != null) item.type = type;
        return item;
    }

    protected static T? Spawn<T>(string path) where T : RaceMapItem => CreationHelper.Spawn<T>(path, Vector3.Zero);

    protected override void OnEnable()
    {
        if (multiplayer != null) CheckMultiplayerLoadStatus(tier);
    }

    public virtual void Setup<T>(RaceGroup<T> group) where T : RaceData, new()
    {
        string? nameId = group.MapNameId;
        if (!StringManager.Has(nameId) || string.IsNullOrEmpty(StringManager.Get(nameId))) nameId = group.GetCurrentRace().NameId;
        nameDisplay?.RefreshWithId(nameId ?? "");

        string? picId = group.MapPicId;
        if (pic != null)
        {
            if (string.IsNullOrEmpty(picId))
            {
                pic.Sprite = null;
                MapPictures.Clear(pic.Transform);
            }
            else
            {
                float scale = group.mapPicId == "rivalrace_5" ? 1.6f : 1f;
                MapPictures.Place(pic.Transform, picId, PictureOffset, scale, pic.SortingOrder);
            }
        }

        initialPosition = new Vector3(group.mapPosition.x, group.mapPosition.y, 0);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(initialPosition.X, initialPosition.Y, p.Z);
        initialPosition = Transform.LocalPosition;
        // The daily item is greyed by its page, by the chain's wait, not by whether the group can race.
        // Its kind decides: a tier without its own chain holds a daily group with no races of its own.
        if (type == Type.RaceDaily || group.Variant == RaceVariant.Daily) manualGrayOut = true;
        SetClickable(group.CanRace());
        Enabled = false;
        tier = group.Tier;
    }

    public override void SetClickable(bool clickable)
    {
        base.SetClickable(clickable);
        if (!manualGrayOut) Grey(clickable ? 0f : 1f);
    }

    public override void SetGrayedOut(bool grayedOut)
    {
        base.SetGrayedOut(grayedOut);
        Grey(grayedOut ? 1f : 0f);
    }

    /// <summary>The grey amount of the picture: 0 in colour, 1 grey.</summary>
    public float GrayscaleFactor => pic?.SharedMaterial?.GetFloat(GrayscaleFactorProperty) ?? 0f;

    void Grey(float factor)
    {
        if (pic == null) return;
        pic.Material.SetFloat(GrayscaleFactorProperty, factor);
        foreach (Transform child in pic.Transform.Children) GreySprites.Apply(child, factor, GrayscaleProperty);
    }

    public void ToggleAnim(bool active)
    {
        if (active)
        {
            if (!Enabled) startTime = Time.GameTime;
            Enabled = true;
            return;
        }
        Enabled = false;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(initialPosition.X, initialPosition.Y, p.Z);
    }

    /// <summary>Whether the item is bobbing as the selected race.</summary>
    public bool IsAnimating => Enabled;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        float y = initialPosition.Y + BobHeight * MathF.Sin(BobSpeed * (Time.GameTime - startTime));
        Transform.LocalPosition = new Vector3(initialPosition.X, y, p.Z);
    }

    public void SetMultiplayer()
    {
        if (multiplayer == null) return;
        multiplayer.SetActive(MultiplayerController.CanUseMultiplayer());
        CheckMultiplayerLoadStatus(tier);
    }

    public void CheckMultiplayerLoadStatus(int tier)
    {
        if (tier <= 0 || !MultiplayerController.CanUseMultiplayer() || multiplayer == null) return;
        if (MultiplayerController.loadedLeaderboards < tier) return;
        foreach (var spinner in multiplayer.GetComponentsInChildren<LoadingSpinner>(true)) spinner.GameObject.SetActive(false);
    }
}
