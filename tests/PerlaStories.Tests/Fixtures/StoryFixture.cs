using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Fixtures;

/// <summary>
/// A story level built by the game's level builder: this fixture's story set (story script, characters,
/// cameras and marks) with the level's own game manager, interface and arena (no items in it). Runs on 0.01 s frames, so every wait and
/// tween of the stories ends exactly on a frame. Records the dialogue and title texts, log lines and
/// game-finished events with their game times.
/// </summary>
internal sealed partial class StoryFixture
{
    public const float FrameTime = 0.01f;

    /// <summary>Half a frame: the tolerance of a time read off the 0.01 s frames.</summary>
    public const double TimeTolerance = 0.004;

    private StoryFixture(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public GameManager Manager { get; private set; } = null!;

    public OfficeData? Office { get; private set; }

    public DatingData? Dating { get; private set; }

    /// <summary>The level's story script.</summary>
    public Behaviour Story => Office ?? (Behaviour)Dating!;

    public SceneObject Bubble { get; private set; } = null!;

    public TextLabel Dialogue { get; private set; } = null!;

    public TextLabel Title { get; private set; } = null!;

    public SceneObject StoryCamera { get; private set; } = null!;

    public SceneObject Camera3 { get; private set; } = null!;

    public SceneObject Camera4 { get; private set; } = null!;

    public SceneObject Heroine { get; private set; } = null!;

    public SceneObject Second { get; private set; } = null!;

    public SceneObject? NewBoyfriend { get; private set; }

    public SceneObject? RedFlower { get; private set; }

    public SceneObject Environment1 { get; private set; } = null!;

    public SceneObject Environment2 { get; private set; } = null!;

    public SceneObject Fade { get; private set; } = null!;

    public Enviroment2Controller Arena { get; private set; } = null!;

    public AnimationState HeroineAnimation => Heroine.Get<AnimationState>()!;

    public AnimationState SecondAnimation => Second.Get<AnimationState>()!;

    public Camera StoryLens => StoryCamera.Get<Camera>()!;

    /// <summary>Log lines with their game times.</summary>
    public CaptureLogSink Log { get; } = new();

    /// <summary>Every change of the dialogue label's full text.</summary>
    public List<(double Time, string Text)> DialogueTexts { get; } = [];

    /// <summary>Every change of the title label's full text.</summary>
    public List<(double Time, string Text)> TitleTexts { get; } = [];

    /// <summary>Game-finished events: completed flag, score and game time.</summary>
    public List<(double Time, bool Completed, float Score)> Finishes { get; } = [];

    /// <summary>Text the dialogue label holds in the scene data, so a test can see whether it was touched.</summary>
    public const string SceneDialogueText = "(dialogue placeholder)";

    public static HeadlessHost NewHost() => new(frameTime: FrameTime);

    /// <summary>The office level (level 2) with three stages of dialogue.</summary>
    public static StoryFixture OfficeLevel(HeadlessHost host, string[] stage1, string[] stage2, string[] stage3, StorySetup? setup = null)
    {
        setup ??= new StorySetup();
        var fixture = new StoryFixture(host);
        fixture.Build(2, setup, scene =>
        {
            SceneObject holder = scene.CreateObject("OfficeData");
            fixture.Camera3 = AddCamera(scene, "Camera3", new Vector3(-1f, 1.5f, -4f), "Untagged", 1f);
            fixture.Camera4 = AddCamera(scene, "Camera4", new Vector3(1f, 1.5f, -4f), "Untagged", 2f);
            fixture.Office = holder.Add(new OfficeData
            {
                TitleText1 = setup.Title,
                DailougeText1 = stage1,
                DailougeText2 = stage2,
                DailougeText3 = stage3,
                Camera3 = fixture.Camera3,
                Camera4 = fixture.Camera4,
            });
        });
        return fixture;
    }

    /// <summary>The dating level (level 1) with two stages of dialogue.</summary>
    public static StoryFixture DatingLevel(HeadlessHost host, string[] stage1, string[] stage2, StorySetup? setup = null)
    {
        setup ??= new StorySetup();
        var fixture = new StoryFixture(host);
        fixture.Build(1, setup, scene =>
        {
            SceneObject holder = scene.CreateObject("DatingData");
            if (setup.WithRedFlower)
            {
                fixture.RedFlower = scene.CreateObject("RedFlower", fixture.Environment1);
                fixture.RedFlower.Transform.Position = new Vector3(2.5f, 0f, 1.5f);
                fixture.RedFlower.Add(new AnimationState().DefineBool("isOpen"));
                fixture.RedFlower.SetActive(setup.RedFlowerShown);
            }

            if (setup.WithNewBoyfriend)
            {
                fixture.NewBoyfriend = scene.CreateObject("NewBoyfriend", fixture.Environment1);
                // Standing higher than his walking points, so facing them level differs from looking straight at them.
                fixture.NewBoyfriend.Transform.Position = new Vector3(8f, 0.6f, 8f);
                fixture.NewBoyfriend.Add(new AnimationState().DefineBool("isPass"));
                fixture.NewBoyfriend.SetActive(setup.NewBoyfriendActive);
            }

            fixture.Dating = holder.Add(new DatingData
            {
                RedFlower = fixture.RedFlower,
                newBoyFirend = fixture.NewBoyfriend,
                TitleText1 = setup.Title,
                DailougeText1 = stage1,
                DailougeText2 = stage2,
            });
        });
        return fixture;
    }

    /// <summary>Runs the level's opening until the game manager's zoom hands over to StatMsg(); returns that time.</summary>
    public double RunUntilStatMsg()
    {
        Host.RunUntil(() => Story.IsInvoking("loadlevelData"), 3, "the opening zoom to end and StatMsg() to schedule the first line");
        return Host.Time;
    }

    /// <summary>Runs until the dialogue label's full text becomes <paramref name="line"/> after now; returns that time.</summary>
    public double RunUntilDialogue(string line, double maxSeconds = 30)
    {
        int seen = DialogueTexts.Count;
        Host.RunUntil(() => IndexOfText(DialogueTexts, line, seen) >= 0, maxSeconds, $"the dialogue line \"{line}\"");
        return DialogueTexts[IndexOfText(DialogueTexts, line, seen)].Time;
    }

    /// <summary>Runs to the next hand-over to the arena and through the arena's reset; returns the time of the hand-over.</summary>
    public double EnterArena(double maxSeconds = 60)
    {
        int restarts = HeroineAnimation.Restarts;
        Host.RunUntil(() => HeroineAnimation.Restarts > restarts && Environment2.ActiveSelf, maxSeconds, "the hand-over to the arena");
        double handOver = Host.Time;

        // The arena's reset zooms its camera for 1 s and then grants the stage money.
        Host.RunFor(1.0);
        return handOver;
    }

    /// <summary>Ends the collection game as the arena does: the outcome flag, then ReturnFirstLevel(). Returns the time of the call.</summary>
    public double Return(ArenaOutcome outcome)
    {
        Manager.isPass = outcome == ArenaOutcome.Pass;
        Manager.isFail = outcome == ArenaOutcome.Fail;
        Manager.ReturnFirstLevel();
        return Host.Time;
    }

    /// <summary>Plays the dialogue of every stage before <paramref name="stage"/> and passes its game, then enters the arena of <paramref name="stage"/>.</summary>
    public double EnterArenaOfStage(int stage)
    {
        RunUntilStatMsg();
        double handOver = EnterArena();
        for (int s = 1; s < stage; s++)
        {
            Return(ArenaOutcome.Pass);
            handOver = EnterArena();
        }

        Assert.Equal(stage, Manager.levelNumber);
        return handOver;
    }

    /// <summary>Runs the clock until game time <paramref name="time"/>.</summary>
    public void RunUntilTime(double time) => Host.RunUntilTime(time);

    /// <summary>The dialogue texts recorded from <paramref name="from"/> on (inclusive), in order.</summary>
    public List<(double Time, string Text)> DialogueSince(double from)
    {
        var since = new List<(double Time, string Text)>();
        foreach ((double time, string text) in DialogueTexts)
        {
            if (time >= from - TimeTolerance)
            {
                since.Add((time, text));
            }
        }

        return since;
    }

    /// <summary>Number of times the dialogue label's text became <paramref name="line"/>.</summary>
    public int TimesShown(string line)
    {
        int count = 0;
        foreach ((double _, string text) in DialogueTexts)
        {
            if (text == line)
            {
                count++;
            }
        }

        return count;
    }

    public static void AssertTime(double expected, double actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= TimeTolerance, $"{what}: expected at t={expected:0.000}, happened at t={actual:0.000}.");

    /// <summary>Asserts the texts came in this order, each at its time.</summary>
    public static void AssertTimeline(IReadOnlyList<(double Time, string Text)> expected, IReadOnlyList<(double Time, string Text)> actual)
    {
        string Show(IReadOnlyList<(double Time, string Text)> texts) =>
            string.Join(", ", texts.Select(e => $"t={e.Time:0.000} \"{e.Text}\""));
        Assert.True(expected.Count == actual.Count, $"expected [{Show(expected)}], was [{Show(actual)}]");
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(
                expected[i].Text == actual[i].Text && Math.Abs(expected[i].Time - actual[i].Time) <= TimeTolerance,
                $"expected [{Show(expected)}], was [{Show(actual)}]");
        }
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>Asserts two rotations are the same turn (within a tenth of a degree).</summary>
    public static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        float degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(degrees < 0.1f, $"rotations differ by {degrees:0.###} degrees");
    }

    private static int IndexOfText(List<(double Time, string Text)> texts, string line, int from)
    {
        for (int i = from; i < texts.Count; i++)
        {
            if (texts[i].Text == line)
            {
                return i;
            }
        }

        return -1;
    }
}
