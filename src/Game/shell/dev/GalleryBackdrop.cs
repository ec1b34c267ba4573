/*
 * Builds a still menu picture from fixed sample text and amounts, not from the player's save.
 * Build hangs everything on one root pushed back to z 100, and Wallet adds a chip and label for
 * each balance. Sorting orders rise from the gradient at 0 to the labels at 3.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A menu screen behind the gallery's pages: the top bar with the wallet, and the screen tiles.</summary>
public static class GalleryBackdrop
{
    const float BarHeight = 72f;

    public static void Build(Transform parent)
    {
        // Other gallery pages look up "Backdrop" by name and hide it whole, or only "Gradient" and
        // the children whose names start with "Tile", so renaming these leaves them showing;
        // "Title" does not match that prefix.
        var root = UiBuild.Child(parent, "Backdrop", new Vector3(0, 0, 100));
        var backdrop = Resources.Load<Sprite>(UiSprites.BackdropPath)!;
        UiBuild.Picture(root.Transform, "Gradient", backdrop, 2400f, 2f * LoaderScene.UiHalfHeight, new Vector3(0, 0, 20), 0);

        // The top bar: the game's name on the left, the wallet on the right.
        float barY = LoaderScene.UiHalfHeight - BarHeight / 2f;
        // The centre is 384 - 36 = 348, so the bar's top edge meets the top of the screen.
        var bar = UiBuild.Picture(root.Transform, "TopBar", Resources.Load<Sprite>(UiSprites.WhitePath)!, 2400f, BarHeight, new Vector3(0, barY, 10), 1);
        bar.Color = UiStyle.Night0;
        // Centred on the bar's lower edge at 312, one order above it.
        var rule = UiBuild.Picture(root.Transform, "TopBarRule", Resources.Load<Sprite>(UiSprites.WhitePath)!, 2400f, 3f, new Vector3(0, barY - BarHeight / 2f, 9), 2);
        rule.Color = UiStyle.Accent;
        UiBuild.RichLabel(root.Transform, "Title", new Vector3(-440f, barY, 0), 34f, UiStyle.Text, 300f, 1, 3)
            .SetText("<#FF6A1A>DRAG</color>STRIP");
        Wallet(root.Transform, "Cash", "[cash] 125 000", new Vector3(230f, barY, 0));
        Wallet(root.Transform, "Premium", "[gold] 350", new Vector3(440f, barY, 0));

        // Three screen tiles in the career's tier colours.
        for (int i = 0; i < 3; i++)
        {
            var theme = UiStyle.Tier(i + 1);
            var tile = UiBuild.RoundedSprite(300, 360, UiStyle.RadiusLarge, theme.SkyBottom, theme.SkyTop, UiStyle.Line, 2f, "tile");
            // Centres fall at -330, 0 and 330, leaving 30 units between tiles 300 wide.
            float x = (i - 1) * 330f;
            UiBuild.Picture(root.Transform, "Tile" + i, tile, 300f, 360f, new Vector3(x, -40f, 8), 2);
            var glow = UiBuild.Picture(root.Transform, "TileGlow" + i, Resources.Load<Sprite>(UiSprites.PillPath)!, 220f, 10f, new Vector3(x, -190f, 7), 3);
            glow.Color = theme.Glow;
            var skyline = UiBuild.Picture(root.Transform, "TileSkyline" + i, Resources.Load<Sprite>(UiSprites.WhitePath)!, 260f, 90f, new Vector3(x, -120f, 7), 3);
            skyline.Color = theme.Skyline.WithAlpha(0.8f);
        }
    }

    static void Wallet(Transform parent, string name, string text, Vector3 pos)
    {
        // The chip sits farther back and one order below its label.
        var chip = UiBuild.RoundedSprite(190, 48, 24f, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "chip");
        UiBuild.Picture(parent, name + "Chip", chip, 190f, 48f, pos + new Vector3(0, 0, 5), 2);
        var label = UiBuild.RichLabel(parent, name, pos, 26f, UiStyle.Text, 180f, 1, 3);
        label.SetText(text);
    }
}
