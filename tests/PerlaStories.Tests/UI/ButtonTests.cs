/*
 * Checks which button receives a press and when a press becomes a click. UiFixture places buttons
 * by left, top, width and height and plays pointer input through the host, and a Counter bound to
 * a button counts its clicks. A press belongs to the button it went down on, and the click comes
 * on release, only if the pointer is then over that same button. Tests with overlapping buttons
 * keep one counter per button, so they see both who acted and who did not.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Lies inside the overlap of the first test's buttons, 100 to 200 and 120 to 220 on both axes,
    /// and also inside the lone 100 to 200 button of other tests.
    /// </summary>
    private static readonly Vector2 OnBoth = new(150, 150);

    [Fact]
    public void OverlappingButtons_TheOneDrawnOnTopActs()
    {
        using var host = new HeadlessHost();
        Counter below = UiFixture.AddCounter(host.Scene);
        Counter above = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "below", 100, 100, 100, 100, below);
        // Added after the other button, and therefore drawn over it; the order of creation decides
        // who wins here.
        UiFixture.AddButton(host.Scene, "above", 120, 120, 100, 100, above);

        UiFixture.Tap(host, OnBoth);

        Assert.Equal(0, below.Hits);
        Assert.Equal(1, above.Hits);
    }

    [Fact]
    public void ChildButton_IsDrawnOverItsParentButton_AndWins()
    {
        using var host = new HeadlessHost();
        Counter parentHits = UiFixture.AddCounter(host.Scene);
        Counter childHits = UiFixture.AddCounter(host.Scene);
        Button parent = UiFixture.AddButton(host.Scene, "card", 100, 100, 200, 200, parentHits);
        // The child's position counts from its parent's corner, so it covers 100 to 160 on screen.
        // The first tap at 120 hits both rectangles, the second at 250 only the parent.
        UiFixture.AddButton(host.Scene, "close", 0, 0, 60, 60, childHits, parent.SceneObject);

        UiFixture.Tap(host, new Vector2(120, 120));
        UiFixture.Tap(host, new Vector2(250, 250));

        Assert.Equal(1, childHits.Hits);
        // One hit and not two: the tap on the child does not pass on to the parent.
        Assert.Equal(1, parentHits.Hits);
    }

    [Theory]
    [InlineData(false, false)] // a hidden button on top takes nothing: the one below acts
    [InlineData(true, true)] // a visible but non-interactable button on top swallows the press
    public void ButtonOnTop_ThatCannotAct_EitherStepsAsideOrSwallowsThePress(bool topVisible, bool swallowed)
    {
        using var host = new HeadlessHost();
        Counter below = UiFixture.AddCounter(host.Scene);
        Counter above = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "below", 100, 100, 100, 100, below);
        Button top = UiFixture.AddButton(host.Scene, "above", 100, 100, 100, 100, above);
        // Both cases also switch off Interactable, so visibility alone decides whether the button
        // below gets the press.
        top.SceneObject.SetActive(topVisible);
        top.Interactable = false;

        UiFixture.Tap(host, OnBoth);

        Assert.Equal(0, above.Hits);
        Assert.Equal(swallowed ? 0 : 1, below.Hits);
    }

    [Fact]
    public void PressThatMovesOff_BeforeRelease_DoesNothing_AndReadsAsNotPressed()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        Button button = UiFixture.AddButton(host.Scene, "buy", 100, 100, 100, 100, counter);

        UiFixture.Press(host, OnBoth);
        Assert.True(button.IsPressed);

        UiFixture.MoveTo(host, new Vector2(300, 300));
        Assert.False(button.IsPressed);

        // The release happens where the pointer now is, outside the button, so the press is
        // dropped without a click.
        UiFixture.Release(host, new Vector2(300, 300));
        Assert.Equal(0, counter.Hits);
    }

    [Fact]
    public void PressThatLeavesAndComesBack_ActsOnRelease()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        Button button = UiFixture.AddButton(host.Scene, "buy", 100, 100, 100, 100, counter);

        UiFixture.Press(host, OnBoth);
        UiFixture.MoveTo(host, new Vector2(300, 300));
        // A different point from the press, but still inside 100 to 200: the button is what
        // counts, not the exact spot.
        UiFixture.MoveTo(host, new Vector2(110, 190));
        Assert.True(button.IsPressed);

        UiFixture.Release(host, new Vector2(110, 190));
        Assert.Equal(1, counter.Hits);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void OnlyTheButtonThatTookThePress_CanAct()
    {
        using var host = new HeadlessHost();
        Counter first = UiFixture.AddCounter(host.Scene);
        Counter second = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "restart", 0, 800, 180, 72, first);
        Button next = UiFixture.AddButton(host.Scene, "next", 300, 800, 180, 72, second);

        UiFixture.Press(host, new Vector2(90, 836));
        // Slides from the middle of the first button to the middle of the second. The first loses
        // the click because the pointer left it, the second because the press did not begin there.
        UiFixture.MoveTo(host, new Vector2(390, 836));
        Assert.False(next.IsPressed);
        UiFixture.Release(host, new Vector2(390, 836));

        Assert.Equal(0, first.Hits);
        Assert.Equal(0, second.Hits);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("focus")]
    [InlineData("hidden")]
    public void PressThatEndsWithoutARelease_DoesNothing(string how)
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        Button button = UiFixture.AddButton(host.Scene, "buy", 100, 100, 100, 100, counter);
        UiFixture.Press(host, OnBoth);

        switch (how)
        {
            case "cancel":
                host.Input.PointerCancel();
                break;
            case "focus":
                host.Input.SetFocus(false);
                break;
            default:
                button.SceneObject.SetActive(false);
                break;
        }

        // The step lets the button notice that the press has ended. Visibility and focus come back
        // before the release, so the missing click cannot be put down to a button that was still
        // hidden or a window without focus.
        host.Step();
        button.SceneObject.SetActive(true);
        host.Input.SetFocus(true);
        UiFixture.Release(host, OnBoth);

        Assert.Equal(0, counter.Hits);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void PressOnNoButton_GoesToTheJoystick_AndAPressOnAButtonDoesNot()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        // The stick's area spans x 0 to 540 and y 384 to 960, so the button lies wholly within it.
        // The press at (400, 750) falls on both and must go to the button; (100, 750) falls on the
        // stick alone.
        Joystick joystick = UiFixture.AddRect(host.Scene, "stick", 0, 384, 540, 576).SceneObject.Add(new Joystick());
        UiFixture.AddButton(host.Scene, "add time", 300, 700, 200, 100, counter);

        UiFixture.Press(host, new Vector2(400, 750));
        Assert.False(joystick.IsHeld);
        UiFixture.Release(host, new Vector2(400, 750));
        Assert.Equal(1, counter.Hits);

        UiFixture.Press(host, new Vector2(100, 750));
        Assert.True(joystick.IsHeld);
    }

    [Fact]
    public void ClickCallsTheBoundOperation_EvenWhenGameTimeStandsStill()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "restart", 100, 100, 100, 100, counter);
        // A menu shown while the game is paused still has to react, so clicks must not depend on
        // scaled time.
        host.Engine.Time.TimeScale = 0f;

        UiFixture.Tap(host, OnBoth);

        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void Bind_RefusesAnOperationThatIsNotPublic()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        Button button = UiFixture.AddRect(host.Scene, "b", 0, 0, 10, 10).SceneObject.Add(new Button());

        // The operation is looked up by name during Bind, so a wrong or non-public name fails
        // there and not at the first tap.
        Assert.Throws<MissingMethodException>(() => button.Bind(counter, "Hidden"));
        Assert.Throws<MissingMethodException>(() => button.Bind(counter, "Missing"));
    }
}
