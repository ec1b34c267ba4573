using System.Numerics;

namespace Dragstrip.Engine.Text;

/// <summary>
/// Lays out text the way the backend will draw it, so game code can read a text block's size before
/// or without drawing. The backend installs its own in <see cref="TextMesh.Measurer"/>; the default
/// estimates glyphs as half an em wide.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Size of the laid-out text in the text mesh's local units (before the object's scale).</summary>
    Vector2 Measure(TextMesh text);
}
