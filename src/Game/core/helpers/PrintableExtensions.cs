/*
 * Builds one string from a collection by running a function on each item and joining the results
 * between an opening and an ending. The shorter overloads fill in the default item text or the
 * horizontal layout, and all end in the one that takes both a function and a direction. Two shared
 * Options objects hold the texts of the layouts.
 */
using System.Text;

namespace Extensions.Printables;

public enum PrintDir
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>Debug text of a collection: "{ a, b, c }" or one item per indented line.</summary>
public static class PrintableExtensions
{
    public sealed class Options(string opening, string separator, string ending)
    {
        public string opening = opening;
        public string separator = separator;
        public string ending = ending;
    }

    private static readonly Options horizontal = new("{ ", ", ", " }");
    private static readonly Options vertical = new("{\n  ", ",\n  ", "\n}");

    public static string ToPrintableString<T>(this IEnumerable<T>? collection) =>
        collection.ToPrintableString(PrintDir.Horizontal);

    public static string ToPrintableString<T>(this IEnumerable<T>? collection, PrintDir dir) =>
        collection.ToPrintableString(ToString, dir);

    public static string ToPrintableString<T>(this IEnumerable<T>? collection, Func<T, string> func) =>
        collection.ToPrintableString(func, PrintDir.Horizontal);

    public static string ToPrintableString<T>(this IEnumerable<T>? collection, Func<T, string> func, PrintDir dir)
    {
        if (collection == null) return "<nullCollection>";
        Options options = dir == PrintDir.Vertical ? vertical : horizontal;
        var sb = new StringBuilder();
        sb.Append(options.opening);
        bool any = false;
        foreach (var item in collection)
        {
            any = true;
            sb.Append(func(item)).Append(options.separator);
        }
        if (!any) return "{}";
        // Each item left a separator behind it, so the last one is cut: 1 and 2 give "{ 1, 2, "
        // before this step and "{ 1, 2 }" at the end.
        sb.RemoveLast(options.separator.Length).TrimEnd();
        sb.Append(options.ending);
        return sb.ToString();
    }

    /// <summary>
    /// Also covers an item whose own ToString returns null.
    /// </summary>
    public static string ToString<T>(T item) => item?.ToString() ?? "null";
}
