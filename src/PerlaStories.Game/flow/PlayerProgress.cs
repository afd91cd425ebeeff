using PerlaStories.Game.scenes;

namespace PerlaStories.Game.flow;

/// <summary>
/// What the player has done across sessions: whether the first arena's lesson has been learnt (the
/// player has once unloaded into a bar) and which levels have been completed. The host keeps it in a
/// small file beside the settings and is told of each change; a recorded run carries it in its header.
/// </summary>
public sealed class PlayerProgress
{
    private const uint LessonBit = 1u;

    private readonly List<string> completed = [];

    /// <summary>True once the player has unloaded into a bar: the first arena's lesson shows no more.</summary>
    public bool LessonLearnt { get; private set; }

    /// <summary>The names of the levels completed at least once, in the order they were first completed.</summary>
    public IReadOnlyList<string> Completed => completed;

    /// <summary>Something changed (raised once per change, for the host to keep it).</summary>
    public event Action? Changed;

    /// <summary>
    /// The progress as a recorded run's header holds it: bit 0 the lesson learnt, bit 1 + i the level
    /// of place i in the catalogue's play order completed.
    /// </summary>
    public uint Bits
    {
        get
        {
            uint bits = LessonLearnt ? LessonBit : 0u;
            IReadOnlyList<LevelRow> levels = GameScenes.Levels;
            for (int i = 0; i < levels.Count && i < 31; i++)
            {
                if (HasCompleted(levels[i].Name))
                {
                    bits |= 1u << (i + 1);
                }
            }

            return bits;
        }
    }

    /// <summary>The progress that <paramref name="bits"/> hold (see <see cref="Bits"/>).</summary>
    public static PlayerProgress FromBits(uint bits)
    {
        var progress = new PlayerProgress { LessonLearnt = (bits & LessonBit) != 0 };
        IReadOnlyList<LevelRow> levels = GameScenes.Levels;
        for (int i = 0; i < levels.Count && i < 31; i++)
        {
            if ((bits & (1u << (i + 1))) != 0)
            {
                progress.completed.Add(levels[i].Name);
            }
        }

        return progress;
    }

    /// <summary>A progress read back: <paramref name="lessonLearnt"/> and the levels of <paramref name="levels"/> (each once).</summary>
    public static PlayerProgress Of(bool lessonLearnt, IEnumerable<string> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var progress = new PlayerProgress { LessonLearnt = lessonLearnt };
        foreach (string level in levels)
        {
            if (!string.IsNullOrEmpty(level) && !progress.HasCompleted(level))
            {
                progress.completed.Add(level);
            }
        }

        return progress;
    }

    /// <summary>True when the level called <paramref name="level"/> has been completed before.</summary>
    public bool HasCompleted(string level)
    {
        for (int i = 0; i < completed.Count; i++)
        {
            if (string.Equals(completed[i], level, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player has unloaded into a bar: the lesson is learnt for good.</summary>
    public void LearnLesson()
    {
        if (LessonLearnt)
        {
            return;
        }

        LessonLearnt = true;
        Changed?.Invoke();
    }

    /// <summary>The level called <paramref name="level"/> has been completed.</summary>
    public void Complete(string level)
    {
        ArgumentException.ThrowIfNullOrEmpty(level);
        if (HasCompleted(level))
        {
            return;
        }

        completed.Add(level);
        Changed?.Invoke();
    }
}
