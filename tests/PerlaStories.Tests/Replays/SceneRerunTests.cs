using System.Globalization;
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Replays;

public sealed class SceneRerunTests
{
    // Everything a frame of the probe depends on: the random generator, the input, the clock and the fixed steps.
    internal sealed class Walker : Behaviour
    {
        public int Frames;
        public double Sum;
        public string Seen = string.Empty;

        protected override void Start() => Sum = Engine.Random.Value;

        protected override void FixedUpdate() => Sum += 0.001 * Engine.Random.Range(0, 7);

        protected override void Update()
        {
            Frames++;
            Sum = (Sum * 1.000001) + Engine.Random.Value + Input.Pointer.Position.X + (Input.KeyHeld(Key.Space) ? 3 : 0) + Time.DeltaTime;
            if (Input.KeyPressed(Key.R))
            {
                Seen += "R" + Frames.ToString(CultureInfo.InvariantCulture) + " ";
                Log.Write("R at " + Frames.ToString(CultureInfo.InvariantCulture));
                Sound.Play(Cue);
            }
        }
    }

    private static readonly SoundCue Cue = new("tap");
    private static readonly SoundCue Tune = new("tune", SoundCueKind.Loop);

    public static TheoryData<bool> LoadKinds => new() { true, false };

    [Theory]
    [MemberData(nameof(LoadKinds))]
    public void A_scene_played_again_stands_as_it_stood_then_and_goes_on_the_same_way(bool loadedInAFrame)
    {
        using var host = NewHost(loadedInAFrame);
        host.Step();
        for (int i = 0; i < 40; i++)
        {
            Play(host, i);
        }

        Walker first = host.Scene.Require<Walker>();
        (double Sum, int Frames) then = (first.Sum, first.Frames);
        var after = new List<double>();
        for (int i = 40; i < 70; i++)
        {
            Play(host, i);
            after.Add(host.Scene.Require<Walker>().Sum);
        }

        (double Sum, int Frames)? replayed = null;
        host.Engine.Events.SceneReplayed += (scene, _) => replayed = (scene.Require<Walker>().Sum, scene.Require<Walker>().Frames);
        host.Engine.Rerun.Request(scene => scene.Require<Walker>().Frames == then.Frames);

        // The same input as after that frame gives the same frames again, from a new scene.
        for (int i = 40; i < 70; i++)
        {
            Play(host, i);
            Assert.Equal(after[i - 40], host.Scene.Require<Walker>().Sum);
        }

        Assert.Equal(then, replayed);
        Assert.NotSame(first, host.Scene.Require<Walker>());
    }

    [Fact]
    public void Logging_a_long_scene_with_input_every_frame_allocates_nothing()
    {
        // Thirty thousand frames (over eight minutes at 60 a second) with a pointer move in each: the log
        // holds them without growing its lists. A growing log allocates on every try; the runtime's own
        // one-off work (a method compiled again while the loop runs) does not come back, so the least of
        // three tries is the log's.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            least = Math.Min(least, LogThirtyThousandFrames());
        }

