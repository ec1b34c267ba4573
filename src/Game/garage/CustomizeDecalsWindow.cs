/*
 * Keeps what the paint, decal and kit selectors show apart from what the car has fitted. Init
 * wires the selectors to their handlers; LoadCurrentPlayerCar then copies the car's options and
 * positions into fields, builds the open tab through ShowTab and ends in Refresh, which hands over
 * to ShowDecal or ShowPartGroup. Arrow presses and list taps move an index and go through the same
 * two methods, which update the showroom model, the price and the use button together. A purchase
 * runs from BuyCurrent through a popup to ConfirmBuy, which pays, unlocks, fits, saves and
 * refreshes.
 */
using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>
/// The paint and decals bar of the customisation screen, for the current car: its paints and the decal
/// colours are free and saved as they are chosen; its decals and, for a car with body kits, its part
/// groups are tried on the showroom model, bought with the currencies of their price, and then fitted.
/// A car with body kits has two tabs, decals and kits, so that both can be chosen.
/// </summary>
public class CustomizeDecalsWindow : Behaviour
{
    public OptionCycler? colorPicker;
    public OptionCycler? decalColorPicker;
    public PlayerCar? currentPlayerCar;
    public PriceButtonGroup? priceButtons;
    public ToggleMenuButton? button;
    public DecalBonusDisplay? bonusDisplay;
    /// <summary>
    /// The decal on show, which may be neither owned nor fitted; the fitted one is read from the
    /// car with GetCurrentDecalId.
    /// </summary>
    public CarDecalData? currentDecal;
    public CarDecalData[] decals = [];
    public int currentDecalIndex;
    public int[] colorIds = [];
    /// <summary>
    /// A position in colorIds, not a paint id: with ids 4, 9, 12, index 1 means paint 9. The
    /// swatches of the strip are in the same order, so a swatch's index can be used here directly.
    /// </summary>
    public int currentColorIndex;
    /// <summary>
    /// The number of decal colours, so the highest valid id is one less.
    /// </summary>
    public int maxDecalColorId;
    /// <summary>
    /// Unlike the paint index, this is the decal colour id itself: it is passed to the car and the
    /// showroom without a lookup.
    /// </summary>
    public int currentDecalColorIndex;
    public CompactList? decalCompactList;
    public OptionCycler? decalCycler;
    public OptionCycler? partGroupCycler;
    public CarPartGroupData[] partGroups = [];
    public CarPartGroupData? currentPartGroup;
    /// <summary>
    /// ShowPartGroup picks the kit by this index, so it has to be moved before that method is
    /// called.
    /// </summary>
    public int currentPartGroupIndex;
    public bool hasPartGroups;

    /// <summary>The kits tab is open: the part groups are shown, bought and fitted instead of the decals.</summary>
    public bool showPartGroups;
    public CustomizeCarPane? pane;
    /// <summary>The tabs, shown for a car that has body kits, and the mark on the open one.</summary>
    public GameObject? tabs;
    /// <summary>The decal selector's caption, in the tabs' place on a car without body kits.</summary>
    public GameObject? decalCaption;
    public GameObject? decalsTabMark, kitsTabMark;
    /// <summary>The swatches of the paint and decal-colour selectors.</summary>
    public SpriteRenderer? colorSwatch, decalColorSwatch;
    /// <summary>The strip of the car's paints under the paint selector.</summary>
    public ColorPicker? paintStrip;
    /// <summary>The kit pictures in the compact list.</summary>
    public CarPictureList? kitPictures;
    public GameObject? customizeColor, customizeDecal, customizeBuy, customizeLeave;

    /// <summary>The tile of the plain look (no decal): a struck-out circle.</summary>
    public Sprite? noDecalIcon;

    ICarScreenTutorial Tutorial => pane?.tutorial ?? ICarScreenTutorial.None;

    CarShowcase? Showcase => pane?.Showcase ?? MenuControl.instance?.mainShowcase;

    public string GetTag() => "[CustomizeDecalsWindow] ";

    /// <summary>
    /// The pane sets itself as this window's pane before calling this. Only handlers are connected
    /// here; the car's data comes with each LoadCurrentPlayerCar.
    /// </summary>
    public void Init()
    {
        colorPicker?.SetChangeAction(ChangeColor);
        decalCycler?.SetChangeAction(ChangeDecal);
        decalColorPicker?.SetChangeAction(ChangeDecalColor);
        partGroupCycler?.SetChangeAction(ChangePartGroup);
        decalCompactList?.SetItemPressedAction(ItemPressed);
        paintStrip?.Init();
        if (paintStrip != null) paintStrip.onSwatchPressed = SelectColor;
    }

