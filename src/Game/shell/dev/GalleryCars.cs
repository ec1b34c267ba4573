using System.Globalization;
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the car screens over the 3D showroom: the dealer's tier strip and one of its
/// cars (also one on its way), the garage, the customisation bar and the plate editor, the boss-car
/// offer, the bare showroom, and a sheet of car pictures from the preview renderer, one per catalogue
/// car in its paints, decals and body kits. The owned cars are made up on the page and not saved.
/// </summary>
public static class GalleryCars
{
    public const string DealerPage = "Dealer";
    public const string DealerTiersPage = "DealerTiers";
    public const string DealerDeliveryPage = "DealerDelivery";
    public const string GaragePage = "Garage";
    public const string CustomizePage = "Customize";
    public const string PlatePage = "Plate";
    public const string BossCarPage = "BossCar";
    public const string ShowroomPage = "Showroom";
    public const string PreviewsPage = "Previews";
    /// <summary>The same sheet with every car in one plain white paint, no decal and no kit: their bare shapes side by side.</summary>
    public const string OutlinesPage = "PreviewOutlines";

    /// <summary>Where the sheet puts the picture of the car at <paramref name="index"/>, in UI units from the screen's centre.</summary>
    public static Vector2 PreviewTile(int index) =>
        new((index % PreviewColumns - (PreviewColumns - 1) / 2f) * (PreviewCellW + 4f), 200f - index / PreviewColumns * (PreviewCellH + 34f));

    public const int PreviewColumns = 7;
    public const float PreviewCellW = 170f, PreviewCellH = 86f;

    /// <summary>The cars the pages show, each page another one of the catalogue.</summary>
    public const string DealerCar = "3", DeliveryCar = "5", GarageCar = "9", CustomizeCar = "14", BossCar = "33", ShowroomCar = "22", OwnedCar = "1";

    /// <summary>The managers, without saves, and the showroom camera set under the page's flat camera.</summary>
    static (CarShowcase Main, CarShowcase Special, CarPreviewGenerator Previews) Stage(Transform parent, bool hall = true)
    {
        Global.Init();
        SaveManager.Instance.SuppressSaves = true;
        var main = ShowroomArt.Build(parent, "MainShowroom", ShowroomArt.MainPlace, ShowroomArt.MainLayer, special: false);
        var special = ShowroomArt.Build(parent, "SpecialShowroom", ShowroomArt.SpecialPlace, ShowroomArt.SpecialLayer, special: true);
        main.ForceSetActive(false);
        special.ForceSetActive(false);
        var previews = ShowroomArt.BuildPreviewStudio(parent);
        if (!hall) return (main, special, previews);
        if (Camera.Main is { } flat)
        {
            flat.CullingMask &= ~MenuScene.ShowroomLayers;
            flat.ClearFlags = CameraClearFlags.DepthOnly;
        }
        // The flat backdrop would hide the hall; the page keeps the gallery's top bar.
        if (parent.Find("Backdrop") is { } backdrop)
            foreach (var child in backdrop.Children)
                if (child.GameObject.Name.StartsWith("Tile", StringComparison.Ordinal) || child.GameObject.Name == "Gradient") child.GameObject.SetActive(false);
        return (main, special, previews);
    }

    /// <summary>A car owned on the page only: in the manager's list, never written to the save.</summary>
    static PlayerCar Own(string carId, int colorIndex, string? decalId, int decalColorId, string? partGroupId, int level = 0, string? plate = null)
    {
        var data = CarManager.Instance.GetCar(carId)!;
        var car = new PlayerCar { carId = carId, owned = true };
        car.currentColorId = data.colorIds[Math.Clamp(colorIndex, 0, data.colorIds.Length - 1)];
        car.currentDecalId = decalId ?? data.decals[0].decalId;
        if (decalId != null) car.ownedDecals.Add(decalId);
        car.currentDecalColorId = decalColorId;
        car.currentPartGroupId = partGroupId ?? data.GetDefaultPartGroupId();
        if (partGroupId != null) car.ownedPartGroups.Add(partGroupId);
        foreach (var status in car.upgradeStatuses.Values)
        {
            status.unlockedLevel = level;
            status.usedLevel = level;
        }
        car.customPlateText = plate;
        CarManager.Instance.playerCars[carId] = car;
        return car;
    }

