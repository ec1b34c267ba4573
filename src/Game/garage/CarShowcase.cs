using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// A 3D showroom of the menu: a spawn point holding one car model in the dealer or the customise pose,
/// and an orbit camera on a pivot that the player turns by dragging, with inertia and a slow idle turn.
/// It is active exactly while at least one screen holds it (<see cref="SetActive"/>).
/// </summary>
public sealed class CarShowcase : Behaviour
{
    public const float DefaultAngleLimit = 15f;
    public const float HeldDecay = 0.8f;
    public const float IdleTurnSpeed = 5f;
    public const float IdleTurnLerp = 0.06f;
    /// <summary>No drag turns the camera faster than this (degrees per second): a wild drag stays an orbit.</summary>
    public const float MaxRotationSpeed = 3600f;

    public bool isFocused;
    /// <summary>The camera pivot of the customise pose.</summary>
    public GameObject? cameraPivot;
    /// <summary>The camera pivot of the dealer pose.</summary>
    public GameObject? cameraPivot2;
    public GameObject? currentCameraPivot;
    public float minCameraXRot = -DefaultAngleLimit;
    public float maxCameraXRot = DefaultAngleLimit;
    public bool yRotClamped;
    public float minCameraYRot = -DefaultAngleLimit;
    public float maxCameraYRot = DefaultAngleLimit;
    /// <summary>Orbit speed in degrees per second: x about the pivot's Y axis, y about its Z axis.</summary>
    public Vector2 rotationSpeed;
    public float rotationSpeedFactor = 1f;
    public float rotationDrag = 0.99f;
    public bool isHeld;
    public GameObject? spawnPoint;
    public CarModel? model;
    public string? currentCarId;
    public GameObject? particleAnchor;
    public Vector3 dealerSpawnPosition;
    public Vector3 dealerSpawnEulers;
    public Vector3 customizeSpawnPosition;
    public Vector3 customizeSpawnEulers;
    public List<string> activeHolders = new();

    /// <summary>The layer the shown model is put on, so only the showroom's camera draws it.</summary>
    public int modelLayer;
    /// <summary>The mirror image under the floor; it follows every change of the model.</summary>
    public ShowroomReflection? reflection;

    /// <summary>Raised with the new state whenever the showroom is switched on or off.</summary>
    public event Action<bool>? ActiveChanged;

    public string GetTag() => "[CarShowcase/" + GameObject.Name + "] ";

    // ---- poses ----

    public void SetForDealer() => SetPose(dealerSpawnPosition, dealerSpawnEulers, cameraPivot2);

    public void SetForCustomize() => SetPose(customizeSpawnPosition, customizeSpawnEulers, cameraPivot);

    void SetPose(Vector3 position, Vector3 eulers, GameObject? pivot)
    {
        if (spawnPoint != null)
        {
            spawnPoint.Transform.LocalPosition = position;
            spawnPoint.Transform.LocalEulerAngles = eulers;
        }
        if (currentCameraPivot != null) currentCameraPivot.SetActive(false);
        currentCameraPivot = pivot;
        pivot?.SetActive(true);
    }

    // ---- the model ----

    /// <summary>The catalogue car in a paint and a decal; nothing shown for a car the catalogue lacks.</summary>
    public void ShowCar(string? carId, int colorId, string? decalId)
    {
        ClearModel();
        CarData? car = CarManager.Instance.GetCar(carId);
        if (car == null || string.IsNullOrEmpty(car.modelId)) return;
        model = CarModel.Spawn(car.modelId);
        if (model == null)
        {
            currentCarId = null;
            return;
        }
        model.SetColor(CarManager.Instance.GetColor(colorId));
        model.SetDecal(decalId);
        model.DisconnectFlares();
        Place(car);
        currentCarId = carId;
        ModelChanged();
    }

    /// <summary>The car a descriptor names, with its paint, decal, decal colour and part group; the model is kept when the car is the same.</summary>
    public void ShowCar(CarDescriptor descriptor)
    {
        if (!descriptor.IsValid()) return;
        CarData? car = CarManager.Instance.GetCar(descriptor.id);
        if (car == null || string.IsNullOrEmpty(car.modelId)) return;
        if (descriptor.id != currentCarId || model == null)
        {
            ClearModel();
            model = CarModel.Spawn(car.modelId);
            if (model == null) return;
            currentCarId = descriptor.id;
        }
        model.Setup(descriptor, false);
        Place(car);
        ModelChanged();
    }

