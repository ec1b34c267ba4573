/*
 * Assembles the level-up popup in code and hands its moving and changing parts to a PopupLevel,
 * which fills and animates them when shown. Build creates the layers from back to front, with z
 * falling as the sorting order rises, and returns the popup hidden. The places and scales given
 * here are the resting ones that PopupLevel records at its first showing and returns to on
 * closing. LevelBadge makes the two level discs, and Rays paints the glow texture pixel by pixel.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Career;

/// <summary>
/// Builds the level-up popup in the menu's look: a dimmed screen, a spinning ray glow behind the
/// caption, the old level, an arrow and the new level in their badges, the premium reward and the
/// collect button.
/// </summary>
public static class LevelUpScreen
{
    public const int Order = 140;
    public const float BodyWidth = 640f, BodyHeight = 440f;

    public static PopupLevel Build(Transform parent)
    {
        var root = Child(parent, "LevelUpPopup", new Vector3(0, 0, -180f));
        var popup = root.AddComponent<PopupLevel>();
        var t = root.Transform;

        // The dimming takes every touch outside the popup's own button.
        var dim = Block(t, "Dim", new Vector3(0, 0, 20f), MenuScene.Half * 2f * 2.6f, MenuScene.Half * 2f, UiStyle.Dim, Order);
        dim.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

        var glow = Child(t, "Glow", new Vector3(0, 60f, 15f));
        // The picture sits at the centre of its parent, so turning the parent spins the rays in
        // place. At 820 units it reaches beyond the 640 by 440 frame drawn over it.
        UiBuild.Picture(glow.Transform, "Rays", Sprite.Create(Rays(256), 1f, "levelup_rays"), 820f, 820f, Vector3.Zero, Order + 1).Color = UiStyle.Gold.WithAlpha(0.6f);
        popup.glow = glow.Transform;

        Panel(t, "Frame", new Vector3(0, 0, 10f), BodyWidth, BodyHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Gold, Order + 2, 3f);

        var caption = Child(t, "LevelLabel", new Vector3(0, 165f, 0));
        Panel(caption.Transform, "Ribbon", new Vector3(0, 0, 2f), 420f, 76f, 38f, UiStyle.AccentLight, UiStyle.AccentDark, UiStyle.Gold, Order + 3, 3f);
        Label(caption.Transform, "Caption", new Vector3(0, 2f, 0), "levelup_title", UiStyle.TitleSize, UiStyle.Text, Order + 4, 390f);
        // Ribbon and text hang under this one transform, so the pop and the pulse scale them
        // together.
        popup.levelLabel = caption.Transform;

        Label(t, "LevelCaption", new Vector3(0, 88f, 0), "levelup_level", UiStyle.BodySize, UiStyle.TextDim, Order + 4, 500f);
        popup.oldLevelDisplay = LevelBadge(t, "OldLevel", new Vector3(-150f, 10f, 0), UiStyle.Neutral, UiStyle.NeutralDark, 46f);
        Text(t, "Arrow", new Vector3(0, 12f, 0), ">", 64f, UiStyle.Gold, Order + 4);
        popup.newLevelDisplay = LevelBadge(t, "NewLevel", new Vector3(150f, 10f, 0), UiStyle.GoldDark, UiStyle.AccentDark, 60f);

        Label(t, "RewardCaption", new Vector3(0, -72f, 0), "levelup_reward", UiStyle.BodySize, UiStyle.TextDim, Order + 4, 500f);
        var rewardRow = Child(t, "Reward", new Vector3(0, -112f, 0));
        // The amount is right-aligned at x = -8 and the 44-wide icon starts at x = 2, so longer
        // numbers grow to the left and keep the 10-unit gap. The "+0" stands only until Show
        // writes the reward.
        popup.rewardDisplay = Text(rewardRow.Transform, "Amount", new Vector3(-8f, 0, 0), "+0", 40f, UiStyle.CurrencyPremiumText, Order + 4, TextAnchor.MiddleRight);
        var sprite = MenuSprites.GetCurrencySprite(CurrencyType.Premium) ?? CurrencyIcons.Sprites[0];
        UiBuild.Picture(rewardRow.Transform, "Icon", sprite, 44f, 44f, new Vector3(24f, 0, 0), Order + 4);

        var buttons = Child(t, "Buttons", new Vector3(0, -175f, 0));
        // The entry starts this group 200 units lower, at y = -375, and raises it to the -175 set
        // above.
        popup.buttonGroup = buttons.Transform;
        UiBuild.LookButton<MenuButton>(buttons.Transform, "CollectButton", PopupButton.Variant.Green, "levelup_collect", new Vector3(0, 0, -2f), popup,
            nameof(PopupLevel.CollectRewardAction), Order + 5);

        // PopupLevel takes the active flag as its showing state, so the popup must leave here
        // inactive.
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// A radius of 60 on a 120-unit square makes the panel a disc. The text is returned so that the
    /// popup can replace its "0".
    /// </summary>
    static TextMesh LevelBadge(Transform parent, string name, Vector3 pos, Color top, Color bottom, float em)
    {
        var go = Child(parent, name, pos);
        Panel(go.Transform, "Badge", new Vector3(0, 0, 2f), 120f, 120f, 60f, top, bottom, UiStyle.Text, Order + 3, 3f);
        return Text(go.Transform, "Value", new Vector3(0, 2f, 0), "0", em, UiStyle.Text, Order + 4);
    }

    /// <summary>A burst of soft rays from the centre, white for tinting, fading towards the rim.</summary>
    public static Texture2D Rays(int size)
    {
        // A whole number keeps the pattern seamless where the angle jumps from pi to -pi.
        const int rays = 14;
        var tex = new Texture2D(size, size, "rays");
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampling at pixel centres keeps the burst symmetric: for size 256 the offsets
                // run from -127.5 to 127.5.
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float a = MathF.Atan2(dy, dx);
                // The cosine peaks 14 times around the circle. Its negative half is cut to 0, and
                // the sixth power narrows each ray: 0.5 drops to about 0.016.
                float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(a * rays)), 6f);
                // The distance is 1 at the middle of an edge and more in the corners, where the
                // clamp keeps the fade at 0.
                float fade = Math.Clamp(1f - r, 0f, 1f);
                // The 0.25 leaves a faint glow between rays. Halfway out the squared fade is 0.25,
                // giving about 0.26 on a ray and 0.06 between two.
                float alpha = Math.Clamp((ray * 0.8f + 0.25f) * fade * fade, 0f, 1f);
                tex.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        tex.Apply();
        return tex;
    }
}
