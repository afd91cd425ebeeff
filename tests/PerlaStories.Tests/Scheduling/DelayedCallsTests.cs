/*
 * Checks the delayed calls a Behaviour schedules by operation name: when they run, what a cancel
 * removes, which names are accepted and whether steady use allocates. Each test builds its own
 * HeadlessHost, attaches small behaviours that record their calls, schedules operations and
 * advances game time with Step or RunFor. The nested classes at the end supply the operations,
 * with differing access and overrides to exercise the name lookup.
 */
using PerlaStories.Platform;
using PerlaStories.Tests.Core;

using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Scheduling;

public class DelayedCallsTests
{
    [Fact]
    public void Cancelling_by_name_removes_every_pending_call_of_that_operation_only()
    {
        using var host = new HeadlessHost();
        Probe probe = host.Scene.CreateObject("probe").Add(new Probe());
        Probe other = host.Scene.CreateObject("other").Add(new Probe());
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        probe.Invoke(nameof(Probe.Ping), 0.4f);
        probe.Invoke(nameof(Probe.Tick), 0.3f);
        // Same name and delay as the first call on probe, but on another behaviour, so it must
        // survive the cancel.
        other.Invoke(nameof(Probe.Ping), 0.2f);

        probe.CancelInvoke(nameof(Probe.Ping));
        // No frame has run yet, so the cancel has to take effect at once. The second that follows
        // passes all the due times, 0.2 to 0.4 s.
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
        host.RunFor(1.0);

        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Ping", StringComparison.Ordinal));
        Assert.Equal(1, probe.Count("Tick"));
        Assert.Single(other.Calls, c => c.StartsWith("Ping", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeating_call_runs_first_after_its_delay_then_every_interval_until_cancelled()
    {
        using var host = new HeadlessHost();
        var clock = host.Scene.CreateObject("clock").Add(new Recorder());
        host.Step();
        double start = host.Time;

        // Due at 0.01, 1.01, 2.01 and 3.01 s, which makes four runs within 3.5 s. The next, at
        // 4.01 s, would fall in the two seconds after the cancel and show up as a fifth.
        clock.InvokeRepeating(nameof(Recorder.Record), 0.01f, 1f);
        host.RunFor(3.5);
        clock.CancelInvoke(nameof(Recorder.Record));
        host.RunFor(2);

        Assert.Equal(4, clock.Times.Count);
        double[] expected = [0.01, 1.01, 2.01, 3.01];
        for (int i = 0; i < expected.Length; i++)
        {
            // Calls run in frames, so one may come up to a frame late but not early; 1e-6 absorbs
            // rounding.
            Assert.InRange(clock.Times[i] - start, expected[i], expected[i] + host.FrameTime + 1e-6);
        }
    }

    [Fact]
    public void A_call_can_cancel_its_own_repetition()
    {
        using var host = new HeadlessHost();
        var stopper = host.Scene.CreateObject("stopper").Add(new Recorder { StopAfter = 3 });
        // Two seconds at this interval would leave room for about twenty runs, so a count of three
        // shows that the cancel from inside the call worked.
        stopper.InvokeRepeating(nameof(Recorder.Record), 0f, 0.1f);

        host.RunFor(2);

        Assert.Equal(3, stopper.Times.Count);
    }

    [Fact]
    public void Requesting_and_cancelling_the_same_call_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var requester = host.Scene.CreateObject("bar").Add(new EveryFrameRequester());
        long allocated = Allocations.SteadyBytes(_ => host.Step(), warmupFrames: 120, windowFrames: 300);

        Assert.Equal(0, allocated);
        // Proves that calls really ran; a scheduler that did nothing would allocate nothing
        // either.
        Assert.True(requester.Transfers > 20);
    }

    [Fact]
    public void An_unknown_operation_name_fails_loudly()
    {
        using var host = new HeadlessHost();
        Probe probe = host.Scene.CreateObject("probe").Add(new Probe());

        // The error comes from Invoke itself, not from a later frame when the call is due.
        Assert.Throws<MissingMethodException>(() => probe.Invoke("NoSuchOperation", 1f));
    }

    [Fact]
    public void Operations_are_found_on_the_class_and_its_bases_whatever_their_access()
    {
        using var host = new HeadlessHost();
        Derived derived = host.Scene.CreateObject("derived").Add(new Derived());
        Based based = host.Scene.CreateObject("based").Add(new Based());
        // The staggered delays fix the expected order of the results. Secret and Turn are given as
        // strings because nameof cannot reach private or protected members from here.
        derived.Invoke("Secret", 0.1f);
        derived.Invoke("Turn", 0.2f);
        derived.Invoke(nameof(Derived.Own), 0.3f);
        based.Invoke("Turn", 0.2f);
        host.RunFor(0.5);

        // A private operation of the base class, the subclass's override of a protected one, its own public one.
        Assert.Equal(["secret", "derived turn", "own"], derived.Calls);
        Assert.Equal(["base turn"], based.Calls);
    }

    [Theory]
    [InlineData("Nothing")]
    [InlineData("Update")]
    public void A_missing_operation_fails_naming_the_class_and_the_name(string operation)
    {
        using var host = new HeadlessHost();
        Derived derived = host.Scene.CreateObject("derived").Add(new Derived());

        // The engine's own callbacks are not operations: they run when the engine says.
        var error = Assert.Throws<MissingMethodException>(() => derived.Invoke(operation, 1f));
        // The message names the object's own class, Derived, even for Update, which is declared on
        // Based.
        Assert.Equal($"Derived has no operation '{operation}' without arguments.", error.Message);
    }

    internal class Based : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected virtual void Turn() => Calls.Add("base turn");

        /// <summary>
        /// Gives the "Update" case a real method without arguments, so its refusal is due to being
        /// an engine callback and not to a missing method.
        /// </summary>
        protected override void Update()
        {
        }

        /// <summary>
        /// Reflection on a subclass does not return private methods of its base, so finding this
        /// one from Derived takes a search through the base classes.
        /// </summary>
        private void Secret() => Calls.Add("secret");
    }

    internal sealed class Derived : Based
    {
        public void Own() => Calls.Add("own");

        protected override void Turn() => Calls.Add("derived turn");
    }

    internal sealed class Recorder : Behaviour
    {
        public List<double> Times { get; } = [];

        /// <summary>
        /// The default is out of reach in practice, so a Recorder without it repeats until
        /// cancelled from outside.
        /// </summary>
        public int StopAfter { get; init; } = int.MaxValue;

        public void Record()
        {
            // Recorded before the check, so the run that cancels is counted: StopAfter = 3 leaves
            // three times.
            Times.Add(Engine.Time.Now);
            if (Times.Count >= StopAfter)
            {
                CancelInvoke(nameof(Record));
            }
        }
    }

    /// <summary>Asks for a transfer 0.1 s ahead in every frame; each transfer cancels the pending ones.</summary>
    internal sealed class EveryFrameRequester : Behaviour
    {
        public int Transfers { get; private set; }

        /// <summary>
        /// Requests pile up, one per frame, until the oldest falls due after 0.1 s.
        /// </summary>
        protected override void Update() => Invoke(nameof(Transfer), 0.1f);

        private void Transfer()
        {
            // Drops the requests made since the one now running. Without it, each of them would
            // run a transfer of its own; the next Update starts a new round.
            CancelInvoke(nameof(Transfer));
            Transfers++;
        }
    }
}
