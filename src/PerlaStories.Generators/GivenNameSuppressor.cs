using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace PerlaStories.Generators;

/// <summary>
/// Lets the names the game was given keep their spelling: the naming rule is set aside for exactly the
/// members a project lists in its <c>GivenNames.txt</c> (one <c>Type.member</c> a line, <c>#</c> starts a
/// comment). Everything else in the project follows the standard rules.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class GivenNameSuppressor : DiagnosticSuppressor
{
    /// <summary>The file name of a project's list.</summary>
    public const string ListName = "GivenNames.txt";

    private static readonly SuppressionDescriptor Naming = new("PSS001", "IDE1006", "The name is one the game was given: it keeps its spelling (listed in GivenNames.txt).");

    /// <inheritdoc />
    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } = [Naming];

    /// <inheritdoc />
    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        HashSet<string> given = ReadList(context);
        if (given.Count == 0)
        {
            return;
        }

        foreach (Diagnostic diagnostic in context.ReportedDiagnostics)
        {
            if (diagnostic.Id != Naming.SuppressedDiagnosticId || diagnostic.Location.SourceTree is not { } tree)
            {
                continue;
            }

            SemanticModel model = context.GetSemanticModel(tree);
            SyntaxNode? node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan, getInnermostNodeForTie: true);
            ISymbol? symbol = null;
            for (; node != null && symbol == null; node = node.Parent)
            {
                symbol = model.GetDeclaredSymbol(node, context.CancellationToken);
            }

            if (symbol != null && given.Contains(NameOf(symbol)))
            {
                context.ReportSuppression(Suppression.Create(Naming, diagnostic));
            }
        }
    }

    /// <summary>How the list writes <paramref name="symbol"/>: its type's name, a dot and its own name ("GameManager.levelNumber").</summary>
    public static string NameOf(ISymbol symbol) =>
        symbol.ContainingType is { } type ? type.Name + "." + symbol.Name : symbol.Name;

    private static HashSet<string> ReadList(SuppressionAnalysisContext context)
    {
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (AdditionalText file in context.Options.AdditionalFiles)
        {
            if (!string.Equals(Path.GetFileName(file.Path), ListName, StringComparison.Ordinal) || file.GetText(context.CancellationToken) is not { } text)
            {
                continue;
            }

            foreach (string line in text.Lines.Select(l => l.ToString()))
            {
                int comment = line.IndexOf('#');
                string entry = (comment >= 0 ? line.Substring(0, comment) : line).Trim();
                if (entry.Length > 0)
                {
                    given.Add(entry);
                }
            }
        }

        return given;
    }
}
