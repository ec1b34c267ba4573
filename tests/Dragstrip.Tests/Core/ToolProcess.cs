/*
 * Runs the Dragstrip.Tools program under the dotnet host: Start hands the live process to the
 * caller, who must dispose it, while Run waits for the end, demands exit code 0 and returns the
 * standard output.
 */
using System.Diagnostics;

namespace Dragstrip.Tests;

/// <summary>Starts a Dragstrip.Tools verb as a child process, with its output read line by line.</summary>
internal static class ToolProcess
{
    public static Process Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Dragstrip.Tools.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList does the quoting, so paths with spaces arrive as one argument.
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start Dragstrip.Tools");
    }

    public static string Run(params string[] args)
    {
        using var p = Start(args);
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        // ExitCode throws while the process is still running, so the wait has to come first.
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"Dragstrip.Tools {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}
