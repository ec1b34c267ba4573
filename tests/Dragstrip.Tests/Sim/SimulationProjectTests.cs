/*
 * Checks that the simulation project stands alone and that its build rejects forbidden calls. One
 * test reads the project file and the references of the built assembly; the other two copy the
 * project to a temporary folder, build it there with the dotnet command and judge the exit code
 * and output. The plain build is the counterpart of the failing one: it shows that the copy
 * compiles when nothing forbidden is added.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

// The race must replay bit for bit on every machine, so the simulation lives in a project of its own
// that references nothing of ours, and its banned-symbol list turns floating-point maths, clocks and
// unseeded randomness into build errors.
public class SimulationProjectTests
{
    static string ProjectDir => Path.Combine(BalanceGenVerb.FindRoot([]), "src", "Simulation");

    [Fact]
    public void The_simulation_references_only_the_base_library()
    {
        // The project file is checked as well as the assembly, because the compiler records no
        // reference to an assembly whose types are not used.
        XDocument project = XDocument.Load(Path.Combine(ProjectDir, "Dragstrip.Simulation.csproj"));
        Assert.Empty(project.Descendants("ProjectReference"));
        string[] ours = [.. typeof(FInt).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => !n.StartsWith("System", StringComparison.Ordinal) && n != "netstandard")];
        Assert.Empty(ours);
    }

    // Each forbidden member and the symbol its build error must name.
    static readonly (string Member, string Symbol)[] Forbidden =
    [
        ("double A(double x) => Math.Sin(x);", "Math.Sin(double)"),
        ("float B(float x) => MathF.Sqrt(x);", "MathF"),
        ("double C(double x) => Math.Floor(x);", "Math.Floor(double)"),
        ("int D() => new Random().Next();", "Random"),
        ("long E() => DateTime.Now.Ticks;", "DateTime.Now"),
        ("long F() => System.Diagnostics.Stopwatch.GetTimestamp();", "Stopwatch"),
    ];

    [Fact]
    public void A_forbidden_call_added_to_the_simulation_fails_its_build()
    {
        // A new name for each run keeps parallel or repeated runs apart, and the forbidden file
        // never enters the real source folder.
        string copy = Path.Combine(Path.GetTempPath(), "dragstrip-sim-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The copy comes first, since it creates the folder. The added file needs no entry in
            // the project, as the SDK compiles the .cs files it finds there.
            CopyProject(ProjectDir, copy);
            File.WriteAllText(Path.Combine(copy, "Forbidden.cs"),
                "namespace Dragstrip.Simulation;\npublic static class Forbidden\n{\n"
                + string.Concat(Forbidden.Select(f => "    public static " + f.Member + "\n")) + "}\n");
            (int exitCode, string output) = Build(copy);
            Assert.True(exitCode != 0, "the build passed with forbidden calls");
            // RS0030 is the banned-symbol rule. Filtering on it keeps an ordinary compile error
            // from passing as proof that a call was rejected.
            string[] banned = [.. output.Split('\n').Where(l => l.Contains("error RS0030"))];
            // The symbol is matched with its opening quote but no closing one, so 'MathF' also
            // fits a message that goes on to name the member.
            foreach (var (member, symbol) in Forbidden)
                Assert.True(banned.Any(l => l.Contains("'" + symbol)), $"no build error for {member}\n{output}");
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    /// <summary>
    /// Away from the repository, a relative path to another project would lead nowhere, so a hidden
    /// dependency would show as a build error.
    /// </summary>
    [Fact]
    public void The_simulation_builds_on_its_own()
    {
        string copy = Path.Combine(Path.GetTempPath(), "dragstrip-sim-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyProject(ProjectDir, copy);
            (int exitCode, string output) = Build(copy);
            Assert.True(exitCode == 0, output);
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, true);
        }
    }

    // The copy keeps the repository's build settings beside it, as the real project sees them.
    static void CopyProject(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, file);
            // Build results of the real project must not mix with those of the copy. The test is
            // on the start of the relative path, so any top-level name beginning with bin or obj
            // is left out.
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            string target = Path.Combine(to, rel);
            // File.Copy does not create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // MSBuild looks for this file from the project's folder upwards and would not find the
        // repository's one from the temporary folder. File.Copy does not overwrite, so the project
        // folder must not contain one of its own.
        File.Copy(Path.Combine(BalanceGenVerb.FindRoot([]), "Directory.Build.props"), Path.Combine(to, "Directory.Build.props"));
    }

    static (int, string) Build(string dir)
    {
        // Shared compilation is off so that no compiler server outlives the build and holds on to
        // files of the folder about to be deleted.
        var start = new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-nologo", "-v", "quiet", "-p:UseSharedCompilation=false"])
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        // Both streams are read while the build runs. If one were left until after the exit, its
        // pipe could fill up and the build would wait forever.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
