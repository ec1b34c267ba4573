/*
 * Places the bar's parts along x from two anchors, the start and end dividers. Refresh first
 * settles the anchors and picks the shop button, then splits the span between them among car,
 * level and fuel, and last lays the wallet out from the end divider to the right edge. The helpers
 * at the bottom change only the x component and skip a missing target, so a layout may leave parts
 * out.
 */
using System.Numerics;

namespace Menu.PlayerInfo;

/// <summary>
/// Lays the top bar out for the screen's shape: the car, level and fuel boxes share the span between
/// the two dividers, and the wallet fills the rest up to the right edge.
/// </summary>
public class InfoBarSpacer : Behaviour
{
    public Transform? startDivider, endDivider;
    public float minLength;
    public float carMinLength;
    public Transform? carGroup;
    public BoxCollider? carCollider;
    public Transform? divider1;
    public float levelMinLength;
    public Transform? levelGroup;
    public Transform? divider2;
    public float fuelMinLength = 1f;
    public Transform? fuelGroup;
    public BoxCollider? fuelCollider;
    public Transform? fuelBg;
    public GameObject? shortShopButton;
    public float shortShopButtonLength;
    public GameObject? normalShopButton;
    public float normalShopButtonLength;
    public Transform? cashCurrency, premiumCurrency, versusCurrency;
    public float premiumCurrencyWidth, versusCurrencyWidth, currencyPadding;
    public Transform? currencyBG;
    public BoxCollider? currencyCollider;
    public int cameraSize = 384;
    public float endDividerMaxRatioOffset;
    public bool dividerOffsetApplied;

    public void Refresh()
    {
        // Must come first, since the widths below are computed from the dividers' positions.
        startDivider?.GetComponent<UIFloatingElement>()?.AdjustPosition();
        endDivider?.GetComponent<UIFloatingElement>()?.AdjustPosition();
        // The offset is added to the current position, so the flag keeps a repeated Refresh from
        // adding it again.
        if (!dividerOffsetApplied && endDivider != null)
        {
            dividerOffsetApplied = true;
            float a = Math.Clamp(Device.ScreenAspectRaw, 1.34f, 1.5f);
            // Aspects from 1.34 to 1.5 map to none through all of the offset; 1.42 gives half of
            // it.
            SetX(endDivider, endDivider.LocalPosition.X + endDividerMaxRatioOffset * (a - 1.34f) / 0.16f);
        }
        bool narrow = Device.ScreenAspectRaw < 1.45f;
        shortShopButton?.SetActive(narrow);
        normalShopButton?.SetActive(!narrow);
        if (startDivider == null || endDivider == null) return;

        float s = startDivider.LocalPosition.X, e = endDivider.LocalPosition.X, l = e - s;
        // With too short a span the boxes and the wallet all stay where they were; the shop button
        // has already been chosen.
        if (l < minLength) return;
        float c, w;
        // The car box keeps its minimum while an equal third would be smaller. With a minimum of
        // 200, a span of 500 gives 200, 150 and 150, and a span of 900 gives three times 300. Both
        // branches agree at 600, so the layout does not jump there.
        if ((l - carMinLength) / 2f < carMinLength)
        {
            c = carMinLength;
            w = (l - carMinLength) / 2f;
        }
        else
        {
            c = w = l / 3f;
        }
        // Groups are placed by their centres, hence the half widths; the dividers sit on the
        // boundaries.
        SetX(carGroup, s + c / 2f);
        SetX(divider1, s + c);
        SetX(levelGroup, s + c + w / 2f);
        SetX(divider2, s + c + w);
        SetX(fuelGroup, s + c + w + w / 2f);
        ChangeColliderSizeX(carCollider, c);
        ChangeColliderSizeX(fuelCollider, w);
        // Here fuelMinLength acts as the width drawn at scale 1: a box of 150 with 100 set gives
        // 1.5.
        if (fuelBg != null) fuelBg.LocalScale = new Vector3(w / fuelMinLength, fuelBg.LocalScale.Y, fuelBg.LocalScale.Z);

        float width = Device.UIRange * cameraSize - e;
        if (currencyBG != null) currencyBG.LocalScale = new Vector3(width, currencyBG.LocalScale.Y, currencyBG.LocalScale.Z);
        ChangeColliderSizeX(currencyCollider, width);
        // The wallet is laid out leftwards from x = 0 as its right edge, so its collider is
        // centred at half the width to the left and its left end is at -width.
        ChangeColliderCenterX(currencyCollider, -width / 2f);
        SetX(cashCurrency, currencyPadding - width);
        SetX(premiumCurrency, currencyPadding - width);
        float p = currencyPadding + premiumCurrencyWidth;
        float shop = narrow ? shortShopButtonLength : normalShopButtonLength;
        // Versus currency is centred in the gap between the premium column and the shop button.
        // With width 400, shop 100, p 120 and versus width 80, the spare 100 is halved and x is
        // 120 - 400 + 50 = -230. When there is no spare room, the zero floor keeps it from sliding
        // left over the premium column.
        SetX(versusCurrency, p - width + Math.Max(0f, (width - shop - p - versusCurrencyWidth) / 2f));
    }

    static void SetX(Transform? t, float x)
    {
        if (t == null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void ChangeColliderSizeX(BoxCollider? collider, float x)
    {
        if (collider == null) return;
        collider.Size = new Vector3(x, collider.Size.Y, collider.Size.Z);
    }

    public static void ChangeColliderCenterX(BoxCollider? collider, float x)
    {
        if (collider == null) return;
        collider.Center = new Vector3(x, collider.Center.Y, collider.Center.Z);
    }
}
