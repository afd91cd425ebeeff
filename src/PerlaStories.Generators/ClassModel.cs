using System;

namespace PerlaStories.Generators;

/// <summary>
/// What the generator knows of one behaviour class, as plain values compared by value: its name, the
/// code that registers it (after a tab, the accessors that code needs), or the id of the diagnostic that
/// stops it, with where it is declared.
/// </summary>
internal sealed class ClassModel : IEquatable<ClassModel>
{
    public ClassModel(string name, string code, string? problemId, SourcePlace place)
    {
        Name = name;
        Code = code;
        ProblemId = problemId;
        Place = place;
    }

    public string Name { get; }

    public string Code { get; }

    public string? ProblemId { get; }

    public SourcePlace Place { get; }

    public bool Equals(ClassModel? other) =>
        other != null && Name == other.Name && Code == other.Code && ProblemId == other.ProblemId && Place.Equals(other.Place);

    public override bool Equals(object? obj) => Equals(obj as ClassModel);

    public override int GetHashCode()
    {
        unchecked
        {
            int hash = Name.GetHashCode();
            hash = (hash * 397) ^ Code.GetHashCode();
            hash = (hash * 397) ^ (ProblemId?.GetHashCode() ?? 0);
            return (hash * 397) ^ Place.GetHashCode();
        }
    }
}