    // ---- loading the car ----

    public void LoadCurrentPlayerCar()
    {
        // Starts from the car's saved choices on the decals tab, whatever was on show before. The
        // pane calls it each time it enters its paint and decals state.
        priceButtons?.Init();
        currentPlayerCar = CarManager.Instance.CurrentPlayerCar;
        var car = currentPlayerCar;
        if (car == null) return;
        CarData data = car.Data;

        colorIds = data.colorIds;
        // IndexOf gives -1 for a paint missing from the car's list; Max turns that into the first
        // paint.
        currentColorIndex = Math.Max(0, Array.IndexOf(colorIds, car.currentColorId));

        decals = data.decals;
        // A car with no decal id gets its default before the lookup below, so that the index is
        // found from the id just set.
        if (string.IsNullOrEmpty(car.GetCurrentDecalId()) && decals.Length > 0) car.SetCurrentDecalToDefault();
        currentDecalIndex = Math.Max(0, Array.FindIndex(decals, d => d.decalId == car.GetCurrentDecalId()));
        currentDecal = decals.Length > 0 ? decals[currentDecalIndex] : null;

        maxDecalColorId = CarManager.Instance.decalColors.Count;
        currentDecalColorIndex = car.currentDecalColorId;

        partGroups = data.partGroups;
        hasPartGroups = partGroups.Length > 0;
        if (hasPartGroups)
        {
            // As with decals, the default kit is set on the car first, so that the search on the
            // next line can find it.
            if (string.IsNullOrEmpty(car.GetCurrentPartGroupId())) car.SetCurrentPartGroup(data.GetDefaultPartGroupId());
            currentPartGroupIndex = Math.Max(0, Array.FindIndex(partGroups, p => p.id == car.GetCurrentPartGroupId()));
            currentPartGroup = partGroups[currentPartGroupIndex];
        }
        else
        {
            currentPartGroup = null;
        }
        // Set before ShowTab and Refresh, as both read it to choose between decals and kits.
        showPartGroups = false;
        ShowTab();
        paintStrip?.LoadColors([.. colorIds.Select(id => CarManager.Instance.GetColor(id).bodyColor.ToColor())], currentColorIndex);
        colorPicker?.Set(colorIds.Length > 1, colorIds.Length > 1);
        ShowPaint();
        // Comes after ShowTab because showing a decal also marks its item in the compact list,
        // which ShowTab has just filled.
        Refresh();
    }

    /// <summary>The selectors and the compact list of the open tab.</summary>
    void ShowTab()
    {
        tabs?.SetActive(hasPartGroups);
        decalCaption?.SetActive(!hasPartGroups);
        decalsTabMark?.SetActive(!showPartGroups);
        kitsTabMark?.SetActive(showPartGroups);
        partGroupCycler?.SetActive(showPartGroups);
        decalCycler?.SetActive(!showPartGroups);
        decalColorPicker?.SetActive(!showPartGroups);
        // The rest only fills the compact list and its pictures, so it is skipped when there is no
        // list.
        if (decalCompactList == null) return;
        kitPictures?.Clear();
        if (showPartGroups)
        {
            // The two tabs use different item templates, so the prefab is swapped before Create
            // builds the items.
            decalCompactList.itemPrefab = Resources.Load<GameObject>(CompactListItem.CarTemplatePath);
            decalCompactList.Create([.. partGroups.Select(p => p.id ?? "")]);
            if (currentPlayerCar != null && kitPictures != null)
            {
                var look = CarShowcase.DescriptorOf(currentPlayerCar);
                // Each entry copies the car's own paint and decal and differs only in its kit, so
                // the pictures compare kits on the player's car.
                kitPictures.Show(decalCompactList, [.. partGroups.Select(p => new CarPictureList.Entry(new CarDescriptor
                {
                    id = look.id, colorId = look.colorId, decalId = look.decalId, decalColorId = look.decalColorId, partGroupId = p.id,
                }, null))]);
            }
        }
        else
        {
            decalCompactList.itemPrefab = Resources.Load<GameObject>(CompactListItem.TemplatePath);
            decalCompactList.Create([.. decals.Select(d => d.decalId ?? "")]);
            foreach (var item in decalCompactList.items)
            {
                string icon = CarManager.Instance.GetDecal(item.itemId).iconName ?? "";
                item.SetPicture(icon.Length == 0 ? noDecalIcon : MenuSprites.GetDecalIcon(icon));
            }
        }
    }

