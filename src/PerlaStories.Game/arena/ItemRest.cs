using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// Lets the emoji items lying in the arena rest while the arena is hidden, when nothing of them can be
/// seen or heard (they lie far out of every story camera's reach and sound only when picked up): on the
/// arena root, it switches their frame step off as the arena goes and notes the time of every frame
/// that passes; as the arena comes back, before anything in it wakes, each item catches up on those
/// frames step by step, so it lies exactly where it would have lain had it spun and bobbed all along.
/// </summary>
public sealed class ItemRest : Behaviour
{
    // Room for two minutes of frames at 60 a second before the list grows.
    private readonly List<float> deltas = new(8192);
    private readonly List<AnimationScript> found = [];
    private readonly List<AnimationScript> resting = [];
    private long firstFrame;

    /// <summary>Number of items resting now.</summary>
    public int RestingCount => resting.Count;

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!SceneObject.IsAlive() || resting.Count > 0)
        {
            return;
        }

        Scene.FindAll(found, activeOnly: true);
        foreach (AnimationScript item in found)
        {
            if (item.CanRest)
            {
                item.Enabled = false;
                resting.Add(item);
            }
        }

        found.Clear();
        if (resting.Count == 0)
        {
            return;
        }

        // This frame is noted too: an item whose step in it had not come yet takes it on catching up.
        deltas.Clear();
        firstFrame = Time.FrameCount;
        StartSequence(NoteFrames());
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (resting.Count == 0)
        {
            return;
        }

        NoteFrame();
        foreach (AnimationScript item in resting)
        {
            if (item.IsAlive())
            {
                item.CatchUp(firstFrame, deltas);
                item.Enabled = true;
            }
        }

        resting.Clear();
        deltas.Clear();
    }

    // One note a frame while the items rest; sequences go on while the arena is hidden.
    private IEnumerator<Wait> NoteFrames()
    {
        while (resting.Count > 0)
        {
            NoteFrame();
            yield return Wait.NextFrame;
        }
    }

    private void NoteFrame()
    {
        if (firstFrame + deltas.Count <= Time.FrameCount)
        {
            deltas.Add(Time.DeltaTime);
        }
    }
}
