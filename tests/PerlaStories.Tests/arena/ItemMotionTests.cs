using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.arena;

/// <summary>
/// Items that move alike share their motion, and a lying item's pose is written only when read: neither
/// may change where any item lies, to the last bit. Each case plays a crowd of items in one arena (with its
/// rest, so they share) and every item again on its own in an engine of its own, and compares the poses.
/// </summary>
public sealed class ItemMotionTests
{
    // Frame times of the headless game, then of a window (a paused frame among them).
    private static readonly float[] Steady = [1f / 60f];
    private static readonly float[] Varied = [1f / 60f, 0.021f, 0.013f, 0f, 1f / 30f, 0.0169f, 0.1f, 1f / 60f, 1f / 60f];

    /// <summary>What happens to one item of the crowd on its way.</summary>
    public enum Happening
    {
        /// <summary>It only lies.</summary>
        Nothing,

        /// <summary>It is read every frame (as the autopilot reads what it chases).</summary>
        ReadEveryFrame,

        /// <summary>It is turned from outside.</summary>
        TurnedFromOutside,

        /// <summary>Its spin is set anew.</summary>
        SpinChanged,

        /// <summary>It is moved from outside.</summary>
        MovedFromOutside,
    }

    [Theory]
    [InlineData(false, Happening.Nothing)]
    [InlineData(true, Happening.Nothing)]
    [InlineData(false, Happening.ReadEveryFrame)]
    [InlineData(true, Happening.TurnedFromOutside)]
    [InlineData(false, Happening.SpinChanged)]
    [InlineData(true, Happening.MovedFromOutside)]
    public void Items_sharing_a_motion_lie_exactly_where_items_stepping_alone_would(bool varied, Happening happening)
    {
        // One engine a thread: the crowd is played first, then each item alone.
        var together = Play(varied ? Varied : Steady, happening, only: -1);
        for (int i = 0; i < MadeAt.Length; i++)
        {
            var alone = Play(varied ? Varied : Steady, happening, only: i);
            foreach ((int frame, int item) key in alone.Keys)
            {
                Assert.Equal(alone[key], together[key]);
            }
        }
    }

    // Made at frames 0 (three together), 40, 41 and 200: more than a track keeps from its start later on.
    private static readonly int[] MadeAt = [0, 0, 0, 40, 41, 200];
    private const int Frames = ItemMotion.KeptSteps + 300;
    private const int Odd = 3;

    // Plays the crowd in an arena with its rest (only < 0), or item only on its own; the poses every 97 frames.
    private static Dictionary<(int Frame, int Item), (Vector3, Quaternion, Vector3, float)> Play(float[] times, Happening happening, int only)
    {
        var poses = new Dictionary<(int, int), (Vector3, Quaternion, Vector3, float)>();
        using var host = new HeadlessHost();
        if (only < 0)
        {
            host.Scene.CreateObject("arena").Add(new ItemRest());
        }

        var items = new AnimationScript?[MadeAt.Length];
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int i = 0; i < MadeAt.Length; i++)
            {
                if (MadeAt[i] == frame && (only < 0 || only == i))
                {
                    items[i] = Make(host.Scene, i);
                }
            }

            if (frame == 700 && items[Odd] != null)
            {
                Happen(items[Odd]!, happening);
            }

            host.Step(times[frame % times.Length]);
            if (happening == Happening.ReadEveryFrame && items[Odd] != null)
            {
                _ = items[Odd]!.Transform.Position;
            }

            if (frame % 97 == 0 || frame == Frames - 1)
            {
                for (int i = 0; i < items.Length; i++)
                {
                    if (items[i] != null)
                    {
                        poses[(frame, i)] = Pose(items[i]!);
                    }
                }
            }
        }

        return poses;
    }

    private static AnimationScript Make(Scene scene, int i)
    {
        SceneObject item = scene.CreateObject("item " + i);
        item.Transform.Position = new Vector3(-19870f + (i * 1.7f), 336.621f, -760f - (i * 0.9f));
        item.Transform.LocalScale = new Vector3(0.75f);
        return item.Add(ArenaBuilder.EmojiAnimation());
    }

    private static void Happen(AnimationScript item, Happening happening)
    {
        switch (happening)
        {
            case Happening.TurnedFromOutside:
                item.Transform.Rotate(new Vector3(0f, 13f, 0f));
                break;
            case Happening.SpinChanged:
                item.rotationSpeed = 1.5f;
                break;
            case Happening.MovedFromOutside:
                item.Transform.Position += new Vector3(0.25f, 0f, 0f);
                break;
        }
    }

    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale, float FloatSpeed) Pose(AnimationScript item) =>
        (item.Transform.LocalPosition, item.Transform.LocalRotation, item.Transform.LocalScale, item.floatSpeed);
}