    public void DecalsTabAction() => OpenTab(false);

    public void KitsTabAction() => OpenTab(true);

    void OpenTab(bool kits)
    {
        // Does nothing for the tab already open, which spares rebuilding the list, or for the kits
        // tab on a car without kits.
        if (currentPlayerCar == null || (kits && !hasPartGroups) || showPartGroups == kits) return;
        showPartGroups = kits;
        ShowTab();
        Refresh();
    }

    /// <summary>
    /// Shows the current selection again after a load, a tab change, a purchase or a fitting, so
    /// that price, button and model follow the car's new state.
    /// </summary>
    public void Refresh()
    {
        if (showPartGroups && currentPartGroup?.id != null) ShowPartGroup(currentPartGroup.id);
        else if (currentDecal?.decalId != null) ShowDecal(currentDecal.decalId);
        else ShowNothingToBuy();
    }

    /// <summary>A car without decals shows its plain look with nothing to buy or fit.</summary>
    void ShowNothingToBuy()
    {
        priceButtons?.SetActive(false);
        button?.Set(false, false);
        bonusDisplay?.SetActive(false);
        decalColorPicker?.SetActive(false);
        decalCycler?.Set(false, false);
    }

    // ---- selectors ----

    public void ChangeColor(int change)
    {
        if (currentPlayerCar == null || colorIds.Length == 0) return;
        // The upper bound is the last index, not the count: five paints give the range 0 to 4.
        currentColorIndex = Helper.ClampRepeat(currentColorIndex + change, 0, colorIds.Length - 1);
        int id = colorIds[currentColorIndex];
        // Paint has no purchase step, so the model and the player's car take the new id together,
        // with no ownership check.
        Showcase?.SetCurrentCarColorId(id);
        currentPlayerCar.SetColorId(id);
        paintStrip?.Select(currentColorIndex);
        ShowPaint();
        // The event is reported before the pointers are refreshed, because RefreshTutorial reads
        // the tutorial's step.
        Tutorial.TutorialEventCompleted(TutorialEvent.CustomizeColorChanged);
        RefreshTutorial();
    }

    /// <summary>A swatch of the strip clicked: that paint, as the arrows would reach it.</summary>
    public void SelectColor(int index)
    {
        if (index < 0 || index >= colorIds.Length || index == currentColorIndex) return;
        // Turned into a step relative to the present paint, so that arrows and swatches share one
        // path: from index 2, a tap on swatch 5 passes 3, and 2 + 3 gives 5. A tap on the chosen
        // swatch has already returned above and reports no tutorial event.
        ChangeColor(index - currentColorIndex);
    }

