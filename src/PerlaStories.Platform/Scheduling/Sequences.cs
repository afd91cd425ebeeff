/*
 * Drives iterator routines that yield a Wait between steps. Start runs the first step inside its
 * own call and lists the sequence; each later Run tests the stored wait and advances a ready
 * sequence by one step. A sequence ends when its routine finishes, its owner is no longer alive,
 * or Clear is called.
 */
namespace PerlaStories.Platform;

/// <summary>Runs timed sequences: step 0 when started, each later step once its wait has passed.</summary>
public sealed class Sequences
{
    private const double Epsilon = 1e-6;
    private readonly GameTime time;
    private readonly List<Sequence> running = [];

    internal Sequences(GameTime time)
    {
        this.time = time;
    }

    /// <summary>Number of sequences still running.</summary>
    public int RunningCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var sequence = new Sequence(owner, routine);
        if (!owner.IsAlive())
        {
            // Reads as ended from the outset, so a Wait.For on it is ready at once.
            sequence.IsRunning = false;
            return sequence;
        }

        running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void Run()
    {
        // Sequences started by a step join past this count and first get tested in the next Run.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence sequence = running[i];
            if (!sequence.IsRunning)
            {
                continue;
            }

            if (!sequence.Owner.IsAlive())
            {
                End(sequence);
                continue;
            }

            if (IsReady(sequence))
            {
                Advance(sequence);
            }
        }

        running.RemoveAll(static s => !s.IsRunning);
    }

    internal void Clear()
    {
        for (int i = 0; i < running.Count; i++)
        {
            End(running[i]);
        }

        running.Clear();
    }

    /// <summary>
    /// Seconds tolerates rounding: with ResumeAt 2, a Now of 1.9999995 is ready. NextFrame needs a
    /// strictly higher count, so a step taken in frame 10 resumes in 11 at the earliest.
    /// </summary>
    private bool IsReady(Sequence sequence)
    {
        Wait wait = sequence.Current;
        return wait.Kind switch
        {
            Wait.WaitKind.Seconds => time.Now + Epsilon >= sequence.ResumeAt,
            Wait.WaitKind.NextFrame => time.FrameCount > sequence.WaitFrame,
            Wait.WaitKind.Until => wait.Condition!(),
            Wait.WaitKind.For => !wait.Other!.IsRunning,
            _ => true,
        };
    }

    private void Advance(Sequence sequence)
    {
        bool more = sequence.Routine.MoveNext();
        // The step may itself have ended the sequence, for instance through Clear.
        if (!sequence.IsRunning)
        {
            return;
        }

        if (!more || !sequence.Owner.IsAlive())
        {
            End(sequence);
            return;
        }

        Wait wait = sequence.Routine.Current;
        sequence.Current = wait;
        sequence.ResumeAt = time.Now + wait.Duration;
        sequence.WaitFrame = time.FrameCount;
    }

    private static void End(Sequence sequence)
    {
        if (!sequence.IsRunning)
        {
            return;
        }

        // Cleared before Dispose, which runs the routine's pending finally blocks, so a nested End
        // returns early.
        sequence.IsRunning = false;
        sequence.Routine.Dispose();
    }
}
