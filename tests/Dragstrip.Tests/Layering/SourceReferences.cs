using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Dragstrip.Tests;

/// <summary>
/// A project's sources compiled once with their semantic model, so that a check sees every type a file names:
/// constants and names in attributes too, which the compiled assembly no longer shows.
/// </summary>
public sealed class SourceReferences
{
    static readonly CSharpParseOptions Parse = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Preview);

    /// <summary>A type of these sources, where it is declared (relative to the repository, '/' separated).</summary>
    public sealed record Declared(INamedTypeSymbol Symbol, string File);

    /// <summary>One name in a file that refers to a type of these sources.</summary>
    public sealed record Reference(string File, int Line, Declared Target);

    readonly CSharpCompilation compilation;
    // By the type's full name, which stays the same in a compilation with a planted file added.
    readonly Dictionary<string, Declared> declared = new();

    static string Key(INamedTypeSymbol type) => type.OriginalDefinition.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) + "`" + type.Arity;

    SourceReferences(string root, string project)
    {
        string dir = Path.Combine(root, project);
        var trees = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !InBuildOutput(f))
            .AsParallel()
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), Parse, Path.GetRelativePath(root, f).Replace('\\', '/')))
            .ToList();
        // The assemblies the project builds against: the runtime's and ours below it (the game's own sources are the
        // ones compiled here).
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "Dragstrip.*.dll"))
            .Where(p => Path.GetFileNameWithoutExtension(p) != Path.GetFileName(project.TrimEnd('/')) && !p.EndsWith("Dragstrip.Game.dll", StringComparison.Ordinal))
            .Distinct()
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p));
        // The project's usings: the SDK's implicit ones and the project file's own.
        var imported = new[] { "System", "System.IO", "System.Linq", "System.Collections.Generic", "System.Net.Http", "System.Threading", "System.Threading.Tasks" }
            .Concat(Directory.EnumerateFiles(dir, "*.csproj").SelectMany(p => System.Xml.Linq.XDocument.Load(p).Descendants("Using"))
                .Select(u => (string?)u.Attribute("Include")).OfType<string>());
        var usings = CSharpSyntaxTree.ParseText(string.Concat(imported.Select(n => $"global using {n};")), Parse);
        compilation = CSharpCompilation.Create("SourceReferences", trees.Append(usings), references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes().Where(n => n is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax))
                if (model.GetDeclaredSymbol(node) is INamedTypeSymbol symbol)
                    declared.TryAdd(Key(symbol), new Declared(symbol, tree.FilePath));
        }
    }

    static bool InBuildOutput(string file)
    {
        char s = Path.DirectorySeparatorChar;
        return file.Contains($"{s}obj{s}", StringComparison.Ordinal) || file.Contains($"{s}bin{s}", StringComparison.Ordinal);
    }

    static readonly ConcurrentDictionary<string, Lazy<SourceReferences>> cache = new();

    /// <summary>The sources of a project folder of the repository (such as "src/Game"), compiled once per test process.</summary>
    public static SourceReferences Of(string project) =>
        cache.GetOrAdd(project, p => new Lazy<SourceReferences>(() => new SourceReferences(RepositoryRoot(), p))).Value;

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Dragstrip.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    public IEnumerable<Declared> DeclaredTypes => declared.Values;

    /// <summary>What the compiler could not make of the sources (the code its generators write is not here): a check of
    /// names is only as good as a compilation that binds them.</summary>
    public IEnumerable<Diagnostic> Errors() => compilation.GetDiagnostics()
        .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795");

    /// <summary>Every name of every file that refers to a type of these sources (itself, a member, a constant).</summary>
    public IEnumerable<Reference> References() => ReferencesIn(compilation, compilation.SyntaxTrees.Where(t => t.FilePath.Length > 0));

    /// <summary>The references of one more file, compiled with the others as if it were one of them.</summary>
    public IEnumerable<Reference> ReferencesOfPlanted(string file, string text)
    {
        var tree = CSharpSyntaxTree.ParseText(text, Parse, file);
        return ReferencesIn(compilation.AddSyntaxTrees(tree), [tree]);
    }

    IEnumerable<Reference> ReferencesIn(CSharpCompilation within, IEnumerable<SyntaxTree> trees)
    {
        var found = new ConcurrentBag<Reference>();
        Parallel.ForEach(trees, tree =>
        {
            var model = within.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var type = (info.Symbol ?? info.CandidateSymbols.FirstOrDefault()) switch
                {
                    INamedTypeSymbol t => t,
                    IMethodSymbol { MethodKind: MethodKind.Constructor } c => c.ContainingType,
                    // A member named through its type (a static, a constant, an enum value), or an instance member
                    // reached through a value of the type.
                    { ContainingType: { } owner } => owner,
                    _ => null,
                };
                for (var t = type; t is not null; t = t.ContainingType)
                    if (declared.TryGetValue(Key(t), out var target))
                    {
                        found.Add(new Reference(tree.FilePath, name.GetLocation().GetLineSpan().StartLinePosition.Line + 1, target));
                        break;
                    }
            }
        });
        return found;
    }
}
