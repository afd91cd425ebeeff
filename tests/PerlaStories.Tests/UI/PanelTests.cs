/*
 * Checks when a Panel raises PanelShown and what TraceNote then holds. Each test subscribes a
 * handler that collects notes in a list, switches scene objects on or off, and compares the list.
 * The first two tests never step the host, so the event has to come during SetActive or Add
 * itself. The third goes through a button tap and therefore needs one frame.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public class PanelTests
{
    [Fact]
    public void ShowingAPanel_RaisesPanelShown_EachTimeItIsShown()
    {
        using var host = new HeadlessHost();
        var notes = new List<string>();
        host.Engine.Events.PanelShown += panel => notes.Add(panel.TraceNote);
        SceneObject canvas = host.Scene.CreateObject("canvas");
        SceneObject card = host.Scene.CreateObject("levelFailPanel", canvas);
        // Hidden before the panel is added, because adding a Panel to an active object reports it
        // at once and the list would not start empty.
        card.SetActive(false);
        card.Add(new Panel { TraceName = "level_failed" });
        Assert.Empty(notes);

        card.SetActive(true);
        Assert.Equal(["panel level_failed"], notes);

        card.SetActive(true); // already shown: no second note
        canvas.SetActive(false);
        canvas.SetActive(true); // shown again through its parent
        Assert.Equal(["panel level_failed", "panel level_failed"], notes);
    }

    [Fact]
    public void PanelWithoutATraceName_IsReportedByItsObjectsName()
    {
        using var host = new HeadlessHost();
        var notes = new List<string>();
        host.Engine.Events.PanelShown += panel => notes.Add(panel.TraceNote);

        host.Scene.CreateObject("level_completed").Add(new Panel());

        Assert.Equal(["panel level_completed"], notes);
    }

    [Fact]
    public void PanelShownByAButton_IsReportedWithinThatFrame()
    {
        using var host = new HeadlessHost();
        var notes = new List<string>();
        host.Engine.Events.PanelShown += panel => notes.Add($"t={host.Time:0.000} {panel.TraceNote}");
        SceneObject panel = host.Scene.CreateObject("purchase");
        panel.SetActive(false);
        panel.Add(new Panel());
        Shower shower = host.Scene.CreateObject("shower").Add(new Shower { Panel = panel });
        UiFixture.AddRect(host.Scene, "show", 0, 0, 100, 100).SceneObject.Add(new Button()).Bind(shower, nameof(Shower.Show));
        host.RunFor(0.5);

        UiFixture.Tap(host, new(50, 50));

        // The handler stamped the time when the event came. Tap steps one frame, so a matching
        // host time afterwards means the report was not left for a later frame.
        Assert.Equal([$"t={host.Time:0.000} panel purchase"], notes);
    }

    internal sealed class Shower : Behaviour
    {
        public SceneObject? Panel { get; init; }

        public void Show() => Panel!.SetActive(true);
    }
}
