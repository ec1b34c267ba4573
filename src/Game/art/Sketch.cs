/*
 * Turns design-unit coordinates into pixels, then hands the work to Shape, Paint and Raster. The
 * shape and paint methods convert their arguments through X, Y and L, so what they return is
 * already in pixels. The drawing methods take those results as they are and convert only the
 * lengths passed beside them, such as a stroke width or a blur radius. A shape or paint built by
 * one sketch therefore keeps that sketch's scale and offset when another draws it.
 */
namespace Dragstrip.Game.Art;

/// <summary>
/// Drawing on a <see cref="Raster"/> in design units: the painters lay every picture out on a
/// 100-unit box, and the sketch scales it to the picture's pixel size (and offset).
/// </summary>
public sealed class Sketch(Raster raster, float scale, float offsetX = 0f, float offsetY = 0f)
{
    public Raster Raster { get; } = raster;
    public float Scale { get; } = scale;

    /// <summary>A sketch filling a square picture of <paramref name="size"/> pixels with 100 units.</summary>
    public static Sketch Square(int size) => new(new Raster(size, size), size / 100f);

    /// <summary>
    /// The offset is added after scaling, so it is in pixels. With scale 2.56 and offset 10, u = 50
    /// gives 138.
    /// </summary>
    public float X(float u) => offsetX + u * Scale;
    public float Y(float v) => offsetY + v * Scale;
    /// <summary>
    /// For sizes, radii and distances, which scale but must not move with the offset.
    /// </summary>
    public float L(float d) => d * Scale;

    public Shape Rect(float x, float y, float w, float h, float r = 0f) => Shape.Rect(X(x), Y(y), L(w), L(h), L(r));
    public Shape Circle(float cx, float cy, float r) => Shape.Circle(X(cx), Y(cy), L(r));
    public Shape Ellipse(float cx, float cy, float rx, float ry) => Shape.Ellipse(X(cx), Y(cy), L(rx), L(ry));
    public Shape Ring(float cx, float cy, float r, float w) => Shape.Ring(X(cx), Y(cy), L(r), L(w));
    public Shape Line(float ax, float ay, float bx, float by, float w) => Shape.Line(X(ax), Y(ay), X(bx), Y(by), L(w));
    /// <summary>
    /// The point count and rotation have no length in them, so they pass through unscaled.
    /// </summary>
    public Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f) =>
        Shape.Star(X(cx), Y(cy), L(outer), L(inner), points, rotation);
    public Shape Regular(float cx, float cy, float r, int sides, float rotation = 0f) => Shape.Regular(X(cx), Y(cy), L(r), sides, rotation);

    /// <summary>
    /// Takes x, y pairs. An odd count of values reads past the end and throws.
    /// </summary>
    public Shape Poly(params float[] xy)
    {
        // A new array keeps a caller's own array in design units, so it can be drawn again.
        var p = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2) { p[i] = X(xy[i]); p[i + 1] = Y(xy[i + 1]); }
        return Shape.Polygon(p);
    }

    public Shape Polyline(float w, params float[] xy)
    {
        var p = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2) { p[i] = X(xy[i]); p[i + 1] = Y(xy[i + 1]); }
        return Shape.Polyline(L(w), p);
    }

    public Paint Vertical(float top, float bottom, Color a, Color b) => Paint.Vertical(Y(top), Y(bottom), a, b);
    public Paint Radial(float cx, float cy, float r, Color a, Color b) => Paint.Radial(X(cx), Y(cy), L(r), a, b);
    public Paint Linear(float x0, float y0, float x1, float y1, Color a, Color b) => Paint.Linear(X(x0), Y(y0), X(x1), Y(y1), a, b);

    public void Fill(Shape s, Paint p, float opacity = 1f) => Raster.Fill(s, p, opacity);
    /// <summary>
    /// The shape is in pixels already, but w is still in design units.
    /// </summary>
    public void Stroke(Shape s, float w, Paint p, float opacity = 1f) => Raster.Stroke(s, L(w), p, opacity);
    public void Shadow(Shape s, float dy = 3f, float soft = 5f, float alpha = 0.5f) => Raster.Shadow(s, 0, L(dy), L(soft), new Color(0, 0, 0, alpha));
    public void Glow(Shape s, float radius, Color c) => Raster.Glow(s, L(radius), c);

    /// <summary>
    /// Only the position and cap height are scaled; align and weight are passed on as given.
    /// </summary>
    public void Text(string text, float x, float y, float cap, Paint p, float align = 0.5f, float weight = 0.16f, float opacity = 1f) =>
        Raster.Text(text, X(x), Y(y), L(cap), p, align, weight, opacity);

    /// <summary>Fills the shape with a top-to-bottom gradient of the colour, lighter above.</summary>
    public void Lit(Shape s, Color c, float top, float bottom, float lift = 0.25f) =>
        Fill(s, Vertical(top, bottom, Tone.Lighten(c, lift), Tone.Darken(c, lift)));
}