    static void SetCurrent(PlayerCar car) => CarManager.Instance.currentPlayerCarId = car.carId;

    static void ShowPane(Pane pane)
    {
        pane.Init();
        pane.Show();
    }

    // ---- the dealer ----

    static DealerPane Dealer(Transform parent, out CarShowcase showcase)
    {
        var stage = Stage(parent);
        showcase = stage.Main;
        var pane = DealerScreen.Build(parent);
        pane.showcase = stage.Main;
        if (pane.carPictures != null) pane.carPictures.generator = stage.Previews;
        return pane;
    }

    public static void BuildDealerTiers(Transform parent)
    {
        var pane = Dealer(parent, out _);
        SetCurrent(Own(OwnedCar, 1, "3", 3, "street"));
        pane.EnteredFromMain();
        ShowPane(pane);
    }

    public static void BuildDealer(Transform parent)
    {
        var pane = Dealer(parent, out _);
        SetCurrent(Own(OwnedCar, 1, "3", 3, "street"));
        pane.Init();
        pane.ShowFilteredCars(CarFilterType.Tier, "T1");
        pane.ChangeCar(2);
        pane.ChangeColor(1);
        ShowPane(pane);
    }

    /// <summary>An owned car on its way: the countdown with its skip in place of the price.</summary>
    public static void BuildDealerDelivery(Transform parent)
    {
        var pane = Dealer(parent, out _);
        SetCurrent(Own(OwnedCar, 1, "3", 3, "street"));
        var car = Own(DeliveryCar, 2, null, 0, null);
        car.deliveryDate = DateTimeStore.Now.AddSeconds(car.Data.deliveryTime);
        pane.Init();
        pane.SetForSpecificCar(DeliveryCar);
        ShowPane(pane);
    }

    // ---- the garage ----

    public static void BuildGarage(Transform parent)
    {
        var stage = Stage(parent);
        Own("7", 3, "9", 1, "stock", 1);
        var shown = Own(GarageCar, 2, "5", 4, "track", 3, "GARAGE 9");
        Own("11", 0, null, 0, null);
        SetCurrent(Own(OwnedCar, 1, "3", 3, "street"));
        var pane = GarageScreen.Build(parent);
        pane.showcase = stage.Main;
        if (pane.carPictures != null) pane.carPictures.generator = stage.Previews;
        pane.ForceCar(shown.carId);
        ShowPane(pane);
    }

    // ---- customisation ----

    static CustomizeCarPane Customize(Transform parent)
    {
        var stage = Stage(parent);
        SetCurrent(Own(CustomizeCar, 1, "7", 2, "track", 2, "DRAG 14"));
        var pane = CustomizeScreen.Build(parent);
        pane.showcase = stage.Main;
        if (pane.paintAndDecalsWindow?.kitPictures is { } pictures) pictures.generator = stage.Previews;
        ShowPane(pane);
        return pane;
    }

    public static void BuildCustomize(Transform parent)
    {
        var pane = Customize(parent);
        // A decal not yet bought is tried on: its price shows and the model wears it in the stock colour.
        pane.paintAndDecalsWindow?.ChangeDecal(1);
    }

    public static void BuildPlate(Transform parent)
    {
        var pane = Customize(parent);
        pane.ChoosePlateAction();
        var window = pane.plateWindow!;
        window.ToggleKeyboard(false);
        window.plateText = "NITRO 88";
        window.TrimAndShow();
        window.ShowConfirmation(true);
    }

    // ---- the boss car ----

    public static void BuildBossCar(Transform parent)
    {
        var stage = Stage(parent);
        var pane = BossCarScreen.Build(parent);
        pane.showcase = stage.Special;
        pane.Init();
        pane.SetForBeatenTier(CarManager.Instance.GetCar(BossCar)!.tier);
        ShowPane(pane);
    }

    // ---- the showroom and the pictures ----

