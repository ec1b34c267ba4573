using System.Diagnostics;

namespace Dragstrip.Smoke;

/// <summary>Runs the built game executable as a player would start it, and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
    }

    /// <summary>The Dragstrip.dll built next to this test assembly's configuration.</summary>
    public static string GameDll
    {
        get
        {
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // tests/Dragstrip.Smoke/bin/<Configuration>/<tfm>/
            string tfm = bin.Name, configuration = bin.Parent!.Name;
            var dir = bin;
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Dragstrip.slnx"))) dir = dir.Parent;
            if (dir is null) throw new InvalidOperationException("cannot find the repository root above " + bin.FullName);
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, tfm, "Dragstrip.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("the game is not built: " + dll);
            return dll;
        }
    }

    /// <summary>Runs the game; <paramref name="environment"/> entries with a null value are removed. <paramref name="gameDll"/>
    /// runs another copy of the game; <paramref name="prefix"/> is a command that starts the game (to run it as another user).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        TimeSpan? timeout = null, string? gameDll = null, IReadOnlyList<string>? prefix = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(prefix is { Count: > 0 } ? prefix[0] : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (prefix is { Count: > 0 })
        {
            foreach (string p in prefix.Skip(1)) psi.ArgumentList.Add(p);
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(gameDll ?? GameDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + dotnet);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the game did not exit in time\n{stdout.Result}\n{stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
