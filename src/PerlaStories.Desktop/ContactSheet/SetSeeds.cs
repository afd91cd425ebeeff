using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>One branch played with one seed, and the story set that seed shows (null in a level with one set).</summary>
internal sealed record BranchRun(StoryBranch Branch, ulong Seed, string? Set)
{
    /// <summary>File name of the run's sheet, e.g. "office-happy-angry-officeEnv.png".</summary>
    public string FileName => Set == null ? Branch.FileName : Path.GetFileNameWithoutExtension(Branch.FileName) + "-" + Set + ".png";

    public override string ToString() => Set == null ? Branch.ToString() : Branch + " " + Set;
}

/// <summary>
/// A level whose story set is drawn at random when it starts shows one of its sets for a given seed. For
/// each branch this finds, from a first seed on, a seed for each of the level's sets, by starting the
/// level and looking at the set its draw chose, so every set of every level is pictured.
/// </summary>
internal static class SetSeeds
{
    /// <summary>Seeds tried after the first before a set is given up on.</summary>
    public const int MaxTries = 64;

    /// <summary>
    /// Every branch of <paramref name="branches"/> once for each set of its level: with <paramref name="first"/>,
    /// and for each set that seed does not show, with the next seed that does.
    /// </summary>
    public static IReadOnlyList<BranchRun> Runs(IReadOnlyList<StoryBranch> branches, ulong first)
    {
        ArgumentNullException.ThrowIfNull(branches);
        var runs = new List<BranchRun>();
        foreach (StoryBranch branch in branches)
        {
            (string? set, IReadOnlyList<string> all) = Peek(branch, first);
            runs.Add(new BranchRun(branch, first, set));
            var missing = new List<string>(all);
            missing.Remove(set ?? string.Empty);
            for (ulong seed = first + 1; missing.Count > 0 && seed <= first + MaxTries; seed++)
            {
                (string? shown, _) = Peek(branch, seed);
                if (shown != null && missing.Remove(shown))
                {
                    runs.Add(new BranchRun(branch, seed, shown));
                }
            }
        }

        return runs;
    }

    /// <summary>The set <paramref name="seed"/> shows in <paramref name="branch"/>'s level, and the names of all its sets (none when it has one).</summary>
    public static (string? Shown, IReadOnlyList<string> All) Peek(StoryBranch branch, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(branch);
        using var session = new GameSession(branch.Options(seed));
        session.Frame(HeadlessHost.DefaultFrameTime);
        Enviroment1Controller? sets = session.Engine.ActiveScene.FindFirst<Enviroment1Controller>();
        if (sets == null)
        {
            return (null, []);
        }

        var names = new List<string>();
        foreach (SceneObject variant in sets.Variants)
        {
            names.Add(NameOf(variant));
        }

        return (sets.Shown is { } shown ? NameOf(shown) : null, names);
    }

    // "_officeEnv" as a file name part: "officeEnv".
    private static string NameOf(SceneObject variant) => variant.Name.TrimStart('_');
}