    /// <summary>The bare showroom with a car; a drag turns the camera.</summary>
    public static void BuildShowroom(Transform parent)
    {
        var stage = Stage(parent);
        var showcase = stage.Main;
        showcase.SetForCustomize();
        showcase.SetActive("Gallery", true);
        showcase.ShowPlayerCar(Own(ShowroomCar, 3, "6", 5, "track", 0, "SHOW 22"));
        // From behind, where the plate text is.
        showcase.TurnTo(CustomizeCarPane.RearYaw);
        UiBuild.Child(parent, "Drag", Vector3.Zero).AddComponent<BoxCollider>().Size = new Vector3(2400f, 768f, 1f);
        parent.Find("Drag")!.GameObject.AddComponent<CarShowcaseDragger>().carShowcase = showcase;
    }

    /// <summary>Every catalogue car rendered on request, each in another of its paints, decals and body kits.</summary>
    public static void BuildPreviews(Transform parent, bool plain = false)
    {
        var stage = Stage(parent, hall: false);
        var cars = GameData.instance!.cars!.Where(c => c?.id != null).ToArray();
        var root = Child(parent, "Previews", Vector3.Zero);
        Panel(root.Transform, "Sheet", new Vector3(0, -30f, 10f), 1240f, 640f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 20);
        const float cellW = PreviewCellW, cellH = PreviewCellH;
        var sheet = root.AddComponent<PreviewSheet>();
        sheet.generator = stage.Previews;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i]!;
            var tile = PreviewTile(i);
            var pos = new Vector3(tile.X, tile.Y, 0);
            Panel(root.Transform, "Tile" + car.id, pos + new Vector3(0, 0, 2f), cellW, cellH, UiStyle.RadiusMedium, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, 21, 2f);
            var pic = Child(root.Transform, "Car" + car.id, pos).AddComponent<SpriteRenderer>();
            pic.SortingOrder = 22;
            Text(root.Transform, "Name" + car.id, pos + new Vector3(0, -cellH / 2f - 12f, 0), car.displayName == null ? "" : StringManager.Get(car.displayName), UiStyle.SmallSize, UiStyle.TextDim, 22);
            var look = plain ? new CarDescriptor { id = car.id, colorId = 0, decalId = "", decalColorId = 0, partGroupId = "" } : new CarDescriptor
            {
                id = car.id,
                colorId = car.colorIds[i % car.colorIds.Length],
                decalId = car.decals[i % car.decals.Length].decalId,
                decalColorId = i % Math.Max(1, CarManager.Instance.decalColors.Count),
                partGroupId = car.partGroups.Length == 0 ? "" : car.partGroups[i % car.partGroups.Length].id,
            };
            sheet.Ask(look, pic, cellW - 8f);
        }
        sheet.label = Text(root.Transform, "Figures", new Vector3(0, 268f, 0), "", UiStyle.CaptionSize, UiStyle.TextDim, 22);
    }

    /// <summary>Puts each picture in its tile when it comes, and says how long the pictures took: the median of the
    /// model's set-up and of the time from a request's start to its picture, on the page and, once all are in, on the
    /// standard output.</summary>
    public sealed class PreviewSheet : Behaviour
    {
        public CarPreviewGenerator? generator;
        public TextMesh? label;
        readonly List<RenderTexture> pictures = new();
        readonly List<double> setups = new(), totals = new();
        int asked;
        bool reported;

        public void Ask(CarDescriptor look, SpriteRenderer target, float width)
        {
            asked++;
            generator?.Generate(look, texture =>
            {
                pictures.Add(texture);
                setups.Add(generator.lastSetupMilliseconds);
                totals.Add(generator.lastPictureMilliseconds);
                target.Sprite = Sprite.Create(texture, 1f, "preview");
                float s = width / texture.Width;
                target.Transform.LocalScale = new Vector3(s, s, 1f);
            });
        }

        public string Figures() => string.Create(CultureInfo.InvariantCulture,
            $"{pictures.Count} / {asked} pictures · set-up {Median(setups):0.0} ms · request to picture {Median(totals):0.0} ms (median)");

        static double Median(List<double> values)
        {
            if (values.Count == 0) return 0;
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }

        protected override void Update()
        {
            if (label == null || pictures.Count == 0) return;
            label.SetLocalizedText(Figures());
            if (reported || pictures.Count < asked) return;
            reported = true;
            Console.WriteLine("previews: " + Figures());
        }

        protected override void OnDestroy()
        {
            foreach (var texture in pictures)
                if (texture.IsAlive()) Destroy(texture);
        }
    }
}
