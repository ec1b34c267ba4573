using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The component on the root of a 3D car model: applies paint, decal, decal colour and body kit to the
/// model's materials, switches between the menu look and the race look, turns the wheels, tilts and
/// bobs the body through <see cref="CarModelAnimation"/>, and flashes the paint when the nitro fires.
/// </summary>
public sealed class CarModel : Behaviour
{
    public const string PrefabFolder = "Prefabs/";
    public const string NitroFlamePath = "NitroFlame";
    public const string RaceWindowMaterialPath = "CarWindowsRace";
    public const string RaceShader = "Cars/Car Paint Game";

    public Renderer[] colorableRenderers = [];
    public GameObject? frontWheelR;
    public GameObject? frontWheelL;
    public GameObject? backWheels;
    public GameObject? bodyGroup;
    public GameObject? interior;
    public GameObject? glass;
    public float wheelRotation;
    public Vector3 bodyTilt;
    public Renderer? blurRimR;
    public Renderer? blurRimB;
    public Material? blurMaterial;
    public GameObject? frontWheelGroupR;
    public GameObject? frontWheelGroupL;
    public CarModelAnimation? animData;
    public Material? envMaterial;
    public float envSpeed;
    public float envTimer;
    public Material? envCarWindowMaterial;
    public bool isRace;
    public Renderer[] flares = [];
    public GameObject? driver;
    public Renderer? licenseRenderer;
    public float baseEnvPower;
    public Renderer? flareR;
    public Renderer? flareL;
    public float flareGameRotationR;
    public float flareGameRotationL;
    public GameObject[] nitroEffectSlots = [];
    public List<NitroFlame> nitroEffects = new();
    public GameObject? currentPartGroup;
    public bool unchangeableDecal;
    public float length = -1f;
    public Renderer? matteRenderer;
    public Renderer[] wheelRenderers = [];
    public Material? wheelMaterial;
    public string? modelId;

    bool materialsReady;

    public string GetTag() => "[CarModel/" + GameObject.Name + "] ";

    /// <summary>A new model from the template "Prefabs/" + <paramref name="modelId"/>; none when it is missing.</summary>
    public static CarModel? Spawn(string modelId)
    {
        var model = CreationHelper.Spawn<CarModel>(PrefabFolder + modelId, Vector3.Zero);
        if (model != null) model.modelId = modelId;
        return model;
    }

    protected override void Awake() => PrepareMaterials();

    /// <summary>The blur rims share one fading material and the wheels one material of their own.</summary>
    void PrepareMaterials()
    {
        if (materialsReady) return;
        materialsReady = true;
        if (blurRimR != null)
        {
            blurMaterial = blurRimR.Material;
            blurMaterial.Color = blurMaterial.Color.WithAlpha(0);
            if (blurRimB != null) blurRimB.SharedMaterial = blurMaterial;
        }
        if (wheelRenderers.Length > 0 && wheelRenderers[0] != null)
        {
            wheelMaterial = new Material(wheelRenderers[0].SharedMaterial ?? new Material());
            foreach (var w in wheelRenderers)
                if (w != null) w.SharedMaterial = wheelMaterial;
        }
    }

    public void Setup()
    {
        SetupAnims();
        DisconnectFlares();
    }

    public void Setup(CarColorPreset colorPreset, string? decalId, bool withAnims)
    {
        SetColor(colorPreset);
        SetDecal(decalId);
        if (withAnims) SetupAnims();
        DisconnectFlares();
    }

    public void Setup(CarDescriptor descriptor, bool withAnims)
    {
        if (withAnims) SetupAnims();
        DisconnectFlares();
        SetColor(descriptor.colorId);
        SetDecal(descriptor.decalId);
        SetDecalColor(descriptor.decalColorId);
        SetExtraPartGroup(descriptor.partGroupId);
    }

    public void SetupAnims()
    {
        animData = CreationHelper.SpawnLocal<CarModelAnimation>(CarModelAnimation.TemplatePath, Transform, Vector3.Zero);
        animData?.Init(this);
    }

    /// <summary>Each flare gets its own material, so fading one does not fade the others.</summary>
    public void DisconnectFlares()
    {
        foreach (var f in flares)
        {
            if (f == null) continue;
            var m = f.Material;
            m.Name += "DC";
        }
    }

