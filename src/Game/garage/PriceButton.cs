/*
 * Switches one currency button between an amount and a free text, measuring every shift from the
 * positions recorded on first use, so repeated calls do not add up.
 */
using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// One amount of a price with its currency's icon, or the free text. Longer amounts push the icon
/// left so it does not run into the digits.
/// </summary>
public class PriceButton : MenuButton
{
    public const string FreeTextId = "upgrades_free";

    public SpriteRenderer? sprite;
    public CurrencyType currency;
    public TextMesh? display;
    public bool isSetForFree;
    public float textInitialX;
    public float iconInitialX;
    public bool initialized;

    /// <summary>
    /// Must run before anything is moved, as it takes the current positions for the initial ones;
    /// Set and SetFree therefore call it first if nobody has.
    /// </summary>
    public void Init()
    {
        if (display != null) textInitialX = display.Transform.LocalPosition.X;
        if (sprite != null) iconInitialX = sprite.Transform.LocalPosition.X;
        initialized = true;
    }

    public void Set(Price price)
    {
        if (!initialized) Init();
        if (isSetForFree)
        {
            isSetForFree = false;
            SetLocalX(display?.Transform, textInitialX);
        }
        sprite?.GameObject.SetActive(true);
        string text = price.GetCurrency(currency).ToString("n0", FormatHelper.numberFormatter);
        display?.SetLocalizedText(text);
        // The length includes group separators: with one-character separators, 1,000,000 has 9
        // characters and moves the icon 10 left, 10,000,000 has 10 and moves it 20.
        SetLocalX(sprite?.Transform, text.Length > 9 ? iconInitialX - 20f : text.Length == 9 ? iconInitialX - 10f : iconInitialX);
    }

    public void SetFree(string textOverride)
    {
        if (!initialized) Init();
        isSetForFree = true;
        sprite?.GameObject.SetActive(false);
        // A null or empty override falls back to the localized free text; PriceButtonGroup passes
        // "" for this.
        display?.SetLocalizedText(string.IsNullOrEmpty(textOverride) ? StringManager.Get(FreeTextId) : textOverride);
        SetLocalX(display?.Transform, 0f);
    }

    static void SetLocalX(Transform? t, float x)
    {
        if (t == null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
