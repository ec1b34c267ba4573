using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>A street race of one rank, raced against one member of a pool of opponents.</summary>
public class ZoneRaceData : RaceData
{
    public enum Rank
    {
        Rookie = 0,
        Amateur = 1,
        Pro = 2,
    }

    public int targetTimeModMinus;
    public int targetTimeModPlus;
    [XmlAttribute("rank")]
    public Rank rank;
    [XmlArrayItem("opponent")]
    public Opponent[] opponents = [new Opponent()];

    public ZoneRaceData()
    {
    }

    public ZoneRaceData(Rank rank)
    {
        this.rank = rank;
    }

    public ZoneRaceData(Rank rank, Opponent[] opponents)
    {
        this.rank = rank;
        this.opponents = opponents;
    }

    /// <summary>Integer mean of the pool's ratings.</summary>
    public override int DifficultyRating
    {
        get
        {
            if (opponents.Length == 0) return 0;
            int sum = 0;
            foreach (var o in opponents) sum += o.rating;
            return sum / opponents.Length;
        }
    }

    public override RaceVariant Variant => RaceVariant.Zone;

    /// <summary>A member of the pool drawn anew on every call; a race keeps the one it drew.</summary>
    public override Opponent? GetOpponent() => opponents.GetRandom();

    public override string ToString() => base.ToString() + $" | [ZoneRaceData: rank={rank}, DifficultyRating={DifficultyRating}]";
}
