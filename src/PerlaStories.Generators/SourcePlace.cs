/*
 * Carries a diagnostic's position through the cached pipeline without holding a syntax tree: Of
 * takes it from a Location, and ToLocation rebuilds one when the problem is reported.
 */
using System;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace PerlaStories.Generators;

/// <summary>Where a declaration is, as values (a <see cref="Location"/> holds its syntax tree, which every edit replaces).</summary>
internal readonly struct SourcePlace : IEquatable<SourcePlace>
{
    private readonly string? path;
    private readonly TextSpan span;
    private readonly LinePositionSpan lines;

    private SourcePlace(string path, TextSpan span, LinePositionSpan lines)
    {
        this.path = path;
        this.span = span;
        this.lines = lines;
    }

    public static SourcePlace Of(Location location)
    {
        FileLinePositionSpan file = location.GetLineSpan();
        // A location outside source becomes the default value, whose null path ToLocation turns
        // into Location.None.
        return location.IsInSource ? new SourcePlace(file.Path, location.SourceSpan, file.Span) : default;
    }

    public Location ToLocation() => path == null ? Location.None : Location.Create(path, span, lines);

    public bool Equals(SourcePlace other) => path == other.path && span.Equals(other.span) && lines.Equals(other.lines);

    public override bool Equals(object? obj) => obj is SourcePlace other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            // Leaving out the line span keeps the contract with Equals: equal places have equal
            // paths and spans, so they hash alike.
            return ((path?.GetHashCode() ?? 0) * 397) ^ span.GetHashCode();
        }
    }
}
