using System.Globalization;

namespace Dragstrip.Game.Core;

/// <summary>Best quarter-mile and half-mile times in milliseconds; 0 means no time yet.</summary>
public class BestTimePair
{
    public const char SaveSeparator = ':';

    public BestTimePair()
    {
    }

    /// <summary>
    /// Reads the "quarter:half" form. None or empty gives an empty pair; a missing, non-numeric or
    /// out-of-range part throws <see cref="FormatException"/>, so that the owner of the save text can
    /// treat it as unreadable.
    /// </summary>
    public BestTimePair(string? savedString)
    {
        if (string.IsNullOrEmpty(savedString))
        {
            return;
        }

        string[] parts = savedString.Split(SaveSeparator);
        if (parts.Length < 2)
        {
            throw new FormatException($"A best-time pair needs two parts: \"{savedString}\"");
        }

        BestQuarterTime = ParseTime(parts[0], savedString);
        BestHalfTime = ParseTime(parts[1], savedString);
    }

    // A time too large for its field is as unreadable as one that is no number.
    private static int ParseTime(string part, string savedString) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int time)
            ? time
            : throw new FormatException($"A best-time pair needs two whole numbers of milliseconds: \"{savedString}\"");

    public int BestQuarterTime { get; set; }

    public int BestHalfTime { get; set; }

    public bool HasBestQuarterTime => BestQuarterTime > 0;

    public bool HasBestHalfTime => BestHalfTime > 0;

    /// <summary>Stores <paramref name="time"/> when it beats the stored time of that distance (or none is stored).</summary>
    public bool TrySetBest(RaceDistance distance, int time)
    {
        switch (distance)
        {
            case RaceDistance.Half:
                if (HasBestHalfTime && time >= BestHalfTime)
                {
                    return false;
                }

                BestHalfTime = time;
                return true;
            case RaceDistance.Quarter:
                if (HasBestQuarterTime && time >= BestQuarterTime)
                {
                    return false;
                }

                BestQuarterTime = time;
                return true;
            default:
                return false;
        }
    }

    public string ToSaveString() =>
        BestQuarterTime.ToString(CultureInfo.InvariantCulture) + SaveSeparator +
        BestHalfTime.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => ToSaveString();
}
