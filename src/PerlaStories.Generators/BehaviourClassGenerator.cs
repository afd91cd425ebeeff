using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace PerlaStories.Generators;

/// <summary>
/// Writes, for every behaviour class of a project, what the engine needs to know of it without reading
/// it at run time: the frame callbacks it overrides, the types it can be looked up by, and a table of
/// its operations (the methods without arguments that it calls by name, with <c>Invoke("…")</c> or a
/// button bound to "…"), each a compiled call. The table is registered by a module initializer as the
/// project's code is first used.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BehaviourClassGenerator : IIncrementalGenerator
{
    private const string BehaviourName = "PerlaStories.Platform.Behaviour";

    private static readonly string[] FrameCallbacks = ["Update", "FixedUpdate", "LateUpdate"];

    private static readonly DiagnosticDescriptor Hidden = new(
        "PSG001",
        "Behaviour class hidden from its project",
        "Behaviour class '{0}' is private to its containing class: the engine cannot register its operations; make it internal",
        "PerlaStories",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor FileLocal = new(
        "PSG003",
        "File-local behaviour class",
        "Behaviour class '{0}' is declared with 'file', so the engine's registration in its own file cannot name it; make it internal",
        "PerlaStories",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor Generic = new(
        "PSG002",
        "Generic behaviour class",
        "Behaviour class '{0}' is generic: the engine registers behaviour classes one by one; give each kind its own class",
        "PerlaStories",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>Name of the pipeline step that describes each behaviour class (for tests of its caching).</summary>
    public const string DescribeStep = "Describe";

    /// <summary>Name of the pipeline step that gathers the descriptions of a project (for tests of its caching).</summary>
    public const string GatherStep = "Gather";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // Every step's result is compared by value, so an edit that changes no behaviour class's
        // description reuses the last output instead of writing it again.
        IncrementalValuesProvider<ClassModel?> classes = context.SyntaxProvider.CreateSyntaxProvider(
            static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
            static (syntax, _) => Describe(syntax))
            .WithTrackingName(DescribeStep);
        IncrementalValueProvider<ModelList> all = classes.Collect()
            .Select(static (models, _) => new ModelList(models))
            .WithTrackingName(GatherStep);
        context.RegisterSourceOutput(all, static (output, models) => Write(output, models.Items));
    }

    private static ClassModel? Describe(GeneratorSyntaxContext syntax)
    {
        if (syntax.SemanticModel.GetDeclaredSymbol(syntax.Node) is not INamedTypeSymbol type || !DerivesFromBehaviour(type))
        {
            return null;
        }

        string name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        SourcePlace place = syntax.Node is ClassDeclarationSyntax declaration ? SourcePlace.Of(declaration.Identifier.GetLocation()) : default;
        if (type.IsAbstract)
        {
            return null;
        }

        if (type.IsGenericType)
        {
            return new ClassModel(name, "", Generic.Id, place);
        }

        if (IsFileLocal(type))
        {
            return new ClassModel(name, "", FileLocal.Id, place);
        }

        Compilation compilation = syntax.SemanticModel.Compilation;
        if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
        {
            return new ClassModel(name, "", Hidden.Id, place);
        }

        // A class that registers needs no place: moving it in its file changes nothing written.
        return new ClassModel(name, Registration(type, name, compilation), null, default);
    }

    // Declared with 'file', or nested in a class that is.
    private static bool IsFileLocal(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? level = type; level != null; level = level.ContainingType)
        {
            if (level.IsFileLocal)
            {
                return true;
            }
        }

        return false;
    }

    private static bool DerivesFromBehaviour(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? level = type.BaseType; level != null; level = level.BaseType)
        {
            if (level.ToDisplayString() == BehaviourName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The statement that registers <paramref name="type"/>, with the accessors it needs after a tab.</summary>
    private static string Registration(INamedTypeSymbol type, string name, Compilation compilation)
    {
        var callbacks = new List<string>();
        foreach (string callback in FrameCallbacks)
        {
            if (Overrides(type, callback))
            {
                callbacks.Add("global::PerlaStories.Platform.FrameCallbackKinds." + callback);
            }
        }

        var lookup = new List<string>();
        for (INamedTypeSymbol? level = type; level != null && level.ToDisplayString() != BehaviourName; level = level.BaseType)
        {
            lookup.Add($"typeof({level.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)})");
        }

        foreach (INamedTypeSymbol face in type.AllInterfaces)
        {
            lookup.Add($"typeof({face.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat)})");
        }

        var operations = new List<string>();
        var accessors = new StringBuilder();
        var seen = new HashSet<string>();
        string safeName = new string(name.Replace("global::", "").Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        for (INamedTypeSymbol? level = type; level != null && level.ToDisplayString() != BehaviourName; level = level.BaseType)
        {
            foreach (IMethodSymbol method in level.GetMembers().OfType<IMethodSymbol>())
            {
                if (!IsOperation(method) || !seen.Add(method.Name))
                {
                    continue;
                }

                string isPublic = method.DeclaredAccessibility == Accessibility.Public ? "true" : "false";
                string call;
                if (compilation.IsSymbolAccessibleWithin(method, compilation.Assembly))
                {
                    call = $"static b => (({name})b).{Escape(method.Name)}()";
                }
                else
                {
                    // A private or protected operation: called through an accessor the runtime binds by name
                    // when the code is compiled, with no reading of the class while the game runs.
                    string declaring = level.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                    string accessor = $"{safeName}_{method.Name}";
                    accessors.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"")
                        .Append(method.Name).Append("\")]\n")
                        .Append("    internal static extern void ").Append(accessor).Append('(').Append(declaring).Append(" target);\n");
                    call = $"static b => Accessors.{accessor}(({name})b)";
                }

                operations.Add($"new(\"{method.Name}\", {isPublic}, {call})");
            }
        }

        string flags = callbacks.Count == 0 ? "global::PerlaStories.Platform.FrameCallbackKinds.None" : string.Join(" | ", callbacks);
        var statement = new StringBuilder();
        statement.Append("        global::PerlaStories.Platform.BehaviourClasses.Register(new global::PerlaStories.Platform.BehaviourClass(\n")
            .Append("            typeof(").Append(name).Append("),\n")
            .Append("            ").Append(flags).Append(",\n")
            .Append("            [").Append(string.Join(", ", lookup)).Append("],\n")
            .Append("            [");
        for (int i = 0; i < operations.Count; i++)
        {
            statement.Append(i == 0 ? "\n" : ",\n").Append("                ").Append(operations[i]);
        }

        statement.Append(operations.Count == 0 ? "]));\n" : "\n            ]));\n");
        return statement.Append('\t').Append(accessors).ToString();
    }

    /// <summary>
    /// A method the game can call by name: an instance method without arguments or type parameters that
    /// returns nothing, and is not one of the engine's own callbacks.
    /// </summary>
    private static bool IsOperation(IMethodSymbol method)
    {
        if (method.MethodKind != MethodKind.Ordinary || method.IsStatic || method.IsGenericMethod || method.Parameters.Length != 0 || !method.ReturnsVoid || method.IsAbstract)
        {
            return false;
        }

        for (IMethodSymbol? overridden = method.OverriddenMethod; overridden != null; overridden = overridden.OverriddenMethod)
        {
            if (overridden.ContainingType.ToDisplayString() == BehaviourName)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Overrides(INamedTypeSymbol type, string callback)
    {
        for (INamedTypeSymbol? level = type; level != null && level.ToDisplayString() != BehaviourName; level = level.BaseType)
        {
            foreach (ISymbol member in level.GetMembers(callback))
            {
                if (member is IMethodSymbol { IsOverride: true, Parameters.Length: 0 })
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string Escape(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;

    private static void Write(SourceProductionContext output, ImmutableArray<ClassModel?> models)
    {
        var registrations = new StringBuilder();
        var accessors = new StringBuilder();
        var written = new HashSet<string>();
        foreach (ClassModel? model in models.OrderBy(m => m?.Name, System.StringComparer.Ordinal))
        {
            if (model == null || !written.Add(model.Name))
            {
                continue;
            }

            if (model.ProblemId != null)
            {
                output.ReportDiagnostic(Diagnostic.Create(Problem(model.ProblemId), model.Place.ToLocation(), model.Name.Replace("global::", "")));
                continue;
            }

            int tab = model.Code.IndexOf('\t');
            registrations.Append(model.Code, 0, tab);
            accessors.Append(model.Code, tab + 1, model.Code.Length - tab - 1);
        }

        if (written.Count == 0)
        {
            return;
        }

        var source = new StringBuilder();
        source.Append("// <auto-generated/>\n")
            .Append("#nullable enable\n")
            .Append("namespace PerlaStories.Generated;\n\n")
            .Append("/// <summary>The behaviour classes of this project, registered with the engine as the project is first used.</summary>\n")
            .Append("internal static class BehaviourClassTable\n{\n")
            .Append("    [global::System.Runtime.CompilerServices.ModuleInitializer]\n")
            .Append("    internal static void Register()\n    {\n")
            .Append(registrations)
            .Append("    }\n}\n");
        if (accessors.Length > 0)
        {
            source.Append("\nfile static class Accessors\n{\n").Append(accessors).Append("}\n");
        }

        output.AddSource("BehaviourClassTable.g.cs", source.ToString());
    }

    private static DiagnosticDescriptor Problem(string id) => id == Hidden.Id ? Hidden : id == FileLocal.Id ? FileLocal : Generic;
}
