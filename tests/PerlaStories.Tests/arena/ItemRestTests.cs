using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.arena;

public sealed class ItemRestTests
{
    // Frame times that vary as a window's do, a paused frame among them.
    private static readonly float[] FrameTimes = [1f / 60f, 0.021f, 0.013f, 0f, 1f / 30f, 0.0169f, 0.1f];

    /// <summary>When in the frame the arena is hidden and shown.</summary>
    public enum Switch
    {
        /// <summary>Between frames.</summary>
        BetweenFrames,

        /// <summary>From a frame step that comes before the items' own.</summary>
        BeforeTheItemsStep,

        /// <summary>From a delayed call, after the items' frame step and before the sequences.</summary>
        AfterTheItemsStep,
    }

    [Theory]
    [InlineData(Switch.BetweenFrames)]
    [InlineData(Switch.BeforeTheItemsStep)]
    [InlineData(Switch.AfterTheItemsStep)]
    public void Items_rest_while_the_arena_is_hidden_and_lie_where_they_would_have_lain_when_it_comes_back(Switch when)
    {
        // One engine a thread: the control (no rest, the items spin and bob all along) is played first.
        Played control = Play(withRest: false, when);
        Played rested = Play(withRest: true, when);

        // Hidden for a while: the resting items stay put, the control's go on spinning and bobbing.
        Assert.Equal(2, rested.RestingWhileHidden);
        Assert.Equal(rested.AtHiding, rested.WhileHidden);
        Assert.NotEqual(control.AtHiding, control.WhileHidden);

        // Shown again: caught up on every frame they rested through, to the last bit, and in step from then on.
        Assert.Equal(0, rested.RestingAfter);
        Assert.Equal(control.Poses, rested.Poses);
    }

    private static Played Play(bool withRest, Switch when)
    {
        using var world = new World(withRest, when);
        world.Run(frames: 40, hideAt: 20);
        Vector3 atHiding = world.Items[0].Transform.Position;
        world.Run(frames: 30);
        Vector3 whileHidden = world.Items[0].Transform.Position;
        int resting = world.Rest?.RestingCount ?? 0;
        world.Run(frames: 25, showAt: 5);
        var poses = world.Items.Select(i => (i.Transform.LocalPosition, i.Transform.LocalRotation, i.Transform.LocalScale)).ToList();
        return new Played(atHiding, whileHidden, resting, world.Rest?.RestingCount ?? 0, poses);
    }

    [Fact]
    public void An_item_on_its_way_somewhere_does_not_rest()
    {
        using var world = new World(withRest: true, Switch.BetweenFrames);
        world.Items[1].isAnimated = false;
        world.Run(frames: 3, hideAt: 1);

        Assert.Equal(1, world.Rest!.RestingCount);
        Assert.True(world.Items[1].Enabled);
    }

    private sealed record Played(Vector3 AtHiding, Vector3 WhileHidden, int RestingWhileHidden, int RestingAfter, List<(Vector3, Quaternion, Vector3)> Poses);

    /// <summary>An arena root (with or without the rest) and two items lying at the scene's root, played frame by frame.</summary>
    private sealed class World : IDisposable
    {
        private readonly HeadlessHost host = new();
        private readonly SceneObject arena;
        private readonly Switcher switcher;
        private readonly Switch when;
        private int frame;

        public World(bool withRest, Switch when)
        {
            this.when = when;
            Scene scene = host.Scene;

            // Earlier in scene order than the items: a switch from its frame step comes before theirs.
            switcher = scene.CreateObject("switcher").Add(new Switcher());

            arena = scene.CreateObject("arena");
            if (withRest)
            {
                Rest = arena.Add(new ItemRest());
            }

            for (int i = 0; i < 2; i++)
            {
                SceneObject item = scene.CreateObject("item " + i);
                item.Transform.Position = new Vector3(-19870f + i, 336.621f, -760f);
                Items.Add(item.Add(ArenaBuilder.EmojiAnimation()));
            }

            host.Step();
        }

        public ItemRest? Rest { get; }

        public List<AnimationScript> Items { get; } = [];

        public void Run(int frames, int hideAt = -1, int showAt = -1)
        {
            for (int f = 0; f < frames; f++)
            {
                bool? active = f == hideAt ? false : f == showAt ? true : null;
                if (active != null)
                {
                    switcher.Arena = arena;
                    switcher.Active = active.Value;
                    switch (when)
                    {
                        case Switch.BetweenFrames:
                            switcher.Flip();
                            break;
                        case Switch.AfterTheItemsStep:
                            switcher.Invoke(nameof(Switcher.Flip), 0f);
                            break;
                        default:
                            switcher.InUpdate = true;
                            break;
                    }
                }

                host.Step(FrameTimes[frame++ % FrameTimes.Length]);
            }
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>Shows or hides the arena, at once, from a delayed call or from its next frame step.</summary>
    internal sealed class Switcher : Behaviour
    {
        public SceneObject? Arena { get; set; }

        public bool Active { get; set; }

        public bool InUpdate { get; set; }

        public void Flip() => Arena?.SetActive(Active);

        protected override void Update()
        {
            if (InUpdate)
            {
                InUpdate = false;
                Flip();
            }
        }
    }
}
