/*
 * Adapts the static members of BalanceGenVerb to the IVerb interface; arguments, both writers and
 * the returned code pass through unchanged.
 */
namespace Dragstrip.Tools;

/// <summary>Lists <see cref="BalanceGenVerb"/> among the verbs.</summary>
public sealed class BalanceGenEntry : IVerb
{
    public string Name => BalanceGenVerb.Name;

    public string Usage => "[--root DIR] [--sheets DIR] [--check] [--report]   write (or check) the balance file and its text ids from the balance sheets";

    public int Run(string[] args, TextWriter output, TextWriter error) => BalanceGenVerb.Run(args, output, error);
}
