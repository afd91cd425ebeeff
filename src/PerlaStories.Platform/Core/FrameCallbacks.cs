namespace PerlaStories.Platform;

/// <summary>
/// The behaviours a scene calls each frame, one list per callback (a class that does not override a
/// callback is not in its list), and those waiting for their first-frame step. Lists grow at the end
/// while they are walked: a behaviour added during a pass gets its first call in the next one.
/// </summary>
internal sealed class FrameCallbacks
{
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> lateUpdates = [];
    private readonly List<Behaviour> pendingStarts = [];

    public void Add(Behaviour behaviour, FrameCallbackKinds callbacks)
    {
        if ((callbacks & FrameCallbackKinds.Update) != 0)
        {
            updates.Add(behaviour);
        }

        if ((callbacks & FrameCallbackKinds.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }

        if ((callbacks & FrameCallbackKinds.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
    }

    public void QueueStart(Behaviour behaviour)
    {
        if (!behaviour.IsStartQueued)
        {
            behaviour.IsStartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    public void RunStarts()
    {
        int kept = 0;
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour behaviour = pendingStarts[i];
            if (behaviour.IsDestroyed || behaviour.IsStarted)
            {
                behaviour.IsStartQueued = false;
                continue;
            }

            if (behaviour.IsEnabledCallbackOn)
            {
                behaviour.IsStartQueued = false;
                behaviour.RunStart();
                continue;
            }

            pendingStarts[kept++] = behaviour;
        }

        pendingStarts.RemoveRange(kept, pendingStarts.Count - kept);
    }

    public void RunFixedUpdate()
    {
        // The list as it is now: what is added during the pass gets its first call in the next one.
        ReadOnlySpan<Behaviour> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(fixedUpdates);
        for (int i = 0; i < all.Length; i++)
        {
            Behaviour behaviour = all[i];
            if (behaviour.CanRun)
            {
                behaviour.CallFixedUpdate();
            }
        }
    }

    public void RunUpdate()
    {
        // The list as it is now: what is added during the pass gets its first call in the next one.
        ReadOnlySpan<Behaviour> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(updates);
        for (int i = 0; i < all.Length; i++)
        {
            Behaviour behaviour = all[i];
            if (!behaviour.FrameStepTakenElsewhere && behaviour.CanRun)
            {
                behaviour.CallUpdate();
            }
        }
    }

    public void RunLateUpdate()
    {
        // The list as it is now: what is added during the pass gets its first call in the next one.
        ReadOnlySpan<Behaviour> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lateUpdates);
        for (int i = 0; i < all.Length; i++)
        {
            Behaviour behaviour = all[i];
            if (behaviour.CanRun)
            {
                behaviour.CallLateUpdate();
            }
        }
    }

    public void RemoveDestroyed()
    {
        updates.RemoveAll(static b => b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        lateUpdates.RemoveAll(static b => b.IsDestroyed);
    }

    public void Clear()
    {
        pendingStarts.Clear();
        updates.Clear();
        fixedUpdates.Clear();
        lateUpdates.Clear();
    }
}
