namespace PerlaStories.Platform;

/// <summary>The scenes of the game by build index and name, each with the code that builds it.</summary>
public sealed class SceneCatalog
{
    private readonly List<Entry> entries = [];

    /// <summary>The registered scenes in build order.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Registers scene <paramref name="name"/> at <paramref name="buildIndex"/>.</summary>
    public SceneCatalog Add(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (TryGet(buildIndex, out _) || TryGet(name, out _))
        {
            throw new InvalidOperationException($"Scene {buildIndex} '{name}' is registered twice.");
        }

        entries.Add(new Entry(buildIndex, name, build));
        return this;
    }

    /// <summary>The scene at <paramref name="buildIndex"/>.</summary>
    public bool TryGet(int buildIndex, out Entry entry)
    {
        foreach (Entry candidate in entries)
        {
            if (candidate.BuildIndex == buildIndex)
            {
                entry = candidate;
                return true;
            }
        }

        entry = default;
        return false;
    }

    /// <summary>The scene called <paramref name="name"/>.</summary>
    public bool TryGet(string name, out Entry entry)
    {
        foreach (Entry candidate in entries)
        {
            if (candidate.Name == name)
            {
                entry = candidate;
                return true;
            }
        }

        entry = default;
        return false;
    }

    /// <summary>One scene of the catalogue.</summary>
    public readonly record struct Entry(int BuildIndex, string Name, Action<Scene> Build);
}
