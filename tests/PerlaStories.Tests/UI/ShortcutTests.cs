/*
 * Checks that a button's shortcut key follows the same rules as a tap on it. Each test binds
 * buttons to a Counter, feeds keys into the host's input and steps frames, since a key acts only
 * when a frame runs. The hit count then tells whether, and how often, the button was pressed.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

public class ShortcutTests
{
    public static TheoryData<string, int> Situations => new()
    {
        { "shown", 1 },
        { "hidden", 0 },
        { "not interactable", 0 },
        { "under a panel", 0 },
        { "disabled", 0 },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void A_key_presses_its_button_only_when_a_tap_on_it_would(string situation, int hits)
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        Button button = UiFixture.AddButton(host.Scene, "restart", 100, 100, 180, 72, counter);
        button.Shortcuts = [Key.R];
        switch (situation)
        {
            case "hidden":
                button.SceneObject.SetActive(false);
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "disabled":
                button.Enabled = false;
                break;
            case "under a panel":
                // Added after the button and so drawn over it, this blocking rect covers the whole
                // 540 by 960 canvas, and a tap could not reach the button either.
                UiFixture.AddRect(host.Scene, "dim", 0, 0, 540, 960).BlocksPointer = true;
                break;
        }

        // The key stays down over both steps, so the single hit expected of the shown button also
        // rules out a press per frame.
        host.Input.KeyDown(Key.R);
        host.Step();
        host.Step();

        Assert.Equal(hits, counter.Hits);
    }

    [Fact]
    public void A_key_shared_by_two_buttons_presses_only_the_one_on_top()
    {
        using var host = new HeadlessHost();
        Counter below = UiFixture.AddCounter(host.Scene);
        Counter above = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "below", 0, 0, 100, 100, below).Shortcuts = [Key.Space];
        // The two buttons do not overlap, so being on top is a matter of draw order alone. Space
        // is second in this list, which shows that a later entry works as well.
        UiFixture.AddButton(host.Scene, "above", 200, 0, 100, 100, above).Shortcuts = [Key.Enter, Key.Space];

        host.Input.KeyDown(Key.Space);
        host.Step();

        Assert.Equal((0, 1), (below.Hits, above.Hits));
    }

    [Fact]
    public void Holding_a_key_presses_once_and_a_key_without_focus_presses_nothing()
    {
        using var host = new HeadlessHost();
        Counter counter = UiFixture.AddCounter(host.Scene);
        UiFixture.AddButton(host.Scene, "next", 0, 0, 100, 100, counter).Shortcuts = [Key.N];

        host.Input.KeyDown(Key.N);
        host.Step();
        host.RunFor(0.5);
        // Released first so that the next KeyDown is a new press; otherwise a count of 1 would not
        // show that focus matters.
        host.Input.KeyUp(Key.N);
        host.Input.SetFocus(false);
        host.Input.KeyDown(Key.N);
        host.Step();

        Assert.Equal(1, counter.Hits);
    }
}
