using System.Numerics;

namespace Dragstrip.Engine.Text;

/// <summary>
/// Text drawn in the object's local x-y plane. One em (the height of a line at line spacing 1) is
/// <see cref="CharacterSize"/> × font size / 10 local units, where the font size is
/// <see cref="FontSize"/> or, when that is 0, the font's own size. Lines split at '\n'; the block is
/// placed by <see cref="Anchor"/> and its lines by <see cref="Alignment"/>.
/// </summary>
public sealed class TextMesh : Renderer
{
    private static ITextMeasurer measurer = new EstimatingTextMeasurer();

    /// <summary>The backend's layout, used for <see cref="Size"/>; never null.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? new EstimatingTextMeasurer();
    }

    public string Text { get; set; } = "";
    public Font? Font { get; set; }
    public int FontSize { get; set; }
    public float CharacterSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>With rich text the backend reads the tags &lt;size=+N&gt;/&lt;size=N&gt; … &lt;/size&gt;,
    /// &lt;#RRGGBB&gt; or &lt;color=#RRGGBB&gt; … &lt;/color&gt;, and &lt;sprite=N&gt;, which draws
    /// <see cref="InlineSprites"/>[N] one em high in the line.</summary>
    public bool RichText { get; set; }

    /// <summary>Pictures that rich text places by index.</summary>
    public Sprite[] InlineSprites { get; set; } = [];

    /// <summary>The font size in effect.</summary>
    public int EffectiveFontSize => FontSize > 0 ? FontSize : Font?.BaseSize ?? 32;

    /// <summary>Line height at spacing 1, in local units.</summary>
    public float EmSize => CharacterSize * EffectiveFontSize / 10f;

    /// <summary>The laid-out size in local units (width, height), from <see cref="Measurer"/>.</summary>
    public Vector2 Size => Measurer.Measure(this);

    public override bool IsTransparent => true;

    /// <summary>The block's box, placed by the anchor around the object's origin.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            var s = Size;
            var col = (int)Anchor % 3;
            var row = (int)Anchor / 3;
            var minX = col switch { 0 => 0f, 1 => -s.X / 2f, _ => -s.X };
            var maxY = row switch { 0 => 0f, 1 => s.Y / 2f, _ => s.Y };
            return Bounds.FromMinMax(new Vector3(minX, maxY - s.Y, 0), new Vector3(minX + s.X, maxY, 0));
        }
    }

    protected override string DefaultShader => "Unlit";
}
