using System.Collections.Immutable;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;
using PerlaStories.Game.flow;
using PerlaStories.Generators;

namespace PerlaStories.Tests.Generators;

public class GivenNameSuppressorTests
{
    private const string Source = """
        namespace Game;

        /// <summary>A manager.</summary>
        public sealed class Manager
        {
            public void levelComplete() { }

            public void tapToStart() { }

            public void Restart() { }
        }
        """;

    // The naming rule's own analyzer ships with the SDK, not as a library the tests can run: a stand-in
    // reports the same id for every lower-case method name.
    [Fact]
    public async Task Only_the_listed_members_keep_a_name_the_naming_rule_refuses()
    {
        // The list text has a comment-only line and a trailing comment, so the suppressor must
        // read past both to find the entry.
        ImmutableArray<Diagnostic> diagnostics = await Diagnose(Source, "# given\nManager.levelComplete  # an operation\n");

        Diagnostic[] named = [.. diagnostics.Where(d => d.Id == "IDE1006")];
        // Sorted, so the order of reporting does not matter. The message is the bare method name
        // because the rule's format is "{0}".
        Assert.Equal(["levelComplete", "tapToStart"], named.Select(d => d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)).Order());
        Assert.Equal(["levelComplete"], named.Where(d => d.IsSuppressed).Select(d => d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task Without_the_list_nothing_is_set_aside()
    {
        // A null list means no additional file at all, rather than an empty one.
        ImmutableArray<Diagnostic> diagnostics = await Diagnose(Source, list: null);
        Assert.Equal(2, diagnostics.Count(d => d.Id == "IDE1006" && !d.IsSuppressed));
    }

    [Fact]
    public void Every_name_the_game_lists_is_a_member_of_a_game_class()
    {
        Assembly game = typeof(GameManager).Assembly;
        // Cuts each line at its first '#', trims it and drops what is then empty: "A.b  # note"
        // becomes "A.b".
        string[] entries = [.. File.ReadAllLines(ListPath()).Select(l => (l.Contains('#') ? l[..l.IndexOf('#')] : l).Trim()).Where(l => l.Length > 0)];
        Assert.NotEmpty(entries);
        foreach (string entry in entries)
        {
            string[] parts = entry.Split('.');
            // Looks up by simple name, so two game types of the same name in different namespaces
            // fail here just as a missing type does.
            Type type = Assert.Single(game.GetTypes(), t => t.Name == parts[0]);
            Assert.True(type.GetMember(parts[1], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Length > 0, $"{entry} is listed but {parts[0]} has no such member");
        }

        Assert.Equal(entries.Length, entries.Distinct().Count());
    }

    private static string ListPath()
    {
        // Climbs from the test's output directory towards the root, where Parent is null and the
        // loop ends.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "src", "PerlaStories.Game", GivenNameSuppressor.ListName);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("the game's list of given names was not found above " + AppContext.BaseDirectory);
    }

    private static async Task<ImmutableArray<Diagnostic>> Diagnose(string source, string? list)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        Compilation compilation = CSharpCompilation.Create(
            "Probe",
            [CSharpSyntaxTree.ParseText(source, parse, path: "Source.cs")],
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        ImmutableArray<AdditionalText> files = list == null ? [] : [new Text(GivenNameSuppressor.ListName, list)];
        // Suppressed diagnostics stay in the result with IsSuppressed set; without this option
        // levelComplete would be missing and the first test would fail.
        var options = new CompilationWithAnalyzersOptions(new AnalyzerOptions(files), onAnalyzerException: null, concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true);
        CompilationWithAnalyzers analyzed = compilation.WithAnalyzers([new LowerCaseMethods(), new GivenNameSuppressor()], options);
        return await analyzed.GetAllDiagnosticsAsync();
    }

    [DiagnosticAnalyzer(LanguageNames.CSharp)]
    private sealed class LowerCaseMethods : DiagnosticAnalyzer
    {
        private static readonly DiagnosticDescriptor Rule = new("IDE1006", "Naming", "{0}", "Style", DiagnosticSeverity.Warning, isEnabledByDefault: true);

        public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rule];

        public override void Initialize(AnalysisContext context)
        {
            context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
            context.EnableConcurrentExecution();
            context.RegisterSymbolAction(
                c =>
                {
                    // Only ordinary methods count: a property accessor is also a method symbol,
                    // and its name, such as get_X, starts in lower case.
                    if (c.Symbol is IMethodSymbol { MethodKind: MethodKind.Ordinary } method && char.IsLower(method.Name[0]))
                    {
                        c.ReportDiagnostic(Diagnostic.Create(Rule, method.Locations[0], method.Name));
                    }
                },
                SymbolKind.Method);
        }
    }

    private sealed class Text(string path, string content) : AdditionalText
    {
        public override string Path { get; } = path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(content);
    }
}
