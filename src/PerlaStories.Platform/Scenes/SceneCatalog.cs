namespace PerlaStories.Platform;

/// <summary>
/// The scenes of the game by build index and name, each with the code that builds it, and among them
/// the levels in play order: the one table that loading, the command line and next-level read.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<Entry> entries = [];
    private readonly List<Entry> levels = [];

    /// <summary>The registered scenes in the order they were added.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The levels in play order; level number n is <c>Levels[n - 1]</c>.</summary>
    public IReadOnlyList<Entry> Levels => levels;

    /// <summary>Registers scene <paramref name="name"/> at <paramref name="buildIndex"/>.</summary>
    public SceneCatalog Add(int buildIndex, string name, Action<Scene> build) => Register(buildIndex, name, build, levelNumber: 0);

    /// <summary>Registers scene <paramref name="name"/> at <paramref name="buildIndex"/> as the next level in play order.</summary>
    public SceneCatalog AddLevel(int buildIndex, string name, Action<Scene> build)
    {
        Register(buildIndex, name, build, levels.Count + 1);
        levels.Add(entries[^1]);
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

    /// <summary>Level number <paramref name="number"/> (from 1, in play order).</summary>
    public bool TryGetLevel(int number, out Entry entry)
    {
        bool found = number >= 1 && number <= levels.Count;
        entry = found ? levels[number - 1] : default;
        return found;
    }

    private SceneCatalog Register(int buildIndex, string name, Action<Scene> build, int levelNumber)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (TryGet(buildIndex, out _) || TryGet(name, out _))
        {
            throw new InvalidOperationException($"Scene {buildIndex} '{name}' is registered twice.");
        }

        entries.Add(new Entry(buildIndex, name, build, levelNumber));
        return this;
    }

    /// <summary>One scene of the catalogue; <see cref="LevelNumber"/> is its place in play order from 1, or 0 for a scene that is not a level.</summary>
    public readonly record struct Entry(int BuildIndex, string Name, Action<Scene> Build, int LevelNumber = 0);
}
