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
    // The resting items, by the state they are at (items made together rest together), and how many.
    private readonly List<Resting> resting = [];
    private int restingCount;
    private const int MaxTracks = 4;

    // The tracks started for new items, each from its template's state: items made later follow them from the start.
    private readonly List<ItemMotion> tracks = [];

    // While the arena shows: the lying items whose steps it takes, by the state they are at.
    private readonly List<Followers> following = [];
    private readonly Stack<Followers> spare = new();

    /// <summary>Number of items resting now.</summary>
    public int RestingCount => restingCount;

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

    /// <summary>Takes the steps of <paramref name="item"/>, now at state <paramref name="index"/> of <paramref name="track"/> after the step of <paramref name="frame"/>, from the next frame on.</summary>
    internal void Follow(AnimationScript item, ItemMotion track, long index, long frame)
    {
        Followers? group = null;
        for (int i = 0; i < following.Count; i++)
        {
            Followers candidate = following[i];
            if (candidate.Track == track && candidate.Index == index && candidate.Frame == frame)
            {
                group = candidate;
                break;
            }
        }

        if (group == null)
        {
            group = spare.Count > 0 ? spare.Pop() : new Followers();
            group.Track = track;
            group.Index = index;
            group.Frame = frame;
            following.Add(group);
        }

        group.Items.Add(item);
        item.FrameStepTakenElsewhere = true;
    }

    /// <summary>
    /// Before any item's own frame step: one step for each state the items are at, each item then only noted
    /// at the next state. An item that would take its step otherwise gets its own frame step back.
    /// </summary>
    protected override void Update()
    {
        long frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        for (int g = following.Count - 1; g >= 0; g--)
        {
            Followers group = following[g];
            if (group.Frame == frame)
            {
                continue;
            }

            long index = group.Index;
            ItemMotion track = group.Track;
            float before = track.StateAt(index).FloatSpeed;
            ItemMotion next = track.Next(ref index, dt);
            bool forked = next != track;
            float floatSpeed = next.StateAt(index).FloatSpeed;
            List<AnimationScript> items = group.Items;
            long from = group.Index;
            Span<AnimationScript> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
            for (int i = all.Length - 1; i >= 0; i--)
            {
                AnimationScript item = all[i];
                if (forked || !item.FollowStep(track, from, before, index, floatSpeed, frame))
                {
                    // Its own frame step takes over (the last item takes its place in the list).
                    item.FrameStepTakenElsewhere = false;
                    all[i] = all[items.Count - 1];
                    items.RemoveAt(items.Count - 1);
                }
            }

            if (items.Count == 0)
            {
                following.RemoveAt(g);
                spare.Push(group);
                continue;
            }

            group.Index = index;
            group.Frame = frame;
        }
    }

    // Every item gets its own frame step back.
    private void LetGo()
    {
        foreach (Followers group in following)
        {
            foreach (AnimationScript item in group.Items)
            {
                item.FrameStepTakenElsewhere = false;
            }

            group.Items.Clear();
            spare.Push(group);
        }

        following.Clear();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        LetGo();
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

            RestWith(item, motion, index, transform.LocalPosition);
        }

        found.Clear();
        if (resting.Count > 0)
        {
            // This frame too: an item whose step in it had not come yet takes it here.
            StartSequence(RestFrames());
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (resting.Count == 0)
        {
            return;
        }

        StepResting();
        foreach (Resting group in resting)
        {
            for (int i = 0; i < group.Items.Count; i++)
            {
                AnimationScript item = group.Items[i];
                if (item.IsAlive())
                {
                    item.Resume(group.Motion, group.Index, group.Positions[i], group.Taken);
                    item.Enabled = true;
                }
            }
        }

        resting.Clear();
        restingCount = 0;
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

    // The step of this frame for every resting item that has not taken it: the motion's once for each
    // state the items are at, then the bob added to where each lies.
    private void StepResting()
    {
        long frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        foreach (Resting group in resting)
        {
            if (group.Taken == frame)
            {
                continue;
            }

            long index = group.Index;
            group.Motion = group.Motion.Next(ref index, dt);
            group.Index = index;
            group.Taken = frame;
            if (group.Motion.Setting.IsFloating)
            {
                Vector3 bob = group.Motion.BobAt(index);
                Span<Vector3> positions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.Positions);
                for (int i = 0; i < positions.Length; i++)
                {
                    positions[i] += bob;
                }
            }
        }
    }

    // Puts the item to rest with the items at the same state that took the same frames.
    private void RestWith(AnimationScript item, ItemMotion motion, long index, Vector3 position)
    {
        Resting? group = null;
        foreach (Resting candidate in resting)
        {
            if (candidate.Motion == motion && candidate.Index == index && candidate.Taken == item.LastFrame)
            {
                group = candidate;
                break;
            }
        }

        if (group == null)
        {
            group = new Resting { Motion = motion, Index = index, Taken = item.LastFrame };
            resting.Add(group);
        }

        group.Items.Add(item);
        group.Positions.Add(position);
        restingCount++;
    }

    /// <summary>Lying items at one state of one track, whose steps the rest takes together.</summary>
    private sealed class Followers
    {
        public readonly List<AnimationScript> Items = [];
        public ItemMotion Track = null!;
        public long Index;
        public long Frame;
    }

    /// <summary>Resting items at one state of one track that took the same frames: where each lies.</summary>
    private sealed class Resting
    {
        public readonly List<AnimationScript> Items = [];
        public readonly List<Vector3> Positions = [];
        public ItemMotion Motion = null!;
        public long Index;
        public long Taken;
    }

}
