namespace Dragstrip.Game.Data;

/// <summary>
/// The balance file could not be used. Names the file and, where known, the line and position of
/// the fault, so the boot can show it instead of hanging on the loading screen.
/// </summary>
public sealed class BalanceDataException : Exception
{
    public BalanceDataException(string file, int line, int position, string problem, Exception? inner = null)
        : base(Describe(file, line, position, problem), inner)
    {
        File = file;
        Line = line;
        Position = position;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based; 0 when the fault has no place in the text (a missing file).</summary>
    public int Line { get; }

    public int Position { get; }

    public string Problem { get; }

    private static string Describe(string file, int line, int position, string problem) =>
        line > 0 ? $"{file}, line {line}, position {position}: {problem}" : $"{file}: {problem}";
}
