/*
 * Checks that a BubbleScripts component sets its object's scale to zero when that object first
 * becomes active, and leaves later scaling alone. One test starts with the object active, the
 * other with it hidden.
 */
using System.Numerics;
using PerlaStories.Game.presentation;
using PerlaStories.Platform;

namespace PerlaStories.Tests.presentation;

public class BubbleScriptsTests
{
    [Fact]
    public void A_bubble_is_collapsed_from_its_creation_until_something_grows_it()
    {
        using var host = new HeadlessHost();
        SceneObject bubble = null!;
        host.Engine.LoadScene("level", scene =>
        {
            bubble = scene.CreateObject("bubble");
            // Neither zero nor the default of one, so the zero read after loading can only come
            // from the component.
            bubble.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            bubble.Add(new BubbleScripts());
        });

        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
        host.RunFor(0.5);
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);

        host.Engine.Tweens.Scale(bubble.Transform, Vector3.One, 0.3f);
        host.RunFor(0.3);
        // Switching off and on again would expose a collapse that ran at every activation.
        bubble.SetActive(false);
        bubble.SetActive(true);
        host.Step();

        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);
    }

    [Fact]
    public void A_bubble_hidden_in_the_scene_collapses_at_its_first_activation()
    {
        using var host = new HeadlessHost();
        SceneObject bubble = null!;
        host.Engine.LoadScene("level", scene =>
        {
            bubble = scene.CreateObject("bubble");
            bubble.Add(new BubbleScripts());
            bubble.SetActive(false);
        });

        // Still the default scale: the component waits for activation.
        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);
        bubble.SetActive(true);

        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
    }
}
