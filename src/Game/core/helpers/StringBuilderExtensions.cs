/*
 * Shortens a StringBuilder in place through its Length; the trimming methods return the same
 * instance, so calls can be chained.
 */
using System.Text;

namespace Dragstrip.Game.Core;

public static class StringBuilderExtensions
{
    public static StringBuilder RemoveLast(this StringBuilder builder)
    {
        if (builder.Length > 0) builder.Length--;
        return builder;
    }

    /// <summary>
    /// Removes all of the count or nothing: with 3 characters held, a count of 4 or -1 leaves the
    /// text unchanged.
    /// </summary>
    public static StringBuilder RemoveLast(this StringBuilder builder, int count)
    {
        if (count >= 0 && builder.Length >= count) builder.Length -= count;
        return builder;
    }

    public static StringBuilder? TrimEnd(this StringBuilder? builder)
    {
        if (builder == null || builder.Length == 0) return builder;
        int end = builder.Length;
        while (end > 0 && char.IsWhiteSpace(builder[end - 1])) end--;
        builder.Length = end;
        return builder;
    }

    public static StringBuilder AppendExtended(this StringBuilder builder, IAppendable appendable) => appendable.AppendTo(builder);
}
