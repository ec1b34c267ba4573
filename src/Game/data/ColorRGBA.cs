namespace Dragstrip.Game.Data;

/// <summary>A colour as the balance file stores it: four floats 0..1 (elements r, g, b, a).</summary>
public struct ColorRGBA
{
    public float r;
    public float g;
    public float b;
    public float a;

    public ColorRGBA(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static ColorRGBA White => new(1f, 1f, 1f, 1f);

    public readonly Color ToColor() => new(r, g, b, a);

    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
