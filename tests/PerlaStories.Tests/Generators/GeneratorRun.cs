using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using PerlaStories.Generators;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Generators;

/// <summary>The behaviour class generator run on sources of a test, in memory, as the compiler runs it.</summary>
internal sealed class GeneratorRun
{
    private static readonly ImmutableArray<MetadataReference> References = FindReferences();

    private GeneratorRun(GeneratorDriver driver, Compilation compilation)
    {
        Driver = driver;
        Compilation = compilation;
        Result = driver.GetRunResult();
    }

    public GeneratorDriver Driver { get; }

    public Compilation Compilation { get; }

    public GeneratorDriverRunResult Result { get; }

    /// <summary>The generated source, or null when the generator wrote none.</summary>
    public string? Source => Result.GeneratedTrees.Length == 0 ? null : Result.GeneratedTrees[0].ToString().ReplaceLineEndings("\n");

    /// <summary>The generator's own diagnostics.</summary>
    public ImmutableArray<Diagnostic> Diagnostics => Result.Diagnostics;

    /// <summary>The sources together with what the generator wrote.</summary>
    public Compilation Output { get; private init; } = null!;

    /// <summary>Errors of compiling the sources together with what the generator wrote.</summary>
    public IEnumerable<Diagnostic> CompileErrors => Output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error);

    /// <summary>Runs the generator on <paramref name="sources"/> (one file each).</summary>
    public static GeneratorRun On(params string[] sources)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create(
            "Probe",
            sources.Select((text, i) => CSharpSyntaxTree.ParseText(text, parse, path: $"Source{i}.cs")),
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            [new BehaviourClassGenerator().AsSourceGenerator()],
            parseOptions: parse,
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out _);
        return new GeneratorRun(driver, compilation) { Output = output };
    }

    /// <summary>Runs the same generator again with source <paramref name="index"/> now <paramref name="text"/>, as an editor's next keystroke does.</summary>
    public GeneratorRun Edited(int index, string text)
    {
        SyntaxTree old = Compilation.SyntaxTrees.ElementAt(index);
        Compilation next = Compilation.ReplaceSyntaxTree(old, CSharpSyntaxTree.ParseText(text, (CSharpParseOptions)old.Options, old.FilePath));
        GeneratorDriver driver = Driver.RunGeneratorsAndUpdateCompilation(next, out Compilation output, out _);
        return new GeneratorRun(driver, next) { Output = output };
    }

    /// <summary>Why each output of step <paramref name="step"/> was produced in this run.</summary>
    public IEnumerable<IncrementalStepRunReason> Reasons(string step) =>
        Result.Results[0].TrackedSteps[step].SelectMany(s => s.Outputs).Select(o => o.Reason);

    private static ImmutableArray<MetadataReference> FindReferences()
    {
        // The runtime's own libraries and the engine, which declares the behaviours' base class.
        IEnumerable<string> runtime = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll");
        return [.. runtime.Append(typeof(Behaviour).Assembly.Location).Distinct().Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))];
    }
}
