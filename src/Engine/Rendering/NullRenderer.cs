namespace Dragstrip.Engine.Rendering;

/// <summary>Draws nothing; keeps the last frame so headless tests can check what would be drawn.</summary>
public sealed class NullRenderer : IRenderer
{
    public RenderFrame? LastFrame { get; private set; }
    public long FramesRendered { get; private set; }

    public void Render(RenderFrame frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }

    public void Dispose() { }
}
