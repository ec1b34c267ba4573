namespace Dragstrip.Tools;

/// <summary>The text ids the balance data references, collected while it is built.</summary>
public sealed class TextIds
{
    private readonly SortedSet<string> ids = new(StringComparer.Ordinal);

    public string Add(string id)
    {
        ids.Add(id);
        return id;
    }

    public IReadOnlyCollection<string> All => ids;

    /// <summary>One id a line, sorted, ending with a line break.</summary>
    public string ToFileText() => string.Concat(ids.Select(id => id + "\n"));
}
