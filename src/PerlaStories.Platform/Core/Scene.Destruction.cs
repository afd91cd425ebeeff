/*
 * Destruction runs in two stages. DestroyNow runs the callbacks of a subtree and marks its
 * objects, but leaves them in the scene's lists; CompactIfNeeded later sweeps the marked ones out
 * in one pass. FlushDestroyed does both for the objects queued by Destroy, while Unload destroys
 * everything and empties the lists outright.
 */
namespace PerlaStories.Platform;

// The scene's destruction: objects marked for it go at the end of the frame, and the whole scene as it unloads.
public sealed partial class Scene
{
    /// <summary>Destroys the objects marked for it; their callbacks may mark more, which go too.</summary>
    internal void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0)
        {
            CompactIfNeeded();
            return;
        }

        // Count is read again on each turn, so objects queued by callbacks are reached in this
        // same loop.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            SceneObject target = pendingDestroy[i];
            // A queued child may already have gone with its queued parent.
            if (!target.IsDestroyed)
            {
                DestroyNow(target);
            }
        }

        pendingDestroy.Clear();
        CompactIfNeeded();
    }

    /// <summary>Destroys every object: the scene is being replaced.</summary>
    internal void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }

        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // One call can take several roots off the list through its callbacks, so the index is
            // checked again.
            if (i < roots.Count && !roots[i].IsDestroyed)
            {
                DestroyNow(roots[i]);
            }
        }

        // Objects created by callbacks during the unload go too.
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed)
            {
                DestroyNow(objects[i]);
            }
        }

        // Cleared only after the callbacks, which therefore still see a loaded scene and can
        // create objects in it.
        IsLoaded = false;
        Triggers.Clear();
        Navigation.Clear();
        pendingDestroy.Clear();
        callbacks.Clear();
        objects.Clear();
        roots.Clear();
        index.Clear();
    }

    private void DestroyNow(SceneObject target)
    {
        // Deactivation and destruction callbacks first, for the whole subtree, then the marks.
        buildScratch.Clear();
        CollectSubtree(target, buildScratch);
        // The copy keeps the three passes on the same objects even if a callback changes the
        // hierarchy or refills the shared scratch list.
        SceneObject[] subtree = [.. buildScratch];
        foreach (SceneObject item in subtree)
        {
            if (item.ActiveInHierarchy)
            {
                item.DeactivateBehaviours();
            }
        }

        foreach (SceneObject item in subtree)
        {
            item.CallDestroyed();
        }

        foreach (SceneObject item in subtree)
        {
            if (item.HasUiRect)
            {
                UiVersion++;
            }

            // Counts each object once, even if a callback led to its destruction already.
            if (!item.IsDestroyed)
            {
                item.MarkDestroyed();
                deadObjects++;
                deadBehaviours += item.Behaviours.Count;
            }
        }

        target.Transform.DetachFromParentForDestroy();
        roots.Remove(target);
    }

    /// <summary>
    /// Looks below the root too, since moving a plain parent also moves the interface objects under
    /// it.
    /// </summary>
    private static bool HoldsUi(SceneObject root)
    {
        if (root.HasUiRect)
        {
            return true;
        }

        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            if (HoldsUi(root.Transform.GetChild(i).SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private static void CollectSubtree(SceneObject root, List<SceneObject> into)
    {
        into.Add(root);
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            CollectSubtree(root.Transform.GetChild(i).SceneObject, into);
        }
    }

    private void CompactIfNeeded()
    {
        if (deadObjects == 0 && deadBehaviours == 0)
        {
            return;
        }

        objects.RemoveAll(static o => o.IsDestroyed);
        roots.RemoveAll(static o => o.IsDestroyed);
        callbacks.RemoveDestroyed();
        index.RemoveDestroyed();

        // Reset along with the sweep to keep LiveObjectCount right: 10 listed with 3 dead gives 7,
        // then 7 with 0.
        deadObjects = 0;
        deadBehaviours = 0;
    }
}
