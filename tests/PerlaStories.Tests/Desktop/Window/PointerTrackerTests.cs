/*
 * Checks how PointerTracker turns a polled mouse button and window position into pointer events.
 * Each Update compares the button with what the tracker remembers and queues events on the
 * engine's feed; engine.Tick then applies them to Input.Pointer. A press counts only if it begins
 * on the picture, so the tracker must remember a rejected press until the button is up.
 */
using System.Numerics;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Window;

public class PointerTrackerTests
{
    /// <summary>
    /// The scale is 1.125 and the bars at the left and right are 656 pixels wide, so a test can
    /// press either on the picture or beside it.
    /// </summary>
    private static readonly Letterbox Wide = Letterbox.Fit(1920, 1080);

    [Fact]
    public void APressOnThePicture_ReachesTheEngineInCanvasCoordinates()
    {
        using var engine = new Engine();
        var tracker = new PointerTracker();

        tracker.Update(engine.InputFeed, down: true, Wide.CanvasToWindow(new Vector2(270f, 700f)), Wide);
        engine.Tick(1f / 60f);

        Assert.True(engine.Input.Pointer.WentDown);
        Assert.Equal(270f, engine.Input.Pointer.DownPosition.X, 2);
        Assert.Equal(700f, engine.Input.Pointer.DownPosition.Y, 2);
    }

    [Fact]
    public void ADrag_MovesThePointer_AndTheReleaseEndsThePress()
    {
        using var engine = new Engine();
        var tracker = new PointerTracker();
        tracker.Update(engine.InputFeed, true, Wide.CanvasToWindow(new Vector2(100f, 600f)), Wide);
        // The press gets a frame of its own, so that the following move is seen as a drag of a
        // pointer already held.
        engine.Tick(1f / 60f);

        tracker.Update(engine.InputFeed, true, Wide.CanvasToWindow(new Vector2(160f, 560f)), Wide);
        engine.Tick(1f / 60f);
        Assert.True(engine.Input.Pointer.Held);
        Assert.Equal(160f, engine.Input.Pointer.Position.X, 2);

        tracker.Update(engine.InputFeed, false, Wide.CanvasToWindow(new Vector2(160f, 560f)), Wide);
        engine.Tick(1f / 60f);
        Assert.True(engine.Input.Pointer.WentUp);
    }

    [Fact]
    public void APressOnABar_IsIgnoredUntilReleased()
    {
        using var engine = new Engine();
        var tracker = new PointerTracker();

        tracker.Update(engine.InputFeed, true, new Vector2(50f, 500f), Wide);
        // The pointer slides from the bar onto the picture with the button still down, which must
        // not become a press halfway.
        tracker.Update(engine.InputFeed, true, new Vector2(960f, 500f), Wide);
        engine.Tick(1f / 60f);

        Assert.False(engine.Input.Pointer.WentDown);
        Assert.False(engine.Input.Pointer.Held);
        Assert.Equal(0, engine.InputFeed.PendingCount);
    }

    [Fact]
    public void AfterFocusLoss_AStillHeldButtonDoesNotStartANewPress()
    {
        using var engine = new Engine();
        var tracker = new PointerTracker();
        Vector2 centre = Wide.CanvasToWindow(new Vector2(270f, 480f));
        tracker.Update(engine.InputFeed, true, centre, Wide);

        tracker.Forget();
        tracker.Update(engine.InputFeed, true, centre, Wide);
        tracker.Update(engine.InputFeed, false, centre, Wide);

        // No tick runs here, so the queue still holds everything sent. The one event is the first
        // press: after Forget, neither the held button nor its release adds another.
        Assert.Equal(1, engine.InputFeed.PendingCount);
    }
}