    public void SetForRace(int mapTier)
    {
        PrepareMaterials();
        interior?.SetActive(false);
        if (glass != null && glass.GetComponent<Renderer>() is { } glassRenderer)
        {
            var windows = Resources.Load<Material>(RaceWindowMaterialPath);
            if (windows != null) glassRenderer.SharedMaterial = windows;
            envCarWindowMaterial = glassRenderer.Material;
        }
        if (colorableRenderers.Length > 0 && colorableRenderers[0] != null)
        {
            envMaterial = colorableRenderers[0].Material;
            envMaterial.ShaderName = RaceShader;
            var (side, cube) = ReflectionsFor(mapTier);
            var sideTex = Resources.Load<Texture>(side);
            var cubeTex = Resources.Load<Texture>(cube);
            foreach (var m in new[] { envMaterial, envCarWindowMaterial })
            {
                if (m == null) continue;
                m.SetTexture("_EnvSide", sideTex);
                m.SetVector("_EnvSide_ST", new Vector4(0.1f, 1f, 0f, 0f));
                m.SetTexture("_Cube", cubeTex);
            }
            baseEnvPower = envMaterial.GetFloat("_EnvSidePow");
            envMaterial.SetFloat("_EnvSidePow", 0);
            envCarWindowMaterial?.SetFloat("_EnvSidePow", 0);
            foreach (var r in colorableRenderers)
                if (r != null) r.SharedMaterial = envMaterial;
        }
        if (flareR != null) flareR.Transform.LocalEulerAngles = flareR.Transform.LocalEulerAngles with { Y = flareGameRotationR };
        if (flareL != null) flareL.Transform.LocalEulerAngles = flareL.Transform.LocalEulerAngles with { Y = flareGameRotationL };
        EnableDriver();
        foreach (var f in flares)
            if (f != null && f != flareR && f != flareL) f.Enabled = false;
        // The race's headlights fade when the other car or the car's own body stands in front of the camera.
        foreach (var f in new[] { flareR, flareL })
            if (f != null && f.GetComponent<CarFlare>() == null) f.GameObject.AddComponent<CarFlare>();
        nitroEffects = new List<NitroFlame>();
        foreach (var slot in nitroEffectSlots)
            if (slot != null) SpawnFlame(slot.Transform);
        isRace = true;
    }

    /// <summary>The map's reflection pair: tiers 1 to 4 their own, 5 and any other value the last one.</summary>
    public static (string Side, string Cube) ReflectionsFor(int mapTier)
    {
        string name = RaceTextures.MapName(mapTier);
        return (RaceTextures.EnvPath(name), RaceTextures.RefPath(name));
    }

    void SpawnFlame(Transform slot)
    {
        var flame = CreationHelper.SpawnLocal<NitroFlame>(NitroFlamePath, slot, Vector3.Zero);
        if (flame == null) return;
        flame.Transform.LocalRotation = Quaternion.Identity;
        nitroEffects.Add(flame);
    }

    public void SetForMenu()
    {
        PrepareMaterials();
        if (frontWheelGroupR != null) frontWheelGroupR.Transform.LocalEulerAngles = frontWheelGroupR.Transform.LocalEulerAngles with { Y = 30 };
        if (frontWheelGroupL != null) frontWheelGroupL.Transform.LocalEulerAngles = frontWheelGroupL.Transform.LocalEulerAngles with { Y = 30 };
        driver?.SetActive(false);
        isRace = false;
    }

    public void SetPlate(int carTier)
    {
        if (licenseRenderer == null) return;
        var m = licenseRenderer.Material;
        m.MainTextureOffset = new Vector2(0, (carTier - 1) * -0.2f);
    }

    public const string PlateTextName = "PlateText";
    /// <summary>The stock registration's letters, which a text of the player's own covers.</summary>
    public const string StockPlateTextName = "StockPlateText";
    /// <summary>Height of the plate's letters, in metres.</summary>
    public const float PlateTextHeight = 0.062f;

    /// <summary>
    /// Writes a text on the licence plate over its stock registration; an empty text shows the stock plate.
    /// The letters face backwards from the car, the way the plate is read from behind.
    /// </summary>
    public void SetPlateText(string? text)
    {
        if (licenseRenderer == null) return;
        var plate = licenseRenderer.Transform;
        var old = plate.Find(PlateTextName);
        if (old != null)
        {
            old.SetParent(null, false);
            Destroy(old.GameObject);
        }
        plate.Find(StockPlateTextName)?.GameObject.SetActive(string.IsNullOrEmpty(text));
        if (string.IsNullOrEmpty(text)) return;
        PlateLetters(plate, PlateTextName, text, blank: true);
    }

