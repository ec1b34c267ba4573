/*
 * Adapters that give static methods the IVerb shape, so each can be listed and run like the other
 * verbs. They hold no state and check nothing: arguments and writers go through unchanged, and the
 * method's return value becomes the exit code.
 */
namespace Dragstrip.Tools;

/// <summary>Lists the save-bundle and clock verbs of <see cref="SaveVerbs"/> among the verbs.</summary>
public sealed class SaveStressEntry : IVerb
{
    public string Name => "save-stress";

    public string Usage => "DIR [SECONDS]   write the save bundle again and again with a rising counter";

    public int Run(string[] args, TextWriter output, TextWriter error) => SaveVerbs.SaveStress(args, output, error);
}

public sealed class ClockReadEntry : IVerb
{
    public string Name => "clock-read";

    public string Usage => "DIR OFFSET_SECONDS   one run of the game clock with the device clock moved by the offset";

    public int Run(string[] args, TextWriter output, TextWriter error) => SaveVerbs.ClockRead(args, output, error);
}

/// <summary>
/// Forwards to StoreVerbs, unlike the two entries above, which call SaveVerbs.
/// </summary>
public sealed class GrantStressEntry : IVerb
{
    public string Name => "grant-stress";

    public string Usage => "DIR [SECONDS]   buy and grant store packs again and again, printing each order and grant once saved";

    public int Run(string[] args, TextWriter output, TextWriter error) => StoreVerbs.GrantStress(args, output, error);
}
