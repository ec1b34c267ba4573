namespace Dragstrip.Game.Cars;

/// <summary>
/// Older form of a gearbox level with per-gear engine-speed thresholds. Still readable from the
/// balance data; the race takes gear behaviour from the engine profiles instead.
/// </summary>
public class GearboxUpgrade : Upgrade
{
    public class Threshold
    {
        public int gear;
        public int minRPM;
        public int goodRPM;
        public int perfectRPM;
        public int maxPerfectRPM;

        public Threshold()
        {
        }

        public Threshold(int gear, int minRPM, int goodRPM, int perfectRPM, int maxPerfectRPM)
        {
            this.gear = gear;
            this.minRPM = minRPM;
            this.goodRPM = goodRPM;
            this.perfectRPM = perfectRPM;
            this.maxPerfectRPM = maxPerfectRPM;
        }

        public int[] GetArray() => [minRPM, goodRPM, perfectRPM, maxPerfectRPM];
    }

    public Threshold[] gearThresholds =
    [
        new(0, 4500, 5000, 5500, 6000),
        new(1, 4700, 5200, 5700, 5900),
        new(2, 4900, 5400, 5600, 5800),
        new(3, 5100, 5600, 5800, 6000),
        new(4, 5700, 6200, 6400, 6600),
        new(5, 5900, 6400, 6600, 7000),
    ];

    public int[][] GetThresholds()
    {
        var result = new int[gearThresholds.Length][];
        for (int i = 0; i < gearThresholds.Length; i++) result[i] = gearThresholds[i].GetArray();
        return result;
    }
}
