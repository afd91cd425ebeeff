namespace PerlaStories.Platform;

/// <summary>A running timed sequence: an iterator of waits, run on a behaviour.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The behaviour the sequence runs on; destroying its object ends the sequence.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the sequence has run its last step or its object was destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal long WaitFrame { get; set; }
}
