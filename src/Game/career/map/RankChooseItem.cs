/*
 * Sends a click on one rank to its RankChooser, but only while the item is enabled. The chooser
 * drives the item's state through SetEnabled and the chosen flag; the item decides nothing about
 * the choice itself.
 */
namespace Dragstrip.Game.Career;

/// <summary>One rank of the rank chooser.</summary>
public class RankChooseItem : Behaviour
{
    public const float DisabledAlpha = 0.3f;

    public RankChooser? control;
    public ZoneRaceData.Rank rank;
    public SpriteRenderer? pic;
    public bool buttonEnabled = true;

    /// <summary>Whether the rank is the one marked.</summary>
    public bool chosen;

    public void ButtonAction()
    {
        if (buttonEnabled) control?.RankPicked(rank);
    }

    public void SetEnabled(bool enable)
    {
        buttonEnabled = enable;
        float a = enable ? 1f : DisabledAlpha;
        if (pic != null) pic.Color = pic.Color.WithAlpha(a);
        // Inactive texts are included, so one shown later already has the matching alpha.
        foreach (var text in GameObject.GetComponentsInChildren<TextMesh>(true)) text.SetAlpha(a);
    }

    public void Set(Sprite sprite, Color textColor)
    {
        if (pic != null) pic.Sprite = sprite;
    }
}