    /// <summary>
    /// Letters on a plate, on a blank of their own when <paramref name="blank"/> (covering what the plate shows), in
    /// front of the plate and turned round, so that they read left to right from behind the car.
    /// </summary>
    public static GameObject PlateLetters(Transform plate, string name, string text, bool blank)
    {
        int layer = plate.GameObject.Layer;
        var holder = new GameObject(name) { Layer = layer };
        holder.Transform.SetParent(plate, false);
        holder.Transform.LocalPosition = new Vector3(0, -0.003f, 0.004f);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        if (blank)
        {
            var b = new MeshBuilder();
            b.Quad(new Vector3(-0.22f, -0.038f, 0), new Vector3(0.22f, -0.038f, 0), new Vector3(0.22f, 0.038f, 0), new Vector3(-0.22f, 0.038f, 0), Color.White);
            b.AddTo(holder.Transform, "Blank", new Material("Lit", "PlateBlank") { Color = new Color(0.95f, 0.95f, 0.9f) }).GameObject.Layer = layer;
        }
        var letters = new GameObject("Letters") { Layer = layer };
        letters.Transform.SetParent(holder.Transform, false);
        letters.Transform.LocalPosition = new Vector3(0, 0, -0.002f);
        var mesh = letters.AddComponent<TextMesh>();
        mesh.FontSize = UiBuild.TextFontSize;
        mesh.CharacterSize = PlateTextHeight * 10f / UiBuild.TextFontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = new Color(0.08f, 0.08f, 0.12f);
        mesh.Text = text;
        return holder;
    }