    void Place(CarData car)
    {
        if (model == null) return;
        if (spawnPoint != null) model.Transform.SetParent(spawnPoint.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = Vector3.One;
        model.SetForMenu();
        model.SetPlate(car.tier);
        if (particleAnchor != null)
        {
            var p = particleAnchor.Transform.LocalPosition;
            particleAnchor.Transform.LocalPosition = p with { Z = model.GetLength() * 0.5f - 2.32f + 0.3f };
        }
    }

    public void ClearModel()
    {
        if (model == null) return;
        // Taken out at once, so nothing of the old car is drawn or mirrored in this frame.
        model.Transform.SetParent(null, false);
        Destroy(model.GameObject);
        model = null;
        currentCarId = null;
        reflection?.Refresh(null);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// The current player car as it is: paint, decal, decal colour, part group and plate. Without the part
    /// group the player's own car would show a body kit other than the one it has.
    /// </summary>
    public void ShowCurrentPlayerCar()
    {
        PlayerCar? car = CarManager.Instance.CurrentPlayerCar;
        if (car == null) return;
        ShowPlayerCar(car);
    }

    /// <summary>An owned car with everything the player chose for it; the model stays when it shows this car already.</summary>
    public void ShowPlayerCar(PlayerCar car)
    {
        ShowCar(DescriptorOf(car));
        SetCurrentCarPlateText(car.customPlateText);
    }

    /// <summary>How an owned car looks: its paint, decal, decal colour and body kit (the default kit when none is chosen).</summary>
    public static CarDescriptor DescriptorOf(PlayerCar car)
    {
        string? part = car.GetCurrentPartGroupId();
        if (string.IsNullOrEmpty(part)) part = car.GetDefaultPartGroupId();
        return new CarDescriptor
        {
            id = car.carId,
            colorId = car.currentColorId,
            decalId = car.GetCurrentDecalId() ?? DecalData.NoneId,
            decalColorId = car.currentDecalColorId,
            partGroupId = part ?? "",
        };
    }

    /// <summary>How a catalogue car is first shown: its first paint, no decal, its default body kit.</summary>
    public static CarDescriptor DescriptorOf(CarData car) => new()
    {
        id = car.id,
        colorId = car.colorIds.Length > 0 ? car.colorIds[0] : 0,
        decalId = DecalData.NoneId,
        partGroupId = car.GetDefaultPartGroupId() ?? "",
    };

    public void SetCurrentCarColorId(int colorId)
    {
        if (model == null) return;
        model.SetColor(CarManager.Instance.GetColor(colorId));
    }

    public void SetCurrentCarColorIndex(int colorIndex)
    {
        if (model == null || currentCarId == null) return;
        model.SetColor(CarManager.Instance.GetColor(currentCarId, colorIndex));
    }

    public void SetCurrentCarColor(CarColorPreset colorPreset) => model?.SetColor(colorPreset);

    public void SetCurrentCarDecalColorId(int colorId)
    {
        if (model == null) return;
        model.SetDecalColor(CarManager.Instance.GetDecalColor(colorId).ToColor());
    }

    public void SetCurrentCarDecalColor(Color color) => model?.SetDecalColor(color);

    public void SetCurrentCarDecal(string? id) => model?.SetDecal(id);

    /// <summary>The first decal of the shown car; a car without decals keeps what it shows.</summary>
    public void SetCurrentCarDecalToDefault()
    {
        if (model == null) return;
        CarData? car = CarManager.Instance.GetCar(currentCarId);
        if (car == null || car.decals.Length == 0) return;
        model.SetDecal(car.decals[0].decalId);
    }

    public void SetCurrentCarPartGroupId(string? carId, string? id)
    {
        if (model == null) return;
        model.SetExtraPartGroup(id);
        ModelChanged();
    }

    public void SetCurrentCarPlateText(string? text)
    {
        if (model == null) return;
        model.SetPlateText(text);
    }

    /// <summary>The model's new parts are put on the showroom's layer and mirrored under the floor.</summary>
    void ModelChanged()
    {
        if (model == null) return;
        SetLayer(model.Transform, modelLayer);
        reflection?.Refresh(model);
    }

    public static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    // ---- the orbit camera ----

    public void Pressed() => isHeld = true;

    public void Released() => isHeld = false;

    public void Dragged(Vector2 delta)
    {
        rotationSpeed += delta * rotationSpeedFactor * Time.DeltaTime;
        // A drag that is not a number (or one beyond any hand) must not spin the camera out of its limits.
        rotationSpeed = new Vector2(Bound(rotationSpeed.X), Bound(rotationSpeed.Y));
    }

    static float Bound(float speed) => float.IsFinite(speed) ? Math.Clamp(speed, -MaxRotationSpeed, MaxRotationSpeed) : 0f;

    public void Focus() => isFocused = true;

    public void Unfocus() => isFocused = false;

    /// <summary>Turns the camera round the car to <paramref name="yaw"/> degrees (the rear, to look at the plate).</summary>
    public void TurnTo(float yaw)
    {
        if (currentCameraPivot == null) return;
        var t = currentCameraPivot.Transform;
        t.LocalEulerAngles = t.LocalEulerAngles with { Y = yaw };
        rotationSpeed = Vector2.Zero;
    }

    /// <summary>The camera under the current pivot.</summary>
    public Camera? GetCurrentCamera() => currentCameraPivot?.GetComponentInChildren<Camera>(true);

    protected override void Update() => Orbit(Time.DeltaTime);

    /// <summary>One frame of the orbit: the pivot turns by the speed, within the limits, and the speed decays or eases to the idle turn.</summary>
    public void Orbit(float dt)
    {
        if (currentCameraPivot != null)
        {
            var t = currentCameraPivot.Transform;
            Vector3 angles = t.LocalEulerAngles;
            float y = angles.Y + rotationSpeed.X * dt;
            if (yRotClamped) y = Turn(angles.Y, rotationSpeed.X * dt, minCameraYRot, maxCameraYRot);
            float z = Turn(angles.Z, rotationSpeed.Y * dt, minCameraXRot, maxCameraXRot);
            t.LocalEulerAngles = new Vector3(angles.X, y, z);
        }
        rotationSpeed *= isHeld ? HeldDecay : rotationDrag;
        if (!isHeld && Math.Abs(rotationSpeed.X) < IdleTurnSpeed)
            rotationSpeed.X = MathUtil.Lerp(rotationSpeed.X, IdleTurnSpeed, IdleTurnLerp);
    }

    /// <summary>
    /// An angle turned by <paramref name="step"/> and kept between the limits. The step is taken on the
    /// angle's signed form, so a step of any size ends at the limit it runs into rather than wrapping round
    /// past the other one; <see cref="ClampAngle"/> then gives the result in [0, 360).
    /// </summary>
    public static float Turn(float angle, float step, float min, float max)
    {
        float turned = Signed(angle) + step;
        float lo = Signed(min), hi = Signed(max);
        if (lo <= hi) turned = Math.Clamp(turned, lo, hi);
        return ClampAngle(turned, min, max);
    }

    /// <summary>An angle in (-180, 180].</summary>
    public static float Signed(float angle)
    {
        float a = Wrap(angle);
        return a > 180f ? a - 360f : a;
    }

    static float Wrap(float value) => value - 360f * MathF.Floor(value / 360f);

    /// <summary>
    /// An angle kept between two limits, all in degrees, the result in [0, 360): each value is brought into
    /// [0, 360) and compared folded (a value above 180 less 180), the comparison reversed when exactly one
    /// of the two is above 180. Equal folded values do not pass, so an angle at a limit returns that limit.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = Wrap(angle), lo = Wrap(min), hi = Wrap(max);
        bool passesMin = (a > 180f) != (lo > 180f) ? Fold(a) < Fold(lo) : Fold(a) > Fold(lo);
        if (!passesMin) a = lo;
        bool passesMax = (a > 180f) != (hi > 180f) ? Fold(a) > Fold(hi) : Fold(a) < Fold(hi);
        if (!passesMax) a = hi;
        return a;
    }

    static float Fold(float a) => a > 180f ? a - 180f : a;

    // ---- holders ----

    /// <summary>Shows or hides the showroom whatever the holders say.</summary>
    public void ForceSetActive(bool active)
    {
        bool was = GameObject.ActiveSelf;
        GameObject.SetActive(active);
        if (was != active) ActiveChanged?.Invoke(active);
    }

    /// <summary>A screen (by its object's name) takes or releases the showroom; it is active while any screen holds it.</summary>
    public void SetActive(string holderName, bool active)
    {
        if (active)
        {
            if (!activeHolders.Contains(holderName)) activeHolders.Add(holderName);
        }
        else
        {
            activeHolders.Remove(holderName);
        }
        ForceSetActive(activeHolders.Count > 0);
    }
}
