using System.Collections;
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// A car's light flare that fades out when something stands between it and the camera that draws the
/// race, and back in when the line is free; a flare fades out twice as fast as it comes back.
/// </summary>
public sealed class CarFlare : Behaviour
{
    /// <summary>How often the line of sight is tested, in seconds of game time.</summary>
    public const float TestInterval = 0.05f;
    /// <summary>How far towards the camera a blocker counts.</summary>
    public const float TestReach = 40f;

    public GameObject? tf;
    public Renderer? r;
    public Material? mat;
    public Color currColor;
    public bool isVisible;
    /// <summary>Layers that can block the flare (the cars').</summary>
    public int layerMask = 1 << RaceScene.CarLayer;
    public int layerMaskInt;
    public float targetAlpha = 1f;
    public float fadeSpeed = 3f;
    public bool initialized;
    public bool forcedOn;
    /// <summary>The flare's own opacity at full strength, kept from its material.</summary>
    public float fullAlpha = 1f;

    public void Initialize()
    {
        if (initialized) return;
        tf = GameObject;
        r = GetComponent<Renderer>();
        mat = r?.Material;
        if (mat != null)
        {
            fullAlpha = mat.Color.A;
            currColor = mat.Color.WithAlpha(0f);
        }
        layerMaskInt = layerMask;
        initialized = true;
    }

    protected override void Start()
    {
        Initialize();
        if (!forcedOn) StartCoroutine(Visibility());
    }

    IEnumerator Visibility()
    {
        yield return new WaitForSeconds(TestInterval);
        while (true)
        {
            Test();
            yield return new WaitForSeconds(TestInterval);
        }
    }

    /// <summary>One test of the line to the current game camera; without one the flare keeps its target.</summary>
    public void Test()
    {
        if (GameCamera.current is not { } camera || !IsAlive(camera)) return;
        Vector3 from = Transform.Position, to = camera.Transform.Position - from;
        if (to.LengthSquared() < 1e-8f) return;
        bool visible = !Physics.Raycast(new Ray(from, Vector3.Normalize(to)), out _, Math.Min(TestReach, to.Length()), layerMaskInt);
        if (visible == isVisible) return;
        isVisible = visible;
        targetAlpha = visible ? 1f : 0f;
        fadeSpeed = visible ? 15f : 30f;
    }

    protected override void LateUpdate()
    {
        if (mat == null) return;
        float a = currColor.A / Math.Max(1e-4f, fullAlpha);
        a += (targetAlpha - a) * Math.Clamp(Time.DeltaTime * fadeSpeed, 0f, 1f);
        currColor = mat.Color.WithAlpha(a * fullAlpha);
        mat.Color = currColor;
    }

    /// <summary>Opaque at once (the showroom's pictures); before its start the flare is never tested again.</summary>
    public void ForceVisible()
    {
        isVisible = true;
        forcedOn = true;
        Initialize();
        if (mat == null) return;
        currColor = mat.Color.WithAlpha(fullAlpha);
        mat.Color = currColor;
        targetAlpha = 1f;
    }
}

/// <summary>Puts the road's blurred surface on once the player's car is moving; the next race starts sharp again.</summary>
public sealed class RoadTextureSwapper : Behaviour
{
    public sealed class TextureSwapGroup
    {
        public Texture? normalTexture;
        public Texture? blurredTexture;
        public Material? mat;
    }

    public TextureSwapGroup[] groups = [];
    public bool swapped;

    protected override void Start()
    {
        foreach (TextureSwapGroup g in groups)
            if (g.mat != null) g.mat.MainTexture = g.normalTexture;
    }

    public void SwapTexture()
    {
        swapped = true;
        foreach (TextureSwapGroup g in groups)
            if (g.mat != null) g.mat.MainTexture = g.blurredTexture;
    }
}

/// <summary>
/// The tier scene's lighting as it was laid out (ambient, fog and sun), put back when the scene starts,
/// so that whatever changed the shared light settings since the scene was built does not carry into it.
/// </summary>
public sealed class SaveLm : Behaviour
{
    /// <summary>The recorded lighting: the scene's tier, and the fog's start and end with the sun's intensity.</summary>
    public record struct LMData(int index, Vector4 offset);

    public LMData lmdata;
    public Color ambient;
    public Color fogColor;
    public Light? sun;
    public Color sunColor;
    public Vector3 sunAngles;

    /// <summary>Records the lighting as it is now.</summary>
    public void GetData()
    {
        ambient = RenderSettings.AmbientLight;
        fogColor = RenderSettings.FogColor;
        lmdata = new LMData(lmdata.index, new Vector4(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, sun?.Intensity ?? 1f, RenderSettings.Fog ? 1f : 0f));
        if (sun != null)
        {
            sunColor = sun.Color;
            sunAngles = sun.Transform.LocalEulerAngles;
        }
    }

    protected override void Start() => Apply();

    public void Apply()
    {
        // Nothing was recorded without the scene's sun.
        if (sun == null) return;
        RenderSettings.AmbientLight = ambient;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogStartDistance = lmdata.offset.X;
        RenderSettings.FogEndDistance = lmdata.offset.Y;
        RenderSettings.Fog = lmdata.offset.W > 0f;
        sun.Intensity = lmdata.offset.Z;
        sun.Color = sunColor;
        sun.Transform.LocalEulerAngles = sunAngles;
    }
}

/// <summary>The scene's shared materials in one list; nothing reads it.</summary>
public sealed class GlobalMaterials : Behaviour
{
    public Material[] baseMaterials = [];
}
