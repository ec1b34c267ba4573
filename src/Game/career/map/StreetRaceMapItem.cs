using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>The street races' item: a row of up to three stars telling how far up the ranks the current car can go.</summary>
public class StreetRaceMapItem : RaceMapItem
{
    public new const string TemplatePath = "Prefabs/MapItems/StreetRaceMapItem";

    public GameObject[] stars = [];
    public ZoneRaceGroup? raceGroup;
    public float elemWidth = 20f;

    public static new StreetRaceMapItem? Create() => Spawn<StreetRaceMapItem>(TemplatePath);

    public override void Setup<T>(RaceGroup<T> group)
    {
        base.Setup(group);
        raceGroup = group as ZoneRaceGroup;
    }

    /// <summary>Three stars when the pro race is within reach, two for the amateur race, one otherwise;
    /// none while the player has no car to judge.</summary>
    public override void Refresh()
    {
        if (raceGroup == null) return;
        var rank = ZoneChances.HighestRank(raceGroup, CarManager.Instance.CurrentPlayerCar);
        SetStars(rank is { } r ? (int)r + 1 : 0);
    }

    public int ShownStars => stars.Count(s => s.ActiveSelf);

    public void SetStars(int count)
    {
        int k = Math.Max(count - 1, 0);
        for (int i = 0; i < stars.Length; i++)
        {
            bool shown = i < count;
            stars[i].SetActive(shown);
            if (!shown) continue;
            var p = stars[i].Transform.LocalPosition;
            stars[i].Transform.LocalPosition = new Vector3(i * elemWidth - elemWidth * k * 0.5f, p.Y, p.Z);
        }
    }
}
