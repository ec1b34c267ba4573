/*
 * Runs one console verb: the first argument picks it by exact, case-sensitive name, the remaining
 * arguments go to it, and its result becomes the exit code.
 */
namespace Dragstrip.Tools;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        IReadOnlyList<IVerb> verbs = FindVerbs();
        IVerb? verb = args.Length > 0 ? verbs.FirstOrDefault(v => v.Name == args[0]) : null;
        if (verb == null)
        {
            if (args.Length > 0 && args[0] is not ("help" or "--help" or "-h"))
                error.WriteLine($"unknown verb \"{args[0]}\"");
            error.WriteLine("usage: Dragstrip.Tools <verb> [args]");
            foreach (IVerb v in verbs) error.WriteLine($"  {v.Name} {v.Usage}");
            return 2;
        }
        return verb.Run(args[1..], output, error);
    }

    /// <summary>
    /// Activator needs a public parameterless constructor on each verb and builds them all on every
    /// call. Ordinal sorting keeps the usage list in one order under any culture.
    /// </summary>
    public static IReadOnlyList<IVerb> FindVerbs() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IVerb).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IVerb)Activator.CreateInstance(t)!)
            .OrderBy(v => v.Name, StringComparer.Ordinal)
            .ToList();
}
