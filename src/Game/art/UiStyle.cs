using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The one look of the menus: a night-asphalt base, one hot amber accent, green for go and confirm,
/// a cool grey for neutral choices. Every generated picture and every screen takes its colours,
/// type sizes, corner radii, button states and shadows from here, so the whole game changes together.
/// </summary>
public static class UiStyle
{
    // --- Base: asphalt at night, darkest first.
    public static readonly Color Night0 = Color.FromBytes(0x0B, 0x0E, 0x14);
    public static readonly Color Night1 = Color.FromBytes(0x10, 0x13, 0x1A);
    public static readonly Color Night2 = Color.FromBytes(0x18, 0x1D, 0x27);
    public static readonly Color Panel = Color.FromBytes(0x1F, 0x25, 0x31);
    public static readonly Color PanelRaised = Color.FromBytes(0x2A, 0x31, 0x40);
    public static readonly Color Line = Color.FromBytes(0x3A, 0x43, 0x56);

    // --- The hot accent (throttle amber), with its lighter rim and darker base.
    public static readonly Color Accent = Color.FromBytes(0xFF, 0x6A, 0x1A);
    public static readonly Color AccentLight = Color.FromBytes(0xFF, 0x9E, 0x4A);
    public static readonly Color AccentDark = Color.FromBytes(0xB8, 0x42, 0x08);

    // --- Go / confirm.
    public static readonly Color Go = Color.FromBytes(0x2F, 0xBF, 0x66);
    public static readonly Color GoLight = Color.FromBytes(0x6A, 0xE3, 0x93);
    public static readonly Color GoDark = Color.FromBytes(0x17, 0x7D, 0x40);

    // --- Neutral.
    public static readonly Color Neutral = Color.FromBytes(0x5E, 0x68, 0x7C);
    public static readonly Color NeutralLight = Color.FromBytes(0x8C, 0x96, 0xAA);
    public static readonly Color NeutralDark = Color.FromBytes(0x3C, 0x44, 0x55);

    // --- Signals and currencies.
    public static readonly Color Danger = Color.FromBytes(0xE5, 0x3E, 0x44);
    public static readonly Color DangerDark = Color.FromBytes(0x9A, 0x1E, 0x26);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x38);
    public static readonly Color GoldDark = Color.FromBytes(0xC2, 0x80, 0x0E);
    public static readonly Color CashGreen = Color.FromBytes(0x5B, 0xC1, 0x6B);
    public static readonly Color VersusViolet = Color.FromBytes(0x8A, 0x5C, 0xF0);
    public static readonly Color Police = Color.FromBytes(0x2E, 0x6B, 0xE6);

    // --- Text.
    public static readonly Color Text = Color.FromBytes(0xF2, 0xF4, 0xF8);
    public static readonly Color TextDim = Color.FromBytes(0x8A, 0x93, 0xA6);
    public static readonly Color TextOnAccent = Color.FromBytes(0x1A, 0x0C, 0x02);

    /// <summary>Colours of the currency amounts: cash, premium, versus.</summary>
    public static readonly Color CurrencyCashText = Color.FromBytes(0x7E, 0xE0, 0x8A);
    public static readonly Color CurrencyPremiumText = Color.FromBytes(0xFF, 0xD3, 0x5A);
    public static readonly Color CurrencyVersusText = Color.FromBytes(0xB3, 0x92, 0xFF);

    // --- Type sizes in UI units (the screens are laid out on 1024x768).
    public const float TitleSize = 44f;
    public const float HeadingSize = 32f;
    public const float ButtonTextSize = 28f;
    public const float BodySize = 24f;
    public const float CaptionSize = 18f;
    public const float SmallSize = 14f;

    // --- Corner radii in UI units.
    public const float RadiusSmall = 8f;
    public const float RadiusMedium = 14f;
    public const float RadiusLarge = 22f;

    // --- Button states, as a tint over the button's picture.
    public static readonly Color ButtonNormalTint = Color.White;
    public static readonly Color ButtonPressedTint = new(0.8f, 0.8f, 0.82f);
    public const float ButtonPressedDrop = 3f;
    public const float ButtonDisabledAlpha = 0.45f;
    /// <summary>The brightening of a held button's sprites.</summary>
    public const float ButtonFlashAmp = 1.3f;

    // --- Shadows under raised pieces (frames, buttons, badges).
    public static readonly Vector2 ShadowOffset = new(0f, 6f);
    public const float ShadowSoftness = 12f;
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>The dimming behind a popup.</summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.72f);

    /// <summary>The three popup button looks by variant (Grey 0, Green 1, Orange 2): face, rim, base.</summary>
    public static (Color face, Color light, Color dark) ButtonColors(int variant) => variant switch
    {
        1 => (Go, GoLight, GoDark),
        2 => (Accent, AccentLight, AccentDark),
        _ => (Neutral, NeutralLight, NeutralDark),
    };

    /// <summary>The colour theme of a career tier (1..5): sky top, sky bottom, skyline, highlight.</summary>
    public static TierTheme Tier(int tier) => (Math.Clamp(tier, 1, 5)) switch
    {
        1 => new TierTheme("DOCKS", Color.FromBytes(0x06, 0x1A, 0x24), Color.FromBytes(0x0F, 0x4A, 0x5A), Color.FromBytes(0x04, 0x10, 0x16), Color.FromBytes(0x3D, 0xD6, 0xD0)),
        2 => new TierTheme("BROOKLYN", Color.FromBytes(0x1E, 0x0C, 0x12), Color.FromBytes(0x7A, 0x2E, 0x22), Color.FromBytes(0x14, 0x07, 0x08), Color.FromBytes(0xFF, 0x8A, 0x3D)),
        3 => new TierTheme("BRIDGEZONE", Color.FromBytes(0x0A, 0x0E, 0x2A), Color.FromBytes(0x2A, 0x3A, 0x8C), Color.FromBytes(0x05, 0x07, 0x16), Color.FromBytes(0x6C, 0x9B, 0xFF)),
        4 => new TierTheme("CHINATOWN", Color.FromBytes(0x20, 0x05, 0x08), Color.FromBytes(0x8C, 0x12, 0x1C), Color.FromBytes(0x14, 0x03, 0x05), Color.FromBytes(0xFF, 0xC8, 0x38)),
        _ => new TierTheme("VEGAS", Color.FromBytes(0x1A, 0x04, 0x26), Color.FromBytes(0x9A, 0x1A, 0x8A), Color.FromBytes(0x0E, 0x02, 0x14), Color.FromBytes(0xFF, 0x5C, 0xD6)),
    };
}
