using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>A strip of paint swatches, the chosen one centred and marked; a swatch clicked reports its place.</summary>
public class ColorPicker : Behaviour
{
    public HorizontalScrollList? scrollList;
    /// <summary>The outline round the chosen swatch.</summary>
    public GameObject? marker;
    /// <summary>Told the index of a swatch clicked.</summary>
    public Action<int>? onSwatchPressed;

    public void Init() => scrollList?.Init();

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void LoadColors(Color[] colors, int selectedIndex)
    {
        if (scrollList == null) return;
        scrollList.Clear();
        foreach (var color in colors)
            if (ColorPickerElement.Create(color) is { } element)
            {
                element.picker = this;
                element.index = scrollList.Count;
                // A drag that starts on a swatch still scrolls the strip.
                if (element.GetComponent<MenuButton>() is { } button) button.roller = scrollList;
                scrollList.AddElement(element.Transform);
            }
        scrollList.RefreshEnd();
        scrollList.MoveBoundsBack();
        Select(selectedIndex);
        scrollList.Enabled = true;
    }

    /// <summary>The swatch at <paramref name="index"/> becomes the chosen one, the strip centred on it.</summary>
    public void Select(int index)
    {
        if (scrollList == null || scrollList.Count == 0) return;
        index = Math.Clamp(index, 0, scrollList.Count - 1);
        scrollList.FocusElement(index);
        scrollList.ForceCurrentElement(index, true);
        for (int i = 0; i < scrollList.Count; i++)
            scrollList.items[i].LocalScale = i == index ? new Vector3(1.15f, 1.15f, 1f) : Vector3.One;
    }
}

/// <summary>One paint swatch of a <see cref="ColorPicker"/>, pressed as a button.</summary>
public class ColorPickerElement : Behaviour
{
    public const string TemplatePath = "Prefabs/ColorPickerElement";
    public const float Size = 44f;

    public SpriteRenderer? sprite;
    public ColorPicker? picker;
    public int index;

    /// <summary>Called by the swatch's button by name.</summary>
    public void PressedAction() => picker?.onSwatchPressed?.Invoke(index);

    public static ColorPickerElement? Create(Color color)
    {
        var element = CreationHelper.Spawn<ColorPickerElement>(TemplatePath, Vector3.Zero);
        element?.SetColor(color);
        return element;
    }

    public void SetColor(Color color)
    {
        if (sprite != null) sprite.Color = color;
    }

    public static void Register() => Resources.RegisterTemplate(TemplatePath, () =>
    {
        var root = new GameObject("ColorPickerElement");
        var element = root.AddComponent<ColorPickerElement>();
        var rim = UiBuild.RoundedSprite((int)Size + 6, (int)Size + 6, (Size + 6) / 2f, UiStyle.Line, UiStyle.Night0, UiStyle.Night0, 2f, "swatch_rim");
        UiBuild.Picture(root.Transform, "Rim", rim, Size + 6f, Size + 6f, new Vector3(0, 0, 1f), 40);
        var face = UiBuild.RoundedSprite((int)Size, (int)Size, Size / 2f, Color.White, new Color(0.82f, 0.82f, 0.85f), new Color(1, 1, 1, 0.6f), 2f, "swatch");
        element.sprite = UiBuild.Picture(root.Transform, "Swatch", face, Size, Size, Vector3.Zero, 41);
        root.AddComponent<BoxCollider>().Size = new Vector3(Size + 6f, Size + 6f, 10f);
        var button = root.AddComponent<MenuButton>();
        button.control = element;
        button.methodToCall = nameof(PressedAction);
        return root;
    });
}
