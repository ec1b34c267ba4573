using System.Text;

namespace Dragstrip.Game.Core;

public static class StringExtensions
{
    /// <summary>A text longer than the length becomes its start and "...", exactly that long.</summary>
    public static string ShortenTo(this string stringToShorten, int shortenedLength)
    {
        if (stringToShorten.Length <= shortenedLength) return stringToShorten;
        return stringToShorten.Substring(0, Math.Max(0, shortenedLength - 3)) + "...";
    }

    /// <summary>
    /// Wraps a text into lines of about <paramref name="fitLength"/> characters: at the last line
    /// break (when asked to respect them) or space within reach, else with a hyphen.
    /// </summary>
    public static string FitIn(this string stringToFit, int fitLength, bool checkForNewlines)
    {
        // A width below one has no sensible wrap, and would insert before the start.
        if (fitLength < 1) return stringToFit;
        var b = new StringBuilder(stringToFit);
        int length = stringToFit.Length;
        int start = 0;
        while (length - start > fitLength)
        {
            int end = start + fitLength;
            int found = checkForNewlines ? LastIndexIn(b, '\n', end, start) : -1;
            if (found >= 0)
            {
                start = found;
                continue;
            }
            found = LastIndexIn(b, ' ', end, start);
            if (found >= 0)
            {
                b[found] = '\n';
                start = found;
                continue;
            }
            b.Insert(end - 1, "-\n");
            start = end;
        }
        return b.ToString();
    }

    // Positions from `from` down to `downTo + 1`.
    private static int LastIndexIn(StringBuilder b, char c, int from, int downTo)
    {
        for (int p = from; p > downTo; p--)
            if (b[p] == c) return p;
        return -1;
    }
}
