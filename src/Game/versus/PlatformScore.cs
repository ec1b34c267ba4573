using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Versus;

/// <summary>One line of a best-time board as the game-services side hands it over.</summary>
public class PlatformScore
{
    public const int MaxIdLength = 64;
    public const int MaxUrlLength = 2048;

    public string displayName = "";
    public string pictureUrl = "";
    public double rank;
    public string playerId = "";
    public string formattedScore = "";

    /// <summary>
    /// The line as the game may use it: a name of at most <see cref="PeerRecords.MaxNameLength"/> characters
    /// without control characters, shown as plain text, an id of at most <see cref="MaxIdLength"/>
    /// characters, a short picture address and a rank that is a number of zero or more. None, with the
    /// reason, for anything else.
    /// </summary>
    public static PlatformScore? Checked(PlatformScore? line, out string refusal)
    {
        refusal = "";
        if (line == null) refusal = "the line is empty";
        else if (line.displayName.Length > PeerRecords.MaxNameLength || line.displayName.Any(char.IsControl)) refusal = "the name is too long or holds control characters";
        else if (line.playerId.Length > MaxIdLength || line.playerId.Any(char.IsControl)) refusal = "the player id is too long or holds control characters";
        else if (line.pictureUrl.Length > MaxUrlLength || line.pictureUrl.Any(char.IsControl)) refusal = "the picture address is too long or holds control characters";
        else if (!double.IsFinite(line.rank) || line.rank < 0) refusal = "the rank is not a number of zero or more";
        if (refusal.Length > 0) return null;
        return new PlatformScore
        {
            displayName = PeerRecords.PlainText(line!.displayName),
            pictureUrl = line.pictureUrl,
            rank = line.rank,
            playerId = line.playerId,
            formattedScore = line.formattedScore,
        };
    }

    /// <summary>The stored form: name, picture ("[none]" without one), rank and id, each followed by '|'.
    /// '%' and '|' inside a field are written as "%25" and "%7C", so that any name reads back.</summary>
    public void AppendStored(StringBuilder text)
    {
        text.Append(Escape(displayName)).Append('|')
            .Append(pictureUrl.Length == 0 ? NoPicture : Escape(pictureUrl)).Append('|')
            .Append(rank.ToString("R", CultureInfo.InvariantCulture)).Append('|')
            .Append(Escape(playerId)).Append('|');
    }

    public const string NoPicture = "[none]";

    /// <summary>An entry from four stored fields; a rank that does not read is 0.</summary>
    public static PlatformScore FromFields(string name, string picture, string rank, string id) => new()
    {
        displayName = Unescape(name),
        pictureUrl = picture == NoPicture ? "" : Unescape(picture),
        rank = double.TryParse(rank, NumberStyles.Float, CultureInfo.InvariantCulture, out double r) ? r : 0,
        playerId = Unescape(id),
    };

    static string Escape(string field) => field.Replace("%", "%25", StringComparison.Ordinal).Replace("|", "%7C", StringComparison.Ordinal);

    static string Unescape(string field) => field.Replace("%7C", "|", StringComparison.OrdinalIgnoreCase).Replace("%25", "%", StringComparison.Ordinal);

    public override string ToString() => $"[PlatformScore: {displayName}, rank {rank.ToString(CultureInfo.InvariantCulture)}]";
}
