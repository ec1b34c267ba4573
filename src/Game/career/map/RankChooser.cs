/*
 * Keeps a row of RankChooseItem buttons in step with the chosen rank. A click arrives at
 * RankPicked, which marks the item and then informs the MapPane; SetRank alone only marks, without
 * informing the pane.
 */
namespace Dragstrip.Game.Career;

/// <summary>The street races' rank picker on the info bar: rookie, amateur and pro, the ranks beyond the car's reach faded and deaf.</summary>
public class RankChooser : Behaviour
{
    public MapPane? control;
    public RankChooseItem[] items = [];
    public Sprite?[] spritesOff = [];
    public Sprite?[] spritesOn = [];
    public Color colorOff, colorOn;
    public int currentIndex;

    public void RankPicked(ZoneRaceData.Rank rank)
    {
        SetRank(rank);
        control?.ZoneRankChosen(rank);
    }

    public void SetRank(ZoneRaceData.Rank rank)
    {
        // Items are matched by index, so the array must stand in the order of the rank values.
        for (int i = 0; i < items.Length; i++)
            SetItemChosen(items[i], i == (int)rank);
    }

    public void SetItemChosen(RankChooseItem item, bool chosen)
    {
        var sprites = chosen ? spritesOn : spritesOff;
        int r = (int)item.rank;
        if (item.pic != null && r >= 0 && r < sprites.Length) item.pic.Sprite = sprites[r];
        item.chosen = chosen;
    }

    public void SetMaxRank(ZoneRaceData.Rank rank)
    {
        for (int i = 0; i < items.Length; i++)
            items[i].SetEnabled(i <= (int)rank);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
