/*
 * Checks what an AnimationState keeps and loses when its object or the component itself is
 * switched off and on, and that wrong names, kinds or indices throw. Each test builds its own
 * HeadlessHost and advances the scene itself through Step or RunFor, so state time can be compared
 * with the time it ran.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Animation;

public class AnimationStateTests
{
    private static AnimationState Heroine(Scene scene) =>
        scene.CreateObject("Perla").Add(new AnimationState()
            .DefineBool("isPass")
            .DefineBool("isFail")
            .DefineFloat("MoveSpeed")
            .DefineLayers(4));

    [Fact]
    public void Reactivating_the_object_starts_again_from_the_entry_state()
    {
        using var host = new HeadlessHost();
        AnimationState animation = Heroine(host.Scene);
        host.Step();
        // Each value is moved off its entry value first, or the checks after reactivation would
        // pass without any reset.
        animation.SetBool("isPass", true);
        animation.SetFloat("MoveSpeed", 2.5f);
        animation.SetLayerWeight(0, 0f);
        animation.SetLayerWeight(2, 1f);
        host.RunFor(1);
        Assert.True(animation.StateTime > 0.9f);

        animation.SceneObject.SetActive(false);
        animation.SceneObject.SetActive(true);

        // No step runs after reactivation, so the reset has to happen within SetActive itself.
        Assert.False(animation.GetBool("isPass"));
        Assert.Equal(0f, animation.GetFloat("MoveSpeed"));
        Assert.Equal(1f, animation.GetLayerWeight(0));
        Assert.Equal(0f, animation.GetLayerWeight(2));
        Assert.Equal(0f, animation.StateTime);
    }

    [Fact]
    public void Switching_the_controller_off_freezes_it_and_switching_it_on_restarts_it()
    {
        using var host = new HeadlessHost();
        // The default is true, so a restart must bring back the defined default and not just clear
        // the flag.
        AnimationState flower = host.Scene.CreateObject("RedFlower").Add(new AnimationState().DefineBool("isPass", true));
        host.RunFor(0.5);
        flower.SetBool("isPass", false);

        flower.Enabled = false;
        float frozen = flower.StateTime;
        host.RunFor(0.5);
        Assert.Equal(frozen, flower.StateTime);

        flower.Enabled = true;
        Assert.True(flower.GetBool("isPass"));
        Assert.Equal(0f, flower.StateTime);
    }

    [Fact]
    public void Unknown_parameters_and_layers_fail_loudly()
    {
        using var host = new HeadlessHost();
        AnimationState animation = Heroine(host.Scene);

        Assert.Throws<ArgumentException>(() => animation.SetBool("isHappy", true));
        // The name exists but as a bool: a parameter must match in kind as well as in name.
        Assert.Throws<ArgumentException>(() => animation.SetFloat("isPass", 1f));
        // Four layers give indices 0 to 3, so 4 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => animation.SetLayerWeight(4, 1f));
    }
}
