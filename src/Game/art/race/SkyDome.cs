namespace Dragstrip.Game.Art;

/// <summary>Keeps the sky centred on the camera that looks at it, so it never comes nearer.</summary>
public sealed class SkyDome : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null)
            foreach (var c in Camera.AllCameras)
                if (!c.Orthographic && c.TargetTexture == null) { cam = c; break; }
        if (cam == null) return;
        var p = cam.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, 0, p.Z);
    }
}
