/*
 * Hides a mesh beyond reach by measuring, in each LateUpdate, from a perspective camera to the
 * mesh's bounds.
 */
using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>Shows a piece of small scenery detail only while the camera is within <see cref="reach"/> of it.</summary>
public sealed class SceneryDetail : Behaviour
{
    public float reach = 280f;
    MeshRenderer? meshRenderer;

    protected override void Awake() => meshRenderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (meshRenderer == null) return;
        var cam = Camera.Main;
        // An orthographic main camera is passed over for the first perspective one; with none, the
        // renderer keeps its last state.
        if (cam == null || cam.Orthographic)
            foreach (var c in Camera.AllCameras)
                if (!c.Orthographic) { cam = c; break; }
        if (cam == null || cam.Orthographic) return;
        var b = meshRenderer.LocalBounds;
        var offset = Transform.Position;
        var eye = cam.Transform.Position;
        // Clamping the eye into the box gives the box's closest point, so an eye inside it is at
        // distance 0.
        var nearest = Vector3.Clamp(eye, b.Min + offset, b.Max + offset);
        meshRenderer.Enabled = Vector3.Distance(nearest, eye) <= reach;
    }
}
