namespace Dragstrip.Tools;

/// <summary>A race description that cannot be used; the message names the field.</summary>
public sealed class RaceDescriptionException : Exception
{
    public RaceDescriptionException(string field, string problem)
        : base($"{field}: {problem}")
    {
        Field = field;
    }

    public string Field { get; }
}
