using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>How finely a car model's meshes are made.</summary>
public enum CarDetail
{
    /// <summary>Every section and segment: the showroom, the pictures and a car near the race camera.</summary>
    Full,
    /// <summary>Fewer sections, segments and small parts: a car seen small in the race.</summary>
    Far,
}

/// <summary>
/// Swaps a car model's body, glass, trim and wheel meshes for their far versions while the car is in the
/// race look and every camera sees it small; anywhere else (the showroom, the pictures) it keeps full detail.
/// Only the meshes change: renderers, materials, paint, decals, kits, plate, lights and anchors stay as they are.
/// </summary>
public sealed class CarLod : Behaviour
{
    /// <summary>Below this share of the screen's height covered by the car's length it is drawn far...</summary>
    public const float FarBelow = 0.2f;
    /// <summary>...and above this one near again, so a car at the edge does not flicker between the two.</summary>
    public const float NearAbove = 0.24f;

    public MeshFilter[] filters = [];
    public Mesh[] nearMeshes = [];
    public Mesh[] farMeshes = [];
    public CarModel? model;

    public bool IsFar { get; private set; }

    /// <summary>Adds a part drawn by <paramref name="filter"/> (its current mesh the near one) with its far mesh.</summary>
    public void Add(MeshFilter filter, Mesh far)
    {
        filters = [.. filters, filter];
        nearMeshes = [.. nearMeshes, filter.Mesh!];
        farMeshes = [.. farMeshes, far];
    }

    protected override void LateUpdate()
    {
        bool far = model is { isRace: true } && ScreenShare() is float share && share < (IsFar ? NearAbove : FarBelow);
        if (far != IsFar) Show(far);
    }

    /// <summary>Draws the far meshes or the near ones.</summary>
    public void Show(bool far)
    {
        IsFar = far;
        for (int i = 0; i < filters.Length; i++)
            if (filters[i] != null) filters[i].Mesh = far ? farMeshes[i] : nearMeshes[i];
    }

    /// <summary>The largest share of a screen's height the car's length covers, of the cameras that draw in
    /// perspective; null without one.</summary>
    public float? ScreenShare()
    {
        float length = model?.GetLength() ?? 4.5f;
        var centre = Transform.Position;
        float? best = null;
        int layer = 1 << GameObject.Layer;
        foreach (var cam in Camera.AllCameras)
        {
            if (cam.Orthographic || (cam.CullingMask & layer) == 0) continue;
            float distance = MathF.Max(0.1f, Vector3.Distance(cam.Transform.Position, centre));
            float share = length / (2 * distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360));
            if (best == null || share > best) best = share;
        }
        return best;
    }
}
