namespace Dragstrip.Engine.Rendering;

/// <summary>
/// Base of drawn components. The engine never draws: the backend reads renderers each frame (see
/// <see cref="RenderFrame"/>). <see cref="Material"/> gives this renderer its own copy of the shared
/// material on first use, so effects on one object do not change others.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? sharedMaterial;
    private bool ownsMaterial;

    // The last frame that gathered this renderer, and where it keeps the renderer's world matrix.
    internal RenderFrame? gatheredBy;
    internal int gatheredSlot;

    /// <summary>Transparent renderers are drawn in ascending order, then far to near.</summary>
    public int SortingOrder { get; set; }

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one the first time it is read.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial == null ? new Material(DefaultShader) : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Drawn by a camera only when active, enabled and on a layer in its culling mask.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Whether the backend blends and sorts it rather than drawing it with the opaque meshes.</summary>
    public virtual bool IsTransparent => sharedMaterial?.IsTransparent ?? false;

    /// <summary>Box around what it draws, in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    protected virtual string DefaultShader => "Lit";

    internal override void OnDestroyedInternal()
    {
        // The renderer's own material copy goes with it, and so do tweens fading it.
        if (ownsMaterial && sharedMaterial != null) EngineObject.DestroyImmediate(sharedMaterial);
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        gatheredBy = null;
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        // A copied object gets its own copy of a material the original owned.
        if (ownsMaterial && sharedMaterial != null) sharedMaterial = new Material(sharedMaterial);
    }
}