        Assert.Equal(0, least);
    }

    private static long LogThirtyThousandFrames()
    {
        var catalog = new SceneCatalog().Add(3, "still", scene => scene.CreateObject("nothing"));
        using var host = new HeadlessHost(new EngineOptions { Seed = 9, Catalog = catalog });
        host.Engine.LoadScene("still", catalog.Entries[0].Build);
        void Frame(int i)
        {
            host.Input.PointerMove(new Vector2(i % 7, i % 3));
            host.Step();
        }

        long bytes = Allocations.SteadyBytes(Frame, warmupFrames: 60, windowFrames: 29_940, windows: 1);

        Assert.Equal(30_000, host.Engine.Rerun.FramesLogged);
        Assert.True(host.Engine.Rerun.IsAvailable);
        return bytes;
    }

    [Fact]
    public void Nothing_of_the_frames_played_again_is_seen_or_heard_but_the_music_they_leave()
    {
        using var host = NewHost(loadedInFrame: true);
        var trace = new List<string>();
        using var tracing = new EngineTrace(host.Engine, trace.Add);
        host.Step();
        for (int i = 0; i < 20; i++)
        {
            Play(host, i);
        }

        host.Engine.Sound.Play(Tune);
        host.Engine.Sound.Play(new SoundCue("panel tune", SoundCueKind.Loop));
        int shown = trace.Count;

        host.Engine.Rerun.Request(scene => scene.Require<Walker>().Frames == 15);
        host.Step();

        // The key presses of frames 2, 7 and 12 happened again unheard; the tune the scene asked for at its start comes back.
        Assert.Equal("R2 R7 R12 ", host.Scene.Require<Walker>().Seen);
        Assert.Equal(["sound panel tune", "sound tune", "scene 3 probe played again to frame 15"], trace.Skip(shown - 1).Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void Past_the_logged_frames_the_scene_plays_on_without_input_to_the_moment_asked_for()
    {
        using var host = NewHost(loadedInFrame: false);
        host.Input.KeyDown(Key.Space);
        for (int i = 0; i < 10; i++)
        {
            host.Step();
        }

        host.Input.KeyUp(Key.Space);
        host.Engine.Rerun.Request(scene => scene.Require<Walker>().Frames == 30);
        host.Input.PointerDown(new Vector2(5f, 6f));
        host.Step();

        // 30 frames played (10 logged, 20 more of 1/60 s), then this frame with the host's input: the key it let go, its pointer down.
        Assert.Equal(31, host.Scene.Require<Walker>().Frames);
        Assert.Equal(31, host.Engine.Rerun.FramesLogged);
        Assert.False(host.Engine.Input.KeyHeld(Key.Space));
        Assert.True(host.Engine.Input.Pointer.Held);
    }

    [Fact]
    public void After_the_frames_played_again_the_input_is_what_the_host_holds_now()
    {
        using var host = NewHost(loadedInFrame: true);
        host.Input.KeyDown(Key.Space);
        host.Input.PointerDown(new Vector2(5f, 6f));
        for (int i = 0; i < 10; i++)
        {
            host.Step();
        }

        host.Input.KeyUp(Key.Space);
        host.Input.PointerUp(new Vector2(5f, 6f));
        for (int i = 0; i < 10; i++)
        {
            host.Step();
        }

        // Back to frame 5, when Space and the pointer were held: the host holds neither now.
        host.Engine.Rerun.Request(scene => scene.Require<Walker>().Frames == 5);
        host.Step();

        Assert.Equal(6, host.Scene.Require<Walker>().Frames);
        Assert.False(host.Engine.Input.KeyHeld(Key.Space));
        Assert.False(host.Engine.Input.Pointer.Held);
    }

    private static void Play(HeadlessHost host, int i)
    {
        host.Input.PointerMove(new Vector2(i % 7, i % 3));
        if (i % 5 == 0)
        {
            host.Input.KeyDown(Key.R);
        }

        if (i % 5 == 1)
        {
            host.Input.KeyUp(Key.R);
        }

        if (i == 30)
        {
            host.Input.KeyDown(Key.Space);
        }

        host.Step(i % 4 == 0 ? 1f / 30f : 1f / 60f);
    }

    private static HeadlessHost NewHost(bool loadedInFrame)
    {
        var catalog = new SceneCatalog().Add(3, "probe", scene =>
        {
            scene.CreateObject("walker").Add(new Walker());
            scene.Engine.Sound.Play(Tune);
        });
        var host = new HeadlessHost(new EngineOptions { Seed = 9, Catalog = catalog });
        if (loadedInFrame)
        {
            host.Engine.Scenes.LoadScene(3);
        }
        else
        {
            host.Engine.LoadScene("probe", catalog.Entries[0].Build);
        }

        return host;
    }
}
