/*
 * Loads one dating or office level through the game's level builder and records what the running
 * story does with it. Build starts the load; the builder calls back into BuildSet, which creates
 * the cameras, characters and marks with the small helpers, lets the caller add its story script,
 * and returns the set. Build then picks the manager, labels and arena out of the finished scene
 * into the fixture's properties. Once the load has returned, it attaches the log sink and the
 * handlers that append texts and finished games, stamped with the host's time, to the fixture's
 * lists.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Fixtures;

/// <summary>The scene of a story set: what the level scenes hold for the stories, built as the game builds a level.</summary>
internal sealed partial class StoryFixture
{
    private static SceneObject AddCamera(Scene scene, string name, Vector3 position, string tag, float depth)
    {
        SceneObject item = scene.CreateObject(name);
        item.Tag = tag;
        item.Transform.Position = position;
        item.Add(new Camera { FieldOfView = 40f, Depth = depth });
        return item;
    }

    /// <summary>
    /// Without angles the mark keeps the rotation a new object has; in this set CamPosition5 alone
    /// passes them.
    /// </summary>
    private static Transform Mark(Scene scene, string name, Vector3 position, Vector3? euler = null)
    {
        SceneObject item = scene.CreateObject(name);
        item.Transform.Position = position;
        if (euler is Vector3 angles)
        {
            item.Transform.Rotation = Rotations.FromEuler(angles);
        }

        return item.Transform;
    }

    /// <summary>
    /// The object is created under the parent, so hiding that environment hides the character too.
    /// </summary>
    private static SceneObject Character(Scene scene, string name, SceneObject parent, Vector3 position, AnimationState animation)
    {
        SceneObject item = scene.CreateObject(name, parent);
        item.Transform.Position = position;
        item.Add(animation);
        return item;
    }

    /// <summary>
    /// Level 1 gives the dating scene and reactions; any other number gives the office ones.
    /// </summary>
    private void Build(int level, StorySetup setup, Action<Scene> addStory)
    {
        Host.Engine.LoadScene(level == 1 ? "dating" : "office", scene =>
        {
            // The level as the game builds one, with the setup's goal, this set's places and characters, and
            // the level's own interface and arena (no items lie in it).
            var tuning = new LevelTuning { MaxLimited = setup.MaxLimited, GenerateNumber = 0 };
            var row = new LevelRow(-1, scene.Name, tuning, level == 1 ? DatingData.Reactions : OfficeData.Reactions, static (_, _) => { });
            LevelBuilder.Build(scene, row, s => BuildSet(s, level, addStory));

            var managers = new List<GameManager>();
            scene.FindAll(managers);
            // Takes the last manager found, so an empty list would throw here.
            Manager = managers[^1];
            // The row was built with -1, so the level's real number has to be written onto the
            // manager afterwards.
            Manager.currentLevelNumber = level;
            Bubble = Manager.bubbleSpeech;
            Dialogue = Manager._DailugeText;
            // Set before the TextChanged handler is attached, so this starting text is not entered
            // in DialogueTexts.
            Dialogue.Text = SceneDialogueText;
            Title = Manager._TitleText;
            Fade = Manager.fadeImage.SceneObject;
            Environment2 = Manager.enviroment2;
            Arena = Environment2.GetInChildren<Enviroment2Controller>()!;
        });

        Host.Engine.Log.AddSink(Log);
        Host.Engine.Events.TextChanged += label =>
        {
            if (label == Dialogue)
            {
                DialogueTexts.Add((Host.Time, label.Text));
            }
            else if (label == Title)
            {
                TitleTexts.Add((Host.Time, label.Text));
            }
        };
        Host.Engine.Analytics.Called += _ =>
        {
            // The handler ignores its argument and reads the newest entry of the list, which
            // relies on the event being stored before Called is raised.
            AnalyticsEvent sent = Host.Engine.Analytics.Events[^1];
            if (sent.Kind == AnalyticsEventKind.GameFinished)
            {
                Finishes.Add((Host.Time, sent.Completed, sent.Score));
            }
        };
    }

    /// <summary>
    /// Runs while LevelBuilder.Build is still working, before Build has assigned Manager, Dialogue
    /// and Arena.
    /// </summary>
    private StorySet BuildSet(Scene scene, int level, Action<Scene> addStory)
    {
        Environment1 = scene.CreateObject("enviroment1");
        StoryCamera = AddCamera(scene, "Main Camera", new Vector3(0f, 1.6f, -10f), Camera.MainCameraTag, 0f);
        SceneObject camera2 = AddCamera(scene, "Camera2", new Vector3(0f, 5f, -10f), "Untagged", 0f);

        // The heroine's defaults differ from what the stories write, so a restart and the writes
        // that follow it can be told apart.
        Heroine = Character(scene, "Perla", Environment1, Vector3.Zero, new AnimationState()
            .DefineBool(CharacterParameters.IsPass, true)
            .DefineBool(CharacterParameters.IsFail, true)
            .DefineFloat(CharacterParameters.MoveSpeed)
            .DefineLayers(4, 0.5f, 0.5f, 0.5f, 0.5f));
        Second = Character(scene, level == 1 ? "Boyfriend" : "Boss", Environment1, new Vector3(2f, 0f, 1f), new AnimationState()
            .DefineBool(CharacterParameters.IsPass)
            .DefineBool(CharacterParameters.IsFail)
            .DefineFloat(CharacterParameters.MoveSpeed)
            .DefineLayers(4));

        // Slightly tilted, so a turn that reads quaternion components differs from one that reads angles.
        Second.Transform.Rotation = Rotations.FromEuler(8f, 30f, 12f);

        // No two marks share a position, so where a camera or character ends up tells which mark
        // was used; the walking marks lie at height 0, the camera marks at 1 or above.
        var marks = new StoryMarks(
            CamStartPose: Mark(scene, "camStartPose", new Vector3(0.5f, 1.7f, -7f)),
            CamPosition1: Mark(scene, "camPosition1", new Vector3(-2f, 1f, -12f)),
            CamPosition2: Mark(scene, "camPosition2", new Vector3(3f, 1.8f, -6f)),
            CamPosition3: Mark(scene, "camPosition3", new Vector3(-4f, 2f, -9f)),
            CamPosition4: Mark(scene, "camPosition4", new Vector3(7f, 3f, -3f)),
            CamPosition5: Mark(scene, "camPosition5", new Vector3(6f, 1.5f, 2f), new Vector3(10f, 40f, 20f)),
            HeroineWalk: Mark(scene, "gMovePosiotn", new Vector3(-6f, 0f, 3f)),
            BoyWalk: Mark(scene, "BoyMovePosition", new Vector3(4f, 0f, 2f)),
            BoyWalk2: Mark(scene, "BoyMovePosition2", new Vector3(9f, 0f, -4f)),
            NewBoyWalk: Mark(scene, "NewBoyMovePosition", new Vector3(1f, 0f, 5f)));
        // Called after the characters, story camera and marks exist, so a story script added here
        // can already use Heroine, Second and StoryCamera.
        addStory(scene);
        return new StorySet(Environment1, Heroine, Second, StoryCamera, camera2, marks, new Speakers(Second, []));
    }
}
