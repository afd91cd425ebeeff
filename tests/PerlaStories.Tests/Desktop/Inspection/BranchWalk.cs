using PerlaStories.Desktop;
using PerlaStories.Desktop.ContactSheet;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// One branch of a story played headless by the autopilot to its panel, with every look check run
/// after every frame. Keeps what the checks found and, for each named moment, the game times at
/// which it was on screen.
/// </summary>
internal sealed class BranchWalk
{
    private const float Frame = 1f / 60f;

    private BranchWalk(StoryBranch branch) => Branch = branch;

    public StoryBranch Branch { get; }

    public List<Finding> Findings { get; } = [];

    /// <summary>For each moment, the game times of the frames that showed it.</summary>
    public Dictionary<string, List<double>> MomentTimes { get; } = [];

    public double EndTime { get; private set; }

    /// <summary>
    /// Plays <paramref name="branch"/> with seed <paramref name="seed"/>; <paramref name="moments"/> name the
    /// moments to time; <paramref name="afterFrame"/>, when given, can add a player's own input after each frame.
    /// </summary>
    public static BranchWalk Play(StoryBranch branch, IReadOnlyDictionary<string, Func<Scene, bool>> moments, ulong seed = 1, Action<Engine>? afterFrame = null)
    {
        var walk = new BranchWalk(branch);
        LookInspector inspector = LookInspector.WithGameFonts();
        using var session = new GameSession(branch.Options(seed));
        Engine engine = session.Engine;
        double panelAt = double.NaN;
        while (engine.Time.Now < 400)
        {
            session.Frame(Frame);
            afterFrame?.Invoke(engine);
            Scene scene = engine.ActiveScene;
            inspector.Inspect(scene, Frame, walk.Findings);
            foreach ((string name, Func<Scene, bool> shows) in moments)
            {
                if (shows(scene))
                {
                    if (!walk.MomentTimes.TryGetValue(name, out List<double>? times))
                    {
                        walk.MomentTimes[name] = times = [];
                    }

                    times.Add(engine.Time.Now);
                }
            }

            if (session.PanelShown != null && double.IsNaN(panelAt))
            {
                panelAt = engine.Time.Now;
            }

            // The panel grows in over 0.3 s: look at it whole before stopping.
            if (engine.Time.Now > panelAt + 0.6)
            {
                break;
            }
        }

        walk.EndTime = engine.Time.Now;
        return walk;
    }

    /// <summary>The findings of <paramref name="check"/> in frames that showed <paramref name="moment"/>.</summary>
    public IEnumerable<Finding> During(string check, string moment)
    {
        var times = new HashSet<double>(MomentTimes.GetValueOrDefault(moment) ?? []);
        return Findings.Where(f => f.Check == check && times.Contains(f.Time));
    }
}
