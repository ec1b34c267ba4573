/*
 * Holds one achievement's state and turns it to and from a save token such as "7.1.0".
 * AchievementManager joins these tokens into its table and reads them back through the
 * constructor.
 */
using System.Text;

namespace Dragstrip.Game.Career;

/// <summary>One achievement: its id ("1".."41"), whether it is unlocked and whether the platform confirmed the report.</summary>
public class Achievement : IAppendable
{
    /// <summary>
    /// Must differ from AchievementManager.SaveSeparator, which splits the table into tokens before
    /// this splits a token.
    /// </summary>
    public const char SaveSeparator = '.';

    private const string LabelPrefix = "achiev_label_";
    private const string DescriptionPrefix = "achiev_desc_";

    public string? id;
    public bool unlocked;
    public bool reportedToServices;

    public Achievement()
    {
    }

    /// <summary>Reads a save token "id.unlocked.reported"; an empty token leaves the achievement without id.</summary>
    public Achievement(string? loadString)
    {
        if (string.IsNullOrEmpty(loadString)) return;
        string[] parts = loadString.Split(SaveSeparator);
        id = parts[0];
        // A missing part counts as false, so "7.1" reads as unlocked and not reported.
        unlocked = parts.Length > 1 && parts[1] == "1";
        reportedToServices = parts.Length > 2 && parts[2] == "1";
    }

    /// <summary>
    /// Without a text for the id, the label is built from it, as "Achiev 7".
    /// </summary>
    public string Label => StringManager.Has(LabelPrefix + id) ? StringManager.Get(LabelPrefix + id) : "Achiev " + id;

    public string Description =>
        StringManager.Has(DescriptionPrefix + id) ? StringManager.Get(DescriptionPrefix + id) : "Achiev " + id + " desc";

    /// <summary>
    /// AchievementManager.TryReadTable accepts only three parts with flags 0 or 1, so a change of
    /// format here must be made there too, or the saved table is set aside and started afresh.
    /// </summary>
    public StringBuilder AppendTo(StringBuilder builder) =>
        builder.Append(id).Append(SaveSeparator).Append(unlocked ? '1' : '0').Append(SaveSeparator).Append(reportedToServices ? '1' : '0');

    public void TryReportToGameServices() => GameServices.ReportAchiev(GameServices.GetAchieveBundleId(id ?? ""));

    public void Unlock()
    {
        unlocked = true;
        TryReportToGameServices();
    }

    public bool TryUnlocking()
    {
        if (!unlocked) Unlock();
        return false;
    }

    public override string ToString() => $"[Achievement: id={id}, unlocked={unlocked}, reported={reportedToServices}]";
}
