using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The showroom car's mirror image under the glossy floor: a copy, upside down, of each of the model's
/// meshes that shares the model's own mesh and material, so a new paint or decal shows in the mirror at
/// once. The copy follows the spawn point's placement every frame; a changed model (another car, a body
/// kit) is copied again through <see cref="Refresh"/>.
/// </summary>
public sealed class ShowroomReflection : Behaviour
{
    /// <summary>Transparent parts of the mirror draw before the floor, which then tints them like the rest.</summary>
    public const int BelowFloorOrder = -100;

    /// <summary>The object the model hangs on.</summary>
    public Transform? source;
    /// <summary>The mirrored copy of <see cref="source"/>, under this object (which is scaled by -1 in y).</summary>
    public Transform? image;
    public int layer;
    readonly List<GameObject> parts = new();

    public int PartCount => parts.Count;

    /// <summary>Copies the model's meshes anew; none copies nothing.</summary>
    public void Refresh(CarModel? model)
    {
        foreach (var part in parts)
            if (part.IsAlive()) Destroy(part);
        parts.Clear();
        if (model == null || image == null) return;
        Follow();
        // The paint is read through each body part's own material, the one a repaint changes.
        foreach (var r in model.colorableRenderers)
            if (r != null) _ = r.Material;
        Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel);
        foreach (var mesh in model.GetComponentsInChildren<MeshRenderer>())
        {
            // The soft shadow lies on the floor itself: mirrored it would only darken the floor twice.
            if (!mesh.IsActiveAndEnabled || mesh.Mesh is not { } shared || mesh.GameObject.Name == CarModelBuilder.ShadowName) continue;
            var local = mesh.Transform.LocalToWorldMatrix * toModel;
            if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var position)) continue;
            var copy = new GameObject(mesh.GameObject.Name) { Layer = layer };
            copy.Transform.SetParent(image, false);
            copy.Transform.LocalPosition = model.Transform.LocalPosition + Vector3.Transform(position, model.Transform.LocalRotation);
            copy.Transform.LocalRotation = model.Transform.LocalRotation * rotation;
            copy.Transform.LocalScale = scale;
            copy.AddComponent<MeshFilter>().Mesh = shared;
            var r = copy.AddComponent<MeshRenderer>();
            r.SharedMaterial = mesh.SharedMaterial;
            r.SortingOrder = BelowFloorOrder + mesh.SortingOrder;
            // Seen through the polish at a fifth of its strength, the highlight and reflection would not
            // show, yet they are the dearest part of drawing a car.
            r.Matte = true;
            parts.Add(copy);
        }
    }

    protected override void LateUpdate() => Follow();

    /// <summary>The mirror stands where the spawn point stands (the mirror's own flip does the rest).</summary>
    void Follow()
    {
        if (source == null || image == null) return;
        image.LocalPosition = source.LocalPosition;
        image.LocalRotation = source.LocalRotation;
    }
}
