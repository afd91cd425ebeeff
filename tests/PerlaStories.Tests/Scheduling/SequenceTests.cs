/*
 * Checks at which frame and time a sequence resumes after yielding a Wait, using a HeadlessHost
 * that moves only when the test steps it. The nested behaviours record times, frame numbers or
 * step names from inside their iterators, and the tests compare those records. A behaviour is
 * added and the host stepped before a test relies on it, and a sequence runs up to its first yield
 * inside StartSequence itself.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Scheduling;

public class SequenceTests
{
    [Fact]
    public void Step_zero_runs_when_started_and_waits_add_up_exactly()
    {
        using var host = new HeadlessHost();
        var lines = host.Scene.CreateObject("story").Add(new Lines());
        host.Step();
        double start = host.Time;

        // No step follows this call, so the recorded offset of 0.0 proves that the first part ran
        // synchronously.
        lines.StartSequence(lines.ShowLine());
        Assert.Equal([0.0], lines.Shown.Select(t => t - start));

        host.RunFor(1.8);
        Assert.Single(lines.Shown);
        host.RunFor(0.1 + host.FrameTime);

        // The waits sum to 0.7 + 0.5 + 0.7 = 1.9 s. One frame of lateness is allowed for the whole
        // chain, so overshoot must not pile up from wait to wait; the extra 1e-6 absorbs rounding.
        Assert.Equal(2, lines.Shown.Count);
        Assert.InRange(lines.Shown[1] - start, 1.9, 1.9 + host.FrameTime + 1e-6);
    }

    [Fact]
    public void A_sequence_can_wait_for_another_sequence_and_for_one_frame()
    {
        using var host = new HeadlessHost();
        var loader = host.Scene.CreateObject("loader").Add(new Loader());
        host.Step();

        loader.StartSequence(loader.Load());
        host.RunFor(0.5);
        Assert.Equal(["fade started"], loader.Steps);
        host.RunFor(0.6);

        // The order matters: the fade must finish its own last statement before the sequence
        // waiting for it goes on.
        Assert.Equal(["fade started", "fade done", "after fade", "next frame"], loader.Steps);
        Assert.Equal(loader.AfterFadeFrame + 1, loader.NextFrame);
    }

    [Fact]
    public void A_wait_of_zero_seconds_resumes_in_the_same_frame_only_when_started_before_the_sequence_pass()
    {
        using var host = new HeadlessHost();
        var early = host.Scene.CreateObject("early").Add(new ZeroWaiter());
        host.Step();

        host.Step();

        Assert.Equal(early.StartedFrame, early.ResumedFrame);
    }

    internal sealed class Lines : Behaviour
    {
        public List<double> Shown { get; } = [];

        public IEnumerator<Wait> ShowLine()
        {
            Shown.Add(Engine.Time.Now);
            yield return Wait.Seconds(0.7f);
            yield return Wait.Seconds(0.5f);
            yield return Wait.Seconds(0.7f);
            Shown.Add(Engine.Time.Now);
        }
    }

    internal sealed class Loader : Behaviour
    {
        public List<string> Steps { get; } = [];

        public long AfterFadeFrame { get; private set; }

        public long NextFrame { get; private set; }

        public IEnumerator<Wait> Load()
        {
            Sequence fade = StartSequence(Fade());
            Steps.Add("fade started");
            yield return Wait.For(fade);
            Steps.Add("after fade");
            AfterFadeFrame = Engine.Time.FrameCount;
            yield return Wait.NextFrame;
            Steps.Add("next frame");
            NextFrame = Engine.Time.FrameCount;
        }

        private IEnumerator<Wait> Fade()
        {
            yield return Wait.Seconds(1f);
            Steps.Add("fade done");
        }
    }

    internal sealed class ZeroWaiter : Behaviour
    {
        /// <summary>
        /// Keeps later updates from starting a second sequence, which would overwrite the recorded
        /// frames.
        /// </summary>
        private bool started;

        public long StartedFrame { get; private set; }

        /// <summary>
        /// Starts at -1 so that a sequence that never resumed cannot match a StartedFrame still at
        /// 0.
        /// </summary>
        public long ResumedFrame { get; private set; } = -1;

        protected override void Update()
        {
            if (!started)
            {
                started = true;
                StartedFrame = Engine.Time.FrameCount;
                // Called from Update, which comes before the sequence pass of that frame, so the
                // zero wait is already over when the pass arrives.
                StartSequence(WaitZero());
            }
        }

        private IEnumerator<Wait> WaitZero()
        {
            yield return Wait.Seconds(0f);
            ResumedFrame = Engine.Time.FrameCount;
        }
    }
}
