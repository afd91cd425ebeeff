/*
 * Builds a scene on a headless host, steps it through FrameStats.Measure and writes the mean, the
 * 99th percentile, the allocation and the running counts to the caller's table. The load comes
 * from the nested behaviours: Spinner works in every update, while Bouncer and Patrol renew their
 * own tween or sequence work, so it does not run out before the measuring ends.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The engine's own frame cost: 1,000 objects with one behaviour each, 200 tweens and 200 sequences
/// kept running, 10,000 frames.
/// </summary>
public static class CoreBench
{
    public static void Run(ResultTable table)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        Scene scene = host.Scene;
        using (scene.BeginBuild())
        {
            // Indices 0 to 199 also bounce, 200 to 399 also patrol, and the rest only spin.
            for (int i = 0; i < 1000; i++)
            {
                SceneObject item = scene.CreateObject("spinner " + i);
                // A grid 40 wide: the integer division gives the row, so object 85 stands at (5,
                // 0, 2).
                item.Transform.Position = new Vector3(i % 40, 0, i / 40);
                item.Add(new Spinner { Speed = 10 + (i % 7) });
                if (i < 200)
                {
                    item.Add(new Bouncer());
                }

                if (i >= 200 && i < 400)
                {
                    item.Add(new Patrol());
                }
            }
        }

        FrameStats stats = FrameStats.Measure(() => host.Step(), warmup: 600, frames: 10_000);
        table.Add("core: 1,000 behaviours, 200 tweens, 200 sequences", "mean frame", $"{stats.MeanMicros:0.0} µs");
        table.Add("core: 1,000 behaviours, 200 tweens, 200 sequences", "p99 frame", $"{stats.Percentile(99):0.0} µs");
        table.Add("core: 1,000 behaviours, 200 tweens, 200 sequences", "allocated per frame", $"{stats.BytesPerFrame:0.##} B", "0 B");
        // Read after the last measured frame, so the row shows whether the load was still running
        // at the end.
        table.Add("core: 1,000 behaviours, 200 tweens, 200 sequences", "tweens / sequences running", $"{host.Engine.Tweens.ActiveCount} / {host.Engine.Sequences.RunningCount}");
    }

    internal sealed class Spinner : Behaviour
    {
        public float Speed { get; init; }

        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
    }

    /// <summary>Keeps one scale tween running: each completion starts the next.</summary>
    internal sealed class Bouncer : Behaviour
    {
        private Action? next;
        private bool up;

        protected override void Start()
        {
            // Converting the method to a delegate allocates, so it is done once here; passing
            // Bounce directly would allocate at each bounce and show in the bytes per frame.
            next = Bounce;
            Bounce();
        }

        private void Bounce()
        {
            up = !up;
            Tweens.Scale(Transform, up ? new Vector3(1.2f) : Vector3.One, 0.5f, next);
        }
    }

    /// <summary>Keeps one sequence running for good.</summary>
    internal sealed class Patrol : Behaviour
    {
        protected override void Start() => StartSequence(Walk());

        private IEnumerator<Wait> Walk()
        {
            // The loop keeps one iterator alive, and the two opposite steps keep the object from
            // drifting away.
            while (true)
            {
                Transform.LocalPosition += new Vector3(0.1f, 0f, 0f);
                yield return Wait.Seconds(0.25f);
                Transform.LocalPosition -= new Vector3(0.1f, 0f, 0f);
                yield return Wait.NextFrame;
            }
        }
    }
}
