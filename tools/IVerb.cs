namespace Dragstrip.Tools;

/// <summary>
/// One console verb. Every non-abstract implementation in this assembly is picked up by
/// <see cref="Program"/>, so a new verb is a new file and nothing else.
/// </summary>
public interface IVerb
{
    string Name { get; }

    /// <summary>One line: the arguments and what the verb does.</summary>
    string Usage { get; }

    /// <summary>Runs the verb; the result is the process exit code (2 for unusable input).</summary>
    int Run(string[] args, TextWriter output, TextWriter error);
}