    void ShowPaint()
    {
        if (colorSwatch == null || colorIds.Length == 0) return;
        colorSwatch.Color = CarManager.Instance.GetColor(colorIds[currentColorIndex]).bodyColor.ToColor();
        // The label counts from one: index 2 of 8 paints reads "3 / 8".
        colorPicker?.label?.SetLocalizedText((currentColorIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + colorIds.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Colours the model and stores the colour on the player's car at once, whether or not the
    /// decal on show is owned.
    /// </summary>
    public void ChangeDecalColor(int change)
    {
        if (currentPlayerCar == null || maxDecalColorId <= 0) return;
        currentDecalColorIndex = Helper.ClampRepeat(currentDecalColorIndex + change, 0, maxDecalColorId - 1);
        Showcase?.SetCurrentCarDecalColorId(currentDecalColorIndex);
        currentPlayerCar.SetDecalColorId(currentDecalColorIndex);
        ShowDecalColor();
    }

    void ShowDecalColor()
    {
        if (decalColorSwatch != null) decalColorSwatch.Color = CarManager.Instance.GetDecalColor(currentDecalColorIndex).ToColor();
        decalColorPicker?.Set(maxDecalColorId > 1, maxDecalColorId > 1);
    }

    /// <summary>
    /// Only previews the next decal; the car's own decal changes in UseButtonAction or ConfirmBuy.
    /// </summary>
    public void ChangeDecal(int change)
    {
        if (decals.Length == 0) return;
        currentDecalIndex = Helper.ClampRepeat(currentDecalIndex + change, 0, decals.Length - 1);
        if (decals[currentDecalIndex].decalId is { } id) ShowDecal(id);
        Tutorial.TutorialEventCompleted(TutorialEvent.CustomizeDecalChanged);
        RefreshTutorial();
    }

    public void ChangePartGroup(int change)
    {
        if (partGroups.Length == 0) return;
        currentPartGroupIndex = Helper.ClampRepeat(currentPartGroupIndex + change, 0, partGroups.Length - 1);
        if (partGroups[currentPartGroupIndex].id is { } id) ShowPartGroup(id);
    }

    /// <summary>A tap on an item of the compact list shows that decal or kit.</summary>
    public void ItemPressed(string id)
    {
        if (showPartGroups)
        {
            // An id that is not in the open tab's list gives -1, and the tap is ignored. The index
            // is moved along with the item shown, so that the arrows continue from the tapped one.
            int index = Array.FindIndex(partGroups, p => p.id == id);
            if (index < 0) return;
            currentPartGroupIndex = index;
            ShowPartGroup(id);
            return;
        }
        int decal = Array.FindIndex(decals, d => d.decalId == id);
        if (decal < 0) return;
        currentDecalIndex = decal;
        ShowDecal(id);
        Tutorial.TutorialEventCompleted(TutorialEvent.CustomizeDecalChanged);
        RefreshTutorial();
    }

    // ---- showing one decal or kit ----

    public void ShowDecal(string id)
    {
        var car = currentPlayerCar;
        if (car == null) return;
        currentDecal = CarManager.Instance.GetCarDecal(car.carId, id);
        if (currentDecal == null) return;
        bool current = car.GetCurrentDecalId() == id;
        bool owned = car.IsDecalOwned(id);
        // The plain look has nothing to colour, so its colour selector is hidden.
        decalColorPicker?.SetActive(id != DecalData.NoneId);
        var showcase = Showcase;
        if (current || owned)
        {
            priceButtons?.SetActive(false);
            // Three cases: a fitted decal gives (true, false), an owned but unfitted one (true,
            // true), and an unowned one (false, false) with its price shown instead.
            button?.Set(true, !current);
            showcase?.SetCurrentCarDecalColorId(currentDecalColorIndex);
        }
        else
        {
            priceButtons?.SetActive(true);
            priceButtons?.SetPrice(currentDecal.price);
            button?.Set(false, false);
            // An unowned decal is previewed in colour 0. The player's choice stays in
            // currentDecalColorIndex and goes back on the model when an owned decal is shown.
            showcase?.SetCurrentCarDecalColorId(0);
        }
        if (currentDecal.cashBonus > 0)
        {
            bonusDisplay?.SetActive(true);
            bonusDisplay?.SetBonus(currentDecal.cashBonus);
        }
        else
        {
            bonusDisplay?.SetActive(false);
        }
        showcase?.SetCurrentCarDecal(id);
        decalCompactList?.SetItemActive(id);
        string iconName = CarManager.Instance.GetDecal(id).iconName ?? "";
        // A missing icon, as for the plain look, makes the selector show a text instead of a
        // picture.
        var icon = iconName.Length == 0 ? null : MenuSprites.GetDecalIcon(iconName);
        if (icon != null) decalCycler?.Set(icon, true, true);
        else decalCycler?.Set(StringManager.Get("customize_no_decal"), true, true);
        ShowDecalColor();
        RefreshTutorial();
    }

    /// <summary>
    /// The kit's data comes from currentPartGroupIndex, while the id serves the ownership check,
    /// the model and the list. Both must name the same kit, so callers set the index first.
    /// </summary>
    public void ShowPartGroup(string id)
    {
        var car = currentPlayerCar;
        if (car == null || partGroups.Length == 0) return;
        currentPartGroupIndex = Math.Clamp(currentPartGroupIndex, 0, partGroups.Length - 1);
        currentPartGroup = partGroups[currentPartGroupIndex];
        bool current = currentPartGroup.id == car.GetCurrentPartGroupId();
        bool owned = car.IsPartGroupOwned(id);
        if (current || owned)
        {
            priceButtons?.SetActive(false);
            button?.Set(true, !current);
        }
        else
        {
            priceButtons?.SetActive(true);
            priceButtons?.SetPrice(currentPartGroup.price);
            button?.Set(false, false);
        }
        if (currentPartGroup.winReward.Cash > 0)
        {
            bonusDisplay?.SetActive(true);
            bonusDisplay?.SetBonus(currentPartGroup.winReward.Cash);
        }
        else
        {
            bonusDisplay?.SetActive(false);
        }
        partGroupCycler?.Set(currentPartGroup.displayName == null ? "" : StringManager.Get(currentPartGroup.displayName), true, true);
        Showcase?.SetCurrentCarPartGroupId(car.carId, id);
        decalCompactList?.SetItemActive(id);
    }

    // ---- buying and fitting ----

    public void BuyWithCashAction() => BuyCurrent();

    /// <summary>
    /// Both buy buttons lead to the same purchase; the price of the item decides which currency is
    /// spent.
    /// </summary>
    public void BuyWithPremiumAction() => BuyCurrent();

    /// <summary>What a buy tap offered, kept until the popup is answered.</summary>
    public sealed record Offer(PlayerCar Car, bool PartGroup, string Id, Price Price);

    public void BuyCurrent()
    {
        var car = currentPlayerCar;
        if (car == null) return;
        // No offer is made for an item already owned, or when the open tab has nothing on show,
        // and the tap then does nothing.
        Offer? offer = showPartGroups
            ? currentPartGroup?.id is { } kit && !car.IsPartGroupOwned(kit) ? new Offer(car, true, kit, currentPartGroup.price) : null
            : currentDecal?.decalId is { } decal && !car.IsDecalOwned(decal) ? new Offer(car, false, decal, currentDecal.price) : null;
        if (offer == null) return;
        if (!PlayerData.CanSpendResources(offer.Price))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            if (offer.PartGroup)
            {
                // Names one currency for the popup, testing cash first, then premium: a price
                // holding both is reported as cash.
                var currency = offer.Price.HasCashPrice() ? CurrencyType.Cash : offer.Price.HasPremiumPrice() ? CurrencyType.Premium : CurrencyType.Versus;
                PopupManager.CreateInsufficientFundsPopup(currency);
            }
            return;
        }
        // The popup's answer works on the captured offer, so a selection changed in the meantime
        // does not alter what is bought or its price.
        PopupManager.CreateBuyDecalPopup(offer.Price, () => ConfirmBuy(offer));
    }

    /// <summary>The confirmed purchase of what the tap offered: paid once, unlocked and fitted, wallet and car saved together.</summary>
    public void ConfirmBuy(Offer offer)
    {
        var car = offer.Car;
        // Ownership is tested again at this point: a second confirmation of the same offer finds
        // the item unlocked and returns before any payment.
        if (offer.PartGroup ? car.IsPartGroupOwned(offer.Id) : car.IsDecalOwned(offer.Id)) return;
        // The earlier check in BuyCurrent spent nothing, and the wallet may have changed since, so
        // the payment itself decides whether the unlock goes ahead.
        if (!PlayerData.TrySpendingResources(offer.Price))
        {
            TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);
            return;
        }
        if (offer.PartGroup)
        {
            car.UnlockPartGroup(offer.Id);
            car.SetCurrentPartGroup(offer.Id);
        }
        else
        {
            Tutorial.TutorialEventCompleted(TutorialEvent.CustomizeDecalBought);
            car.UnlockDecal(offer.Id);
            car.SetCurrentDecal(offer.Id);
        }
        // Runs after payment, unlock and fitting, so that one save holds them all.
        SaveManager.Instance.ForceSave();
        MenuAudio.instance?.PlayShopGratification();
        Refresh();
    }

    /// <summary>Fits the shown kit (kits tab) or decal as the car's own.</summary>
    public void UseButtonAction()
    {
        var car = currentPlayerCar;
        if (car == null) return;
        if (showPartGroups)
        {
            // Ownership is checked here too, so an item merely being previewed is never fitted by
            // this action.
            if (currentPartGroup?.id is { } kit && car.IsPartGroupOwned(kit)) car.SetCurrentPartGroup(kit);
        }
        else if (currentDecal?.decalId is { } decal && car.IsDecalOwned(decal))
        {
            car.SetCurrentDecal(decal);
        }
        Refresh();
    }

    // ---- the tutorial's pointers ----

    public void RefreshTutorial()
    {
        switch (Tutorial.CustomizeStep)
        {
            case CustomizeTutorialStep.Started:
                customizeColor?.SetActive(true);
                break;
            case CustomizeTutorialStep.ChangedColor:
                customizeColor?.SetActive(false);
                customizeDecal?.SetActive(true);
                break;
            case CustomizeTutorialStep.ChangedDecal:
                customizeDecal?.SetActive(false);
                customizeBuy?.SetActive(true);
                customizeLeave?.SetActive(true);
                break;
            default:
                customizeColor?.SetActive(false);
                customizeDecal?.SetActive(false);
                customizeBuy?.SetActive(false);
                customizeLeave?.SetActive(false);
                break;
        }
    }
}
