namespace Dragstrip.Engine.Rendering;

/// <summary>
/// Draws a frame, implemented by a backend. Once per frame, after LateUpdate, tweens and audio and
/// before end-of-frame destruction, the host calls <see cref="Render"/>. Drawing must not change game
/// state: read the components, never write them (except <see cref="TextMesh.Measurer"/>-style caches).
/// <para>For each camera of <see cref="RenderFrame.Cameras"/> in order: clear per its
/// <see cref="Camera.ClearFlags"/>, set up its view (position, rotation, orthographic size or field of
/// view, near/far, viewport <see cref="Camera.PixelRect"/>, target texture), draw
/// <see cref="RenderFrame.RenderersFor"/> in the order given, lighting "Lit" materials with
/// <see cref="RenderFrame.Lights"/> and <see cref="RenderSettings.AmbientLight"/>.</para>
/// <para>What each renderer draws, in its object's local space transformed by
/// <see cref="RenderFrame.WorldMatrixOf"/> (the frame's copy of <see cref="Transform.LocalToWorldMatrix"/>):
/// <see cref="MeshRenderer"/> the triangles of its <see cref="MeshFilter"/> mesh;
/// <see cref="SpriteRenderer"/> a quad of <see cref="Sprite.Bounds"/> with the sprite's texture area;
/// <see cref="TextMesh"/> its text laid out in <see cref="TextMesh.LocalBounds"/>;
/// <see cref="ParticleEmitter"/> a quad per live particle (world positions).
/// Colour = renderer colour × material colour; material texture offset and scale apply to mesh UVs.</para>
/// <para>Last, over everything, draw <see cref="RenderFrame.GuiCommands"/>: boxes and buttons as filled
/// rectangles with centred text, labels as text, text fields as boxes with left-aligned text, sliders
/// as a bar with a thumb at <see cref="GuiCommand.Value"/>.</para>
/// </summary>
public interface IRenderer : IDisposable
{
    void Render(RenderFrame frame);
}
