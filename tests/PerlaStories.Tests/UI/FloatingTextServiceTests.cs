/*
 * Checks the life of floating text pop-ups: Show creates one at a transform's position, it rises
 * and fades with game time, and the service then takes it back for reuse. Popups holds the live
 * ones, oldest first, and the tests read them directly. AddService comes first in a test because
 * the service needs one stepped frame before use. Styles are looked up by name at Show and supply
 * the text, colour, size and duration.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public class FloatingTextServiceTests
{
    private static readonly Vector4 Gold = new(0.957f, 0.631f, 0f, 1f);

    [Fact]
    public void Popup_RisesAndFades_ThenFreesItselfAfterItsTime()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        Transform head = host.Scene.CreateObject("head").Transform;
        head.Position = new Vector3(3, 1, -2);

        service.Show("+5", FloatingTextService.DefaultStyle, head);
        // Moving the head far away shows that Show copied the position and does not follow the
        // transform.
        head.Position = new Vector3(100, 100, 100); // the pop-up stays where it was shown
        FloatingTextPopup popup = Assert.Single(service.Popups);
        Assert.Equal(new Vector3(3, 1, -2), popup.Position);
        Assert.Equal(1f, popup.Alpha);

        host.RunFor(0.4);
        // Holding on to the same instance makes the later checks describe one pop-up over time.
        Assert.Same(popup, Assert.Single(service.Popups));
        Assert.InRange(popup.Position.Y - 1f, 0.9f, 1.3f);
        Assert.Equal(3f, popup.Position.X);
        Assert.InRange(popup.Alpha, 0.5f, 0.9f);

        host.RunFor(0.35);
        // About 0.75 s have passed: the rise is nearly complete and the text almost faded out.
        // Another 0.1 s must remove it, so the default duration lies between these two points.
        Assert.InRange(popup.Position.Y - 1f, 1.4f, 1.5f);
        Assert.InRange(popup.Alpha, 0f, 0.25f);

        host.RunFor(0.1);
        Assert.Empty(service.Popups);
    }

    [Fact]
    public void FreedPopups_AreReused()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        Transform at = host.Scene.CreateObject("at").Transform;

        service.Show("a", FloatingTextService.DefaultStyle, at);
        FloatingTextPopup first = service.Popups[0];
        // Longer than the default duration, so the first pop-up has been freed before the second
        // Show.
        host.RunFor(1);
        service.Show("b", FloatingTextService.DefaultStyle, at);

        // Same object, new content: a reused pop-up has to reset its text and its age, or it would
        // start part-way through its fade.
        Assert.Same(first, Assert.Single(service.Popups));
        Assert.Equal("b", first.Text);
        Assert.Equal(0f, first.Age);
    }

    [Fact]
    public void Style_GivesTheLook_AndItsDisplayTextReplacesTheGivenText()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        service.SetStyle("default", new FloatingTextStyle { DisplayText = "+1", Color = Gold, FontSize = 44, Duration = 0.5f });
        Transform at = host.Scene.CreateObject("carrier").Transform;

        service.Show("default", "default", at);
        // A colour passed to Show beats the style's colour for that pop-up only; the one shown
        // before keeps Gold.
        service.Show("default", "default", at, new Vector4(0.231f, 0.808f, 0.675f, 1f));

        Assert.Equal(["+1", "+1"], [service.Popups[0].Text, service.Popups[1].Text]);
        Assert.Equal(Gold, service.Popups[0].Color);
        Assert.Equal(new Vector4(0.231f, 0.808f, 0.675f, 1f), service.Popups[1].Color);
        Assert.Equal(44f, service.Popups[0].FontSize);

        // Just past the style's 0.5 s but short of the default duration, so the style's own time
        // is what removes them.
        host.RunFor(0.55);
        Assert.Empty(service.Popups);
    }

    [Fact]
    public void UnknownStyle_FallsBackToTheDefaultStyle()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        service.SetStyle("default", new FloatingTextStyle { DisplayText = "+1" });

        // The fallback brings the whole default style with it, so its display text "+1" replaces
        // "money" as well.
        service.Show("money", "no such style", host.Scene.CreateObject("at").Transform);

        Assert.Equal("+1", Assert.Single(service.Popups).Text);
    }

    [Fact]
    public void GameTimeStandingStill_HoldsPopupsInPlace()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        service.Show("x", "default", host.Scene.CreateObject("at").Transform);
        host.RunFor(0.2);
        float age = service.Popups[0].Age;

        host.Engine.Time.TimeScale = 0f;
        // 120 frames would far outlast the pop-up if it aged by frames or real time; its age must
        // not change at all.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
        }

        Assert.Equal(age, Assert.Single(service.Popups).Age);
    }

    [Fact]
    public void BeyondCapacity_TheOldestPopupMakesRoom()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        service.Capacity = 3;
        Transform at = host.Scene.CreateObject("at").Transform;

        foreach (string text in new[] { "1", "2", "3", "4" })
        {
            service.Show(text, "default", at);
        }

        // The fourth text pushes out "1", and the remaining ones keep their order of showing.
        Assert.Equal(["2", "3", "4"], [service.Popups[0].Text, service.Popups[1].Text, service.Popups[2].Text]);
    }

    [Fact]
    public void HidingTheService_ClearsItsPopups_AndAHiddenServiceShowsNothing()
    {
        using var host = new HeadlessHost();
        FloatingTextService service = AddService(host);
        Transform at = host.Scene.CreateObject("at").Transform;
        service.Show("x", "default", at);

        service.SceneObject.SetActive(false);
        service.Show("y", "default", at);

        // Checked without a step: hiding clears the list at once, and the Show made while hidden
        // is dropped, not queued.
        Assert.Empty(service.Popups);
    }

    private static FloatingTextService AddService(HeadlessHost host)
    {
        FloatingTextService service = host.Scene.CreateObject("textManager").Add(new FloatingTextService());
        host.Step(); // its first frame
        return service;
    }
}
