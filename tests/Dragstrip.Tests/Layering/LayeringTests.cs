using System.Reflection;

namespace Dragstrip.Tests;

/// <summary>
/// The game's layers: the rules (core services, the balance data, the cars and the career's state) never name a
/// screen, and each project references only the layers below it.
/// </summary>
[Trait("Statics", "none")]
public sealed class LayeringTests
{
    // The rules: what the game decides and keeps, whatever shows it.
    static readonly string[] RuleFolders = ["src/Game/core/", "src/Game/data/", "src/Game/cars/"];
    const string CareerState = "src/Game/career/";

    // The screen side: the look, the menu shell (boot, navigation, menu, popups, widgets, top bar, developer screens),
    // the race scene with its screens and the career's screens.
    static readonly string[] ScreenFolders =
    [
        "src/Game/art/", "src/Game/race/",
        "src/Game/shell/boot/", "src/Game/shell/dev/", "src/Game/shell/infobar/", "src/Game/shell/menu/",
        "src/Game/shell/navigation/", "src/Game/shell/popups/", "src/Game/shell/widgets/",
        "src/Game/career/boss/", "src/Game/career/daily/", "src/Game/career/map/", "src/Game/career/profile/",
        "src/Game/career/tutorial/",
    ];

    // What the menu hands a race and the race hands back is data, not the race's screens.
    static readonly string[] DataOfTheScreenSide = ["src/Game/race/Race.cs"];

    static readonly string[] ScreenBases = ["Dragstrip.Game.Shell.Pane", "Dragstrip.Game.Shell.Window", "Dragstrip.Game.Shell.Popup"];

    public static bool IsRuleFile(string file) =>
        RuleFolders.Any(f => file.StartsWith(f, StringComparison.Ordinal))
        || (file.StartsWith(CareerState, StringComparison.Ordinal) && !file[CareerState.Length..].Contains('/'));

    public static bool IsScreen(SourceReferences.Declared type)
    {
        if (DataOfTheScreenSide.Contains(type.File)) return false;
        if (ScreenFolders.Any(f => type.File.StartsWith(f, StringComparison.Ordinal))) return true;
        // Elsewhere (the garage, the store, versus, social): the panes, windows and popups, and the code that builds them.
        for (var t = type.Symbol; t is not null; t = t.BaseType)
            if (ScreenBases.Contains(t.ToDisplayString())) return true;
        return type.Symbol.Name.EndsWith("Screen", StringComparison.Ordinal) || type.Symbol.Name.EndsWith("Screens", StringComparison.Ordinal);
    }

    static List<string> Upward(IEnumerable<SourceReferences.Reference> references) =>
        [.. references
            .Where(r => IsRuleFile(r.File) && IsScreen(r.Target))
            .Select(r => $"{r.File}:{r.Line} names {r.Target.Symbol.ToDisplayString()} ({r.Target.File})")
            .Distinct()
            .Order(StringComparer.Ordinal)];

    [Fact]
    public void The_sources_the_check_reads_compile()
    {
        var errors = SourceReferences.Of("src/Game").Errors().Take(10).Select(e => e.ToString()).ToList();
        Assert.True(errors.Count == 0, "The game's sources do not compile as the layering check reads them:\n  " + string.Join("\n  ", errors));
    }

    [Fact]
    public void The_rules_of_the_game_name_no_screen_pane_window_popup_or_picture()
    {
        var upward = Upward(SourceReferences.Of("src/Game").References());
        Assert.True(upward.Count == 0,
            "A rule of the game names the screen side (move the rule or the table down, or let the screen ask the rule):\n  " +
            string.Join("\n  ", upward));
    }

    [Theory]
    [InlineData("src/Game/data/PlantedLint.cs", "namespace Dragstrip.Game.Data; static class PlantedLint { static float Reach => Dragstrip.Game.Career.MapScreen.ViewTop; }", "MapScreen")]
    [InlineData("src/Game/career/PlantedRule.cs", "namespace Dragstrip.Game.Career; static class PlantedRule { static void Tell() => Dragstrip.Game.Shell.PopupManager.GetCleanPopup(); }", "PopupManager")]
    [InlineData("src/Game/cars/PlantedCar.cs", "namespace Dragstrip.Game.Cars; class PlantedCar { Dragstrip.Game.Garage.DealerPane? pane; }", "DealerPane")]
    public void An_upward_reference_planted_in_a_rule_is_found(string file, string source, string screen)
    {
        var upward = Upward(SourceReferences.Of("src/Game").ReferencesOfPlanted(file, source));
        Assert.Contains(upward, line => line.StartsWith(file, StringComparison.Ordinal) && line.Contains(screen, StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_may_name_the_rules_below_it()
    {
        var references = SourceReferences.Of("src/Game").ReferencesOfPlanted("src/Game/career/map/PlantedScreen.cs",
            "namespace Dragstrip.Game.Career; static class PlantedScreen { static int Tier => RaceManager.Instance.GetTierData(1).Tier; }");
        Assert.Empty(Upward(references));
    }

    // Each project's own references to the others: what may stand below it.
    public static TheoryData<string, string[]> Projects => new()
    {
        { "Dragstrip.Simulation", [] },
        { "Dragstrip.Engine", [] },
        { "Dragstrip.Platform", ["Dragstrip.Engine"] },
        { "Dragstrip.Backend", ["Dragstrip.Engine"] },
        { "Dragstrip.Game", ["Dragstrip.Engine", "Dragstrip.Simulation", "Dragstrip.Platform", "Dragstrip.Backend"] },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Each_project_references_only_the_layers_below_it(string project, string[] allowed)
    {
        string path = Path.Combine(AppContext.BaseDirectory, project + ".dll");
        // A library that does not exist yet has nothing to check.
        if (!File.Exists(path)) return;
        var ours = Assembly.LoadFrom(path).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Dragstrip.", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal))
            .ToList();
        Assert.All(ours, name => Assert.Contains(name, allowed));
    }

    [Fact]
    public void The_checks_see_the_projects_they_name()
    {
        // The checks above look for the assemblies next to the tests; the ones that exist must be found there.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, typeof(ProcessState).Assembly.GetName().Name + ".dll")));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, typeof(Host).Assembly.GetName().Name + ".dll")));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Dragstrip.Platform.dll")));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Dragstrip.Backend.dll")));
    }
}
