using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// Keeps the arena's lying emoji items. Items made together share one motion (<see cref="ItemMotion"/>):
/// the rest introduces them to each other. While the arena is hidden, when nothing of them can be seen or
/// heard (they lie far out of every story camera's reach and sound only when picked up), the items rest:
/// on the arena root, it switches their own frame step off as the arena goes and takes their steps itself,
/// frame by frame, each motion once and for each item only the bob added to where it lies, so that when
/// the arena comes back, before anything in it wakes, each item lies exactly where it would have lain had
/// it spun and bobbed all along, and nothing of that work waits for the frame the arena comes back in.
/// </summary>
public sealed class ItemRest : Behaviour
{
    private readonly List<AnimationScript> found = [];
    private readonly List<Resting> resting = [];

    // The motions opened in the frame openedIn: an item that starts in the same state that frame follows one.
    private readonly List<ItemMotion> opened = [];
    private long openedIn = -1;

    /// <summary>Number of items resting now.</summary>
    public int RestingCount => resting.Count;

    /// <summary>
    /// A motion for an item in <paramref name="state"/> about to take the step of <paramref name="frame"/>:
    /// one opened this frame by an item that was in the same state, or a new one; with the frame of the
    /// motion's step the item is at.
    /// </summary>
    internal (ItemMotion Motion, long Frame) Share(in ItemMotion.Settings settings, in ItemMotion.State state, long frame)
    {
        if (openedIn != frame)
        {
            opened.Clear();
            openedIn = frame;
        }

        for (int i = 0; i < opened.Count; i++)
        {
            ItemMotion candidate = opened[i];
            bool stepped = candidate.Frame == frame;
            if (candidate.Setting.Matches(settings) && (stepped ? candidate.Previous : candidate.Current).Matches(state))
            {
                return (candidate, stepped ? candidate.PreviousFrame : candidate.Frame);
            }
        }

        var motion = new ItemMotion(settings, state, -1);
        opened.Add(motion);
        return (motion, -1);
    }

    protected override void OnDisable()
    {
        if (!SceneObject.IsAlive() || resting.Count > 0)
        {
            return;
        }

        Scene.FindAll(found, activeOnly: true);
        foreach (AnimationScript item in found)
        {
            if (!item.CanRest)
            {
                continue;
            }

            // The item's motion goes on here; without one (it has not stepped yet), it gets one.
            (ItemMotion? motion, long at) = item.HandOverMotion();
            item.Enabled = false;
            Transform transform = item.Transform;
            if (motion == null)
            {
                var state = new ItemMotion.State { Rotation = transform.LocalRotation, Scale = transform.LocalScale, FloatSpeed = item.floatSpeed };
                item.CopyTimers(ref state);
                (motion, at) = Share(item.MotionSettings, state, Time.FrameCount);
            }

            resting.Add(new Resting(item, motion, at, item.LastFrame, transform.LocalPosition));
        }

        found.Clear();
        if (resting.Count > 0)
        {
            // This frame too: an item whose step in it had not come yet takes it here.
            StartSequence(RestFrames());
        }
    }

    protected override void OnEnable()
    {
        if (resting.Count == 0)
        {
            return;
        }

        StepResting();
        for (int i = 0; i < resting.Count; i++)
        {
            Resting r = resting[i];
            if (r.Item.IsAlive())
            {
                r.Item.Resume(r.Motion, r.At, r.Position, r.Taken);
                r.Item.Enabled = true;
            }
        }

        resting.Clear();
    }

    // Every frame while the items rest (sequences go on while the arena is hidden): their steps.
    private IEnumerator<Wait> RestFrames()
    {
        while (resting.Count > 0)
        {
            StepResting();
            yield return Wait.NextFrame;
        }
    }

    // The step of this frame for every resting item that has not taken it: the motion's once, the bob each.
    private void StepResting()
    {
        long frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        Span<Resting> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(resting);
        for (int i = 0; i < all.Length; i++)
        {
            ref Resting r = ref all[i];
            if (r.Taken == frame)
            {
                continue;
            }

            ItemMotion motion = r.Motion;
            motion.Advance(frame, dt);
            if (motion.Setting.IsFloating)
            {
                r.Position += motion.Bob;
            }

            r.At = frame;
            r.Taken = frame;
        }
    }

    /// <summary>A resting item: the motion it follows, the frame of the motion's step it is at, the last frame it took, where it lies.</summary>
    private struct Resting(AnimationScript item, ItemMotion motion, long at, long taken, Vector3 position)
    {
        public readonly AnimationScript Item = item;
        public readonly ItemMotion Motion = motion;
        public long At = at;
        public long Taken = taken;
        public Vector3 Position = position;
    }
}
