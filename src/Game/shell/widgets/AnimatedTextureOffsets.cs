/*
 * Start takes the renderer's material and its present offset, then schedules DoFrame, which
 * advances currentOffset and writes it to the material; without a renderer nothing is scheduled.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Scrolls its renderer's texture by a fixed step <see cref="fps"/> times a second, wrapping into [0, 1).</summary>
public sealed class AnimatedTextureOffsets : Behaviour
{
    public Material? mat;
    /// <summary>
    /// Added once per tick, not per second: 0.1 at 10 ticks a second moves one whole texture a
    /// second.
    /// </summary>
    public Vector2 offsetSpeed;
    public float fps = 1f;
    public Vector2 currentOffset;

    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        mat = renderer.Material;
        currentOffset = mat.MainTextureOffset;
        InvokeRepeating(nameof(DoFrame), 0.001f, 1f / fps);
    }

    public void DoFrame()
    {
        currentOffset += offsetSpeed;
        currentOffset = new Vector2(Wrap(currentOffset.X), Wrap(currentOffset.Y));
        if (mat != null) mat.MainTextureOffset = currentOffset;
    }

    /// <summary>
    /// Floor rounds down, so negative values wrap too: -0.25 - (-1) = 0.75.
    /// </summary>
    static float Wrap(float v) => v - MathF.Floor(v);
}
