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
    /// <summary>
    /// The share of the car's height that the floor mirrors: the lower body and the wheels. Deeper down the mirror
    /// would show the cabin, roof and wing upside down under the body, which reads as a box under the floor.
    /// </summary>
    public const float MirroredHeightShare = 0.45f;

    /// <summary>The object the model hangs on.</summary>
    public Transform? source;
    /// <summary>The mirrored copy of <see cref="source"/>, under this object (which is scaled by -1 in y).</summary>
    public Transform? image;
    public int layer;
    readonly List<GameObject> parts = new();
    readonly List<Mesh> cutMeshes = new();

    public int PartCount => parts.Count;

    /// <summary>The height in the model's space above which the mirror shows nothing, set by the last <see cref="Refresh"/>.</summary>
    public float mirroredHeight;

    /// <summary>Copies the model's meshes anew; none copies nothing.</summary>
    public void Refresh(CarModel? model)
    {
        foreach (var part in parts)
            if (part.IsAlive()) Destroy(part);
        parts.Clear();
        foreach (var mesh in cutMeshes) Destroy(mesh);
        cutMeshes.Clear();
        if (model == null || image == null) return;
        Follow();
        // The paint is read through each body part's own material, the one a repaint changes.
        foreach (var r in model.colorableRenderers)
            if (r != null) _ = r.Material;
        Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel);
        // The soft shadow lies on the floor itself: mirrored it would only darken the floor twice.
        var meshes = model.GetComponentsInChildren<MeshRenderer>()
            .Where(m => m.IsActiveAndEnabled && m.Mesh != null && m.GameObject.Name != CarModelBuilder.ShadowName).ToList();
        float top = 0f;
        foreach (var mesh in meshes)
        {
            var toCar = mesh.Transform.LocalToWorldMatrix * toModel;
            foreach (var v in mesh.Mesh!.Vertices) top = Math.Max(top, Vector3.Transform(v, toCar).Y);
        }
        mirroredHeight = top * MirroredHeightShare;
        foreach (var mesh in meshes)
        {
            var local = mesh.Transform.LocalToWorldMatrix * toModel;
            if (LowerPart(mesh.Mesh!, local, mirroredHeight) is not { } shared) continue;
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

    /// <summary>
    /// The triangles of <paramref name="mesh"/> that reach below <paramref name="height"/> in the model's space
    /// (<paramref name="toModel"/>): the mesh itself when all do, none when none does, else a cut copy of it.
    /// </summary>
    Mesh? LowerPart(Mesh mesh, Matrix4x4 toModel, float height)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var low = new bool[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) low[i] = Vector3.Transform(vertices[i], toModel).Y < height;
        var kept = new List<int>(indices.Length);
        for (int i = 0; i + 2 < indices.Length; i += 3)
            if (low[indices[i]] || low[indices[i + 1]] || low[indices[i + 2]])
                kept.AddRange([indices[i], indices[i + 1], indices[i + 2]]);
        if (kept.Count == indices.Length) return mesh;
        if (kept.Count == 0) return null;
        var cut = new Mesh(mesh.Name + "_mirrored") { Vertices = vertices, Normals = mesh.Normals, Uvs = mesh.Uvs, Colors = mesh.Colors, Indices = kept.ToArray() };
        cutMeshes.Add(cut);
        return cut;
    }

    protected override void OnDestroy()
    {
        foreach (var mesh in cutMeshes) Destroy(mesh);
        cutMeshes.Clear();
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
