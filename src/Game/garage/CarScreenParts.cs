using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Garage;

/// <summary>Building blocks the car screens share: selectors with arrows, swatches, stamps, pointers and the showroom's drag area.</summary>
public static class CarScreenParts
{
    /// <summary>A previous/next selector: a pill with two arrows, a text label and a picture between them.</summary>
    public static OptionCycler Cycler(Transform parent, string name, Vector3 pos, float width, int order, float labelEm = UiStyle.ButtonTextSize)
    {
        var go = Child(parent, name, pos);
        var cycler = go.AddComponent<OptionCycler>();
        Panel(go.Transform, "Underlay", new Vector3(0, 0, 1f), width, 60f, 30f, UiStyle.Night2.WithAlpha(0.92f), UiStyle.Night0.WithAlpha(0.92f), UiStyle.Line, order, 2f);
        cycler.label = Text(go.Transform, "Label", new Vector3(0, 1f, -1f), "", labelEm, UiStyle.Text, order + 2);
        go.Transform.Find("Label")!.GameObject.AddComponent<TextFit>().maxWidth = width - 130f;
        var pic = Child(go.Transform, "Pic", new Vector3(0, 0, -1f)).AddComponent<SpriteRenderer>();
        pic.SortingOrder = order + 2;
        cycler.pic = pic;
        pic.GameObject.SetActive(false);
        cycler.previousArrow = Arrow(go.Transform, "Previous", new Vector3(-width / 2f + 34f, 0, -1f), cycler, nameof(OptionCycler.PreviousButtonPressed), true, order);
        cycler.nextArrow = Arrow(go.Transform, "Next", new Vector3(width / 2f - 34f, 0, -1f), cycler, nameof(OptionCycler.NextButtonPressed), false, order);
        return cycler;
    }

    static SpriteRenderer Arrow(Transform parent, string name, Vector3 pos, OptionCycler cycler, string method, bool flip, int order)
    {
        var go = Child(parent, name, pos);
        go.AddComponent<BoxCollider>().Size = new Vector3(68f, 60f, 10f);
        var button = go.AddComponent<MenuButton>();
        button.control = cycler;
        button.methodToCall = method;
        var arrow = UiBuild.Picture(go.Transform, "Arrow", UiBuild.Arrow(64), flip ? -30f : 30f, 30f, Vector3.Zero, order + 3);
        arrow.Color = UiStyle.AccentLight;
        return arrow;
    }

    /// <summary>A round swatch shown as a selector's picture, tinted by the caller.</summary>
    public static SpriteRenderer Swatch(OptionCycler cycler, float size, int order)
    {
        var pic = cycler.pic!;
        pic.Sprite = SwatchSprite();
        pic.Transform.LocalScale = new Vector3(size / pic.Sprite.Size.X, size / pic.Sprite.Size.Y, 1f);
        pic.SortingOrder = order + 2;
        pic.GameObject.SetActive(true);
        return pic;
    }

    public static Sprite SwatchSprite() =>
        Sprite.Create(UiBuild.RoundedRect(64, 64, 32f, Color.White, new Color(0.85f, 0.85f, 0.88f), new Color(1f, 1f, 1f, 0.7f), 3f), 1f, "paint_swatch");

    /// <summary>A caption over a control.</summary>
    public static TMPStringLabel Caption(Transform parent, string name, Vector3 pos, string id, int order, float width = 220f) =>
        Label(parent, name, pos, id, UiStyle.CaptionSize, UiStyle.TextDim, order, width);

    /// <summary>A tilted rubber stamp with a text.</summary>
    public static GameObject Stamp(Transform parent, string name, Vector3 pos, string id, Color color, float angle, int order, float width = 170f)
    {
        var stamp = Child(parent, name, pos);
        stamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        Panel(stamp.Transform, "Back", Vector3.Zero, width, 40f, 6f, color.WithAlpha(0.16f), color.WithAlpha(0.16f), color, order, 3f);
        Label(stamp.Transform, "Text", new Vector3(0, 1f, -1f), id, UiStyle.CaptionSize, color, order + 1, width - 16f);
        return stamp;
    }

    /// <summary>A tutorial pointer at <paramref name="pos"/>: a small bouncing gold arrow pointing down at what lies
    /// below it (or up, right or left), hidden until the tutorial shows it.</summary>
    public static GameObject Pointer(Transform parent, string name, Vector3 pos, bool up = false, bool right = false, bool left = false)
    {
        var go = Child(parent, name, pos);
        var arrow = UiBuild.Picture(go.Transform, "Arrow", UiBuild.Arrow(64), 44f, 44f, Vector3.Zero, 60);
        arrow.Color = UiStyle.Gold;
        float angle = right ? 0f : left ? MathF.PI : up ? MathF.PI / 2f : -MathF.PI / 2f;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // It bobs along the way it points.
        var bob = right ? arrow.Transform.MoveLocalX(-12f, 0.45f) : left ? arrow.Transform.MoveLocalX(12f, 0.45f) : arrow.Transform.MoveLocalY(12f, 0.45f);
        bob.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(arrow.Transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>The pointer at the top bar's back button: under it, pointing up, kept at the screen's left edge as the
    /// button is.</summary>
    public static GameObject BackPointer(Transform parent, string name, float z)
    {
        var go = Pointer(parent, name, new Vector3(MenuScene.BackButtonX, MenuScene.BarY - 70f, z), up: true);
        go.AddComponent<UIFloatingElement>().side = UIFloatingElement.UIFloatSide.Left;
        return go;
    }

    /// <summary>The touch area behind a screen's controls where a drag turns the showroom's camera.</summary>
    public static CarShowcaseDragger Dragger(Transform parent)
    {
        var go = Child(parent, "ShowroomDragArea", new Vector3(0, 0, 60f));
        go.AddComponent<BoxCollider>().Size = new Vector3(MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, 1f);
        return go.AddComponent<CarShowcaseDragger>();
    }

    /// <summary>A soft dark band over the showroom that keeps text readable (top or bottom of the screen).</summary>
    public static void Shade(Transform parent, string name, float y, float height, int order)
    {
        var band = Block(parent, name, new Vector3(0, y, 50f), MenuScene.Half * 2f * 2.4f, height, UiStyle.Night0.WithAlpha(0.55f), order);
        band.GameObject.AddComponent<HorizontalUIScaler>();
    }

    public static void Float(GameObject go, UIFloatingElement.UIFloatSide side) => go.AddComponent<UIFloatingElement>().side = side;

    /// <summary>A compact list of car markers (wide tiles with the cars' pictures) with its picture keeper.</summary>
    public static CompactList CarMarkers(Transform parent, string name, Vector3 pos, out CarPictureList pictures)
    {
        // The list lays its items out from half a tile left of its centre: moved by half a tile, the row is centred.
        float w = Resources.Load<CompactListItem>(CompactListItem.CarTemplatePath)?.width ?? 0f;
        var go = Child(parent, name, pos + new Vector3(w / 2f, 0, 0));
        var list = go.AddComponent<CompactList>();
        list.itemPrefab = Resources.Load<GameObject>(CompactListItem.CarTemplatePath);
        pictures = go.AddComponent<CarPictureList>();
        return list;
    }
}
