/*
 * Shows which tier the map is on, through a localized name and a row of marks; Init records the
 * marks' normal scale, and SetTier works from it.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>The map's tier name and its row of tier marks, the shown tier's mark larger and brighter.</summary>
public class MapTierDisplay : Behaviour
{
    public const float CurrentScale = 1.5f;
    public const float OtherAlpha = 0.6f;

    public StringLabel? label;
    public SpriteRenderer[] tierIndicators = [];
    public Vector3 initialIndicatorScale = Vector3.One;

    public void Init()
    {
        // Must run before SetTier enlarges the first mark, or the 1.5 times scale would become the
        // normal one.
        if (tierIndicators.Length > 0) initialIndicatorScale = tierIndicators[0].Transform.LocalScale;
    }

    public void SetTier(int tier)
    {
        if (label != null)
        {
            label.Init();
            label.RefreshWithId(GetTierStringId(tier));
        }
        for (int i = 0; i < tierIndicators.Length; i++)
        {
            // Tiers count from one, so tier 3 highlights index 2.
            bool current = i == tier - 1;
            tierIndicators[i].Transform.LocalScale = current ? initialIndicatorScale * CurrentScale : initialIndicatorScale;
            tierIndicators[i].Color = tierIndicators[i].Color.WithAlpha(current ? 1f : OtherAlpha);
        }
    }

    public static string GetTierStringId(int tier) => "tier_" + tier.ToString(CultureInfo.InvariantCulture) + "_label";
}