    /// <summary>The stock registration of a model: the same made-up letters and number every time it is built.</summary>
    public static string StockRegistration(string modelId)
    {
        // FNV-1a: a string's own hash code changes from run to run.
        uint h = 2166136261;
        foreach (char c in modelId) h = (h ^ c) * 16777619;
        return "DS " + (100 + h % 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The stock registration shown on the plate, empty when the plate has none or a text covers it.</summary>
    public string GetStockPlateText() =>
        licenseRenderer?.Transform.Find(StockPlateTextName) is { } stock && stock.GameObject.ActiveSelf
            ? stock.Find("Letters")?.GetComponent<TextMesh>()?.Text ?? ""
            : "";

    /// <summary>The text on the plate, empty for the stock plate.</summary>
    public string GetPlateText() =>
        licenseRenderer?.Transform.Find(PlateTextName)?.Find("Letters")?.GetComponent<TextMesh>()?.Text ?? "";

    public void EnableDriver() => driver?.SetActive(true);

    public float GetLength()
    {
        if (length > 0) return length;
        if (colorableRenderers.Length == 0 || colorableRenderers[0] == null) return 4f;
        return colorableRenderers[0].LocalBounds.Size.Z;
    }

    /// <summary>The materials a look change paints: the one shared paint in the race look, else each body part's own.</summary>
    IEnumerable<Material> PaintTargets()
    {
        if (isRace)
        {
            if (envMaterial != null) yield return envMaterial;
            yield break;
        }
        foreach (var r in colorableRenderers)
            if (r != null) yield return r.Material;
    }

    public void SetColor(CarColorPreset colorPreset)
    {
        foreach (var m in PaintTargets())
        {
            m.Color = colorPreset.bodyColor.ToColor();
            if (m.HasProperty("_SpecColor")) m.SetColor("_SpecColor", colorPreset.specColor.ToColor());
        }
    }


    public void SetColor(int colorId) => SetColor(CarManager.Instance.GetColor(colorId));

    public void SetDecal(string? decalId)
    {
        if (unchangeableDecal) return;
        var decal = CarManager.Instance.GetDecal(decalId);
        var texture = decal.GetTexture();
        foreach (var m in PaintTargets())
            if (m.HasProperty("_Decal")) m.SetTexture("_Decal", texture);
    }

    public void SetDecalColor(Color color)
    {
        foreach (var m in PaintTargets())
            if (m.HasProperty("_DecalColor")) m.SetColor("_DecalColor", color);
    }

    public void SetDecalColor(int colorId) => SetDecalColor(CarManager.Instance.GetDecalColor(colorId).ToColor());

    public void SetExtraPartGroup(string? id)
    {
        if (currentPartGroup != null) Destroy(currentPartGroup);
        currentPartGroup = null;
        if (string.IsNullOrEmpty(id) || modelId == null) return;
        // A model no catalogue car uses (the police car) has no body kits.
        if (CarManager.Instance.GetCarByModel(modelId) == null) return;
        var data = CarManager.Instance.GetPartGroupForModel(modelId, id);
        if (data?.path == null || bodyGroup == null) return;
        var kit = CreationHelper.SpawnLocal("PartGroups/" + data.path, bodyGroup.Transform, Vector3.Zero);
        if (kit == null) return;
        kit.Transform.LocalRotation = Quaternion.Identity;
        kit.Transform.LocalScale = Vector3.One;
        currentPartGroup = kit;
        if (!isRace || kit.GetComponent<CarModelPartGroup>() is not { } group) return;
        if (nitroEffectSlots.Length > 0)
        {
            foreach (var f in nitroEffects)
                if (f != null) Destroy(f.GameObject);
            nitroEffects.Clear();
        }
        foreach (var slot in group.nitroEffectSlots)
            if (slot != null) SpawnFlame(slot.Transform);
    }

    protected override void Update()
    {
        if (!isRace) return;
        envTimer -= Time.DeltaTime * envSpeed;
        var matrix = Matrix4x4.CreateFromYawPitchRoll(180f * MathUtil.Deg2Rad, envTimer * 5f * MathUtil.Deg2Rad, 0);
        float power = Math.Clamp(envSpeed / 50f, 0, 1) * baseEnvPower;
        Apply(envMaterial);
        Apply(envCarWindowMaterial);

        void Apply(Material? m)
        {
            if (m == null) return;
            m.SetMatrix("_Rotation", matrix);
            m.SetFloat("_EnvTimer", envTimer / -10f);
            m.SetFloat("_EnvSidePow", power);
        }
    }

    public void RotateWheels(float rotationSpeed, bool wheelspin)
    {
        if (wheelspin) rotationSpeed = Time.DeltaTime * 2777f;
        wheelRotation = rotationSpeed;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelRotation * MathUtil.Deg2Rad);
        Turn(frontWheelR);
        Turn(frontWheelL);
        Turn(backWheels);
        if (blurMaterial != null) blurMaterial.Color = blurMaterial.Color.WithAlpha(Math.Clamp(wheelRotation, 0, 70) / 100f);

        void Turn(GameObject? w)
        {
            if (w != null) w.Transform.LocalRotation = step * w.Transform.LocalRotation;
        }
    }

    public void SetEnvSpeed(float speed) => envSpeed = speed;

    public void AnimateForRevUp(float rpmProgress) => animData?.SetForRevUp(rpmProgress);

    public void AnimateForRevDown(float rpmProgress) => animData?.SetForRevDown();

    public void AnimateForStart()
    {
        if (animData == null) return;
        animData.SetForStart();
        animData.EnableBobbing();
    }

    public void AnimateForGearShift() => animData?.SetForShift();

    public void EnableBodyBobbing() => animData?.EnableBobbing();

    public void EnableNitro()
    {
        animData?.SetForNitro();
        Flash();
        foreach (var f in nitroEffects)
            if (f != null) f.Play();
    }

    public void DisableNitro()
    {
        foreach (var f in nitroEffects)
            if (f != null) f.Stop();
    }

    public void ForceFlaresVisible()
    {
        // Pictures of the car show every flare at full strength, whatever stands before it.
        foreach (var f in flares)
            if (f != null && (f == flareR || f == flareL || !isRace))
            {
                f.Enabled = true;
                f.GetComponent<CarFlare>()?.ForceVisible();
            }
    }

    /// <summary>The paint (and its highlight and decal colours) goes white for a moment and back.</summary>
    public void Flash()
    {
        foreach (var m in PaintTargets().ToArray())
        {
            FlashColour(m, "_Color");
            if (m.HasProperty("_SpecColor")) FlashColour(m, "_SpecColor");
            if (m.HasProperty("_DecalColor")) FlashColour(m, "_DecalColor");
        }
    }

    static void FlashColour(Material m, string property)
    {
        var before = m.GetColor(property);
        var white = Color.White.WithAlpha(before.A);
        Tweening.Sequence()
            .Append(Tweening.To(() => m.GetColor(property), c => m.SetColor(property, c), white, 0.2f))
            .AppendInterval(0.2f)
            .Append(Tweening.To(() => m.GetColor(property), c => m.SetColor(property, c), before, 0.2f))
            .SetTarget(m);
    }

    public void TiltBody()
    {
        if (bodyGroup != null) bodyGroup.Transform.LocalEulerAngles = bodyTilt;
    }

    public void TiltBody(float x, float y, float z)
    {
        if (bodyGroup != null) bodyGroup.Transform.LocalEulerAngles = new Vector3(x, y, z);
    }

    public void MoveBodyTo(float y)
    {
        if (bodyGroup != null) bodyGroup.Transform.LocalPosition = bodyGroup.Transform.LocalPosition with { Y = y };
    }
}
