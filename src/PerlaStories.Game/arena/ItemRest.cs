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
    private const int MaxTracks = 4;

    // The tracks started for new items, each from its template's state: items made later follow them from the start.
    private readonly List<ItemMotion> tracks = [];

    /// <summary>Number of items resting now.</summary>
    public int RestingCount => resting.Count;

    /// <summary>
    /// The track for an item in <paramref name="state"/>, at its start: the one started from that state
    /// for earlier items, or a new one.
    /// </summary>
    internal ItemMotion Share(in ItemMotion.Settings settings, in ItemMotion.State state)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            ItemMotion candidate = tracks[i];
            if (candidate.Setting.Matches(settings) && candidate.Start.Matches(state))
            {
                return candidate;
            }
        }

        // A few states are worth keeping tracks from (the templates'); an item in any other goes its own way.
        bool keep = tracks.Count < MaxTracks;
        var track = new ItemMotion(settings, state, keepsAll: keep);
        if (keep)
        {
            tracks.Add(track);
        }

        return track;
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
            (ItemMotion? motion, long index) = item.HandOverMotion();
            item.Enabled = false;
            Transform transform = item.Transform;
            if (motion == null)
            {
                var state = new ItemMotion.State { Rotation = transform.LocalRotation, Scale = transform.LocalScale, FloatSpeed = item.floatSpeed };
                item.CopyTimers(ref state);
                motion = Share(item.MotionSettings, state);
                index = 0;
            }

            resting.Add(new Resting(item, motion, index, item.LastFrame, transform.LocalPosition));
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
                r.Item.Resume(r.Motion, r.Index, r.Position, r.Taken);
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

            ItemMotion next = r.Motion.Next(ref r.Index, dt);
            if (next != r.Motion)
            {
                r.Motion = next;
            }

            if (next.Setting.IsFloating)
            {
                r.Position += next.BobAt(r.Index);
            }

            r.Taken = frame;
        }
    }

    /// <summary>A resting item: the track it follows, the state on it, the last frame it took, where it lies.</summary>
    private struct Resting(AnimationScript item, ItemMotion motion, long index, long taken, Vector3 position)
    {
        public readonly AnimationScript Item = item;
        public ItemMotion Motion = motion;
        public long Index = index;
        public long Taken = taken;
        public Vector3 Position = position;
    }
}
