/*
 * Checks the scene-wide side of the interface: the order rects are drawn in, which of them gets a
 * press, and that steady play allocates nothing. Draw order and presses belong together, since a
 * rect drawn later lies on top and can block those below it. Presses are queued on the host's
 * input and take effect when the host steps.
 */
using System.Numerics;
using PerlaStories.Platform;

using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.UI;

public class UiSystemTests
{
    [Fact]
    public void DrawOrder_IsDepthFirst_SkipsHiddenObjects_AndFollowsChanges()
    {
        using var host = new HeadlessHost();
        Scene scene = host.Scene;
        UiRect a = UiFixture.AddRect(scene, "a", 0, 0, 10, 10);
        UiRect a1 = UiFixture.AddRect(scene, "a1", 0, 0, 10, 10, a.SceneObject);
        SceneObject world = scene.CreateObject("world");
        UiRect b = UiFixture.AddRect(scene, "b", 0, 0, 10, 10);
        // Created after b but placed under a, so it tells depth-first order from creation order.
        // The plain "world" object is not listed itself, yet its place among the roots decides
        // where its label comes.
        UiRect a2 = UiFixture.AddRect(scene, "a2", 0, 0, 10, 10, a.SceneObject);
        UiRect label = UiFixture.AddRect(scene, "label", 0, 0, 10, 10, world);

        Assert.Equal([a, a1, a2, label, b], scene.Ui.DrawOrder);

        a.SceneObject.SetActive(false);
        Assert.Equal([label, b], scene.Ui.DrawOrder);

        a.SceneObject.SetActive(true);
        Assert.Equal([a, a1, a2, label, b], scene.Ui.DrawOrder);

        a1.Transform.SetParent(b.Transform);
        Assert.Equal([a, a2, label, b, a1], scene.Ui.DrawOrder);

        // The frame run after Destroy lets the removal take effect before the order is read. a1 is
        // b's child by now and goes with it.
        scene.Destroy(b.SceneObject);
        host.Step();
        Assert.Equal([a, a2, label], scene.Ui.DrawOrder);
    }

    [Fact]
    public void BlockingRect_StopsPressesToButtonsBelowAndToTheJoystick_ButNotToButtonsOnIt()
    {
        using var host = new HeadlessHost();
        Scene scene = host.Scene;
        Counter below = UiFixture.AddCounter(scene);
        Counter onCard = UiFixture.AddCounter(scene);
        Joystick joystick = UiFixture.AddRect(scene, "stick", 0, 384, 540, 576).SceneObject.Add(new Joystick());
        UiFixture.AddButton(scene, "behind", 100, 750, 100, 100, below);
        UiRect card = UiFixture.AddRect(scene, "purchase panel", 0, 700, 540, 230);
        card.BlocksPointer = true;
        UiFixture.AddButton(scene, "add people", 300, 50, 200, 100, onCard, card.SceneObject);

        // This point is inside "behind" (100 to 200 across, 750 to 850 down) but also inside the
        // card drawn over it.
        UiFixture.Tap(host, new Vector2(150, 800));
        UiFixture.Press(host, new Vector2(50, 720));
        Assert.False(joystick.IsHeld);
        UiFixture.Release(host, new Vector2(50, 720));
        // "add people" sits at 300, 50 in the card, so on the canvas it covers 300 to 500 by 750
        // to 850, and this tap hits it.
        UiFixture.Tap(host, new Vector2(400, 800));

        Assert.Equal(0, below.Hits);
        Assert.Equal(1, onCard.Hits);

        UiFixture.Press(host, new Vector2(50, 500)); // above the card, still in the stick's area
        Assert.True(joystick.IsHeld);
    }

    /// <summary>
    /// Frame plays a 30-frame cycle: a tap on frame 0, a press on 1, drags from 2 to 28 and the
    /// release on 29. The warm-up lets first-use allocations happen before the measured frames.
    /// </summary>
    [Fact]
    public void SteadyPlay_WithButtonsJoystickAndPopups_AllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost();
        Scene scene = host.Scene;
        Counter counter = UiFixture.AddCounter(scene);
        for (int i = 0; i < 20; i++)
        {
            UiFixture.AddButton(scene, "button", 10 + (i * 20), 10, 18, 40, counter);
        }

        UiRect area = UiFixture.AddRect(scene, "stick area", 0, 384, 540, 576);
        Joystick joystick = area.SceneObject.Add(new Joystick());
        FloatingTextService popups = scene.CreateObject("popups").Add(new FloatingTextService());
        Transform at = scene.CreateObject("head").Transform;

        void Frame(int i)
        {
            // Tap a button, drag the stick in a circle, pop a text: every few frames, as in play.
            if (i % 30 == 0)
            {
                // Inside the first button only, which spans 10 to 28 across and 10 to 50 down.
                host.Input.PointerDown(new Vector2(15, 20));
                host.Input.PointerUp(new Vector2(15, 20));
            }
            else if (i % 30 == 1)
            {
                host.Input.PointerDown(new Vector2(270, 700));
            }
            else if (i % 30 == 29)
            {
                host.Input.PointerUp(new Vector2(270, 700));
            }
            else
            {
                float angle = i * 0.2f;
                host.Input.PointerMove(new Vector2(270 + (60 * MathF.Cos(angle)), 700 + (60 * MathF.Sin(angle))));
            }

            if (i % 10 == 0)
            {
                popups.Show("default", FloatingTextService.DefaultStyle, at);
            }

            host.Step();
        }

        long allocated = Allocations.SteadyBytes(Frame, warmupFrames: 300, windowFrames: 295);
        Assert.Equal(0, allocated);
        // Zero bytes would prove little if the input had missed its targets, so the taps and the
        // drag must be seen to have worked.
        Assert.True(counter.Hits >= 19, $"only {counter.Hits} taps reached the buttons");
        Assert.True(joystick.IsHeld);
        Assert.NotEqual(Vector2.Zero, joystick.Axes);
    }
}
