using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Fixtures;

/// <summary>The scene of a story set: what the level scenes hold for the stories, and a minimal arena.</summary>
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

    private static SceneObject Character(Scene scene, string name, SceneObject parent, Vector3 position, AnimationState animation)
    {
        SceneObject item = scene.CreateObject(name, parent);
        item.Transform.Position = position;
        item.Add(animation);
        return item;
    }

    private static TextLabel Label(Scene scene, string name, SceneObject? parent = null)
    {
        SceneObject item = scene.CreateObject(name, parent);
        return item.Add(new TextLabel());
    }

    private void Build(int level, StorySetup setup, Action<Scene> addStory)
    {
        Host.Engine.LoadScene(level == 1 ? "dating" : "office", scene =>
        {
            // The game manager comes first in scene order: its creation step hides the arena before
            // anything in it wakes, as in the level scenes.
            SceneObject managerObject = scene.CreateObject("GameManager");
            Environment1 = scene.CreateObject("enviroment1");
            Environment2 = scene.CreateObject("enviroment2");

            StoryCamera = AddCamera(scene, "Main Camera", new Vector3(0f, 1.6f, -10f), Camera.MainCameraTag, 0f);
            SceneObject camera2 = AddCamera(scene, "Camera2", new Vector3(0f, 5f, -10f), "Untagged", 0f);

            // The heroine's defaults differ from what the stories write, so a restart and the writes
            // that follow it can be told apart.
            Heroine = Character(scene, "Perla", Environment1, Vector3.Zero, new AnimationState()
                .DefineBool("isPass", true)
                .DefineBool("isFail", true)
                .DefineFloat("MoveSpeed")
                .DefineLayers(4, 0.5f, 0.5f, 0.5f, 0.5f));
            Second = Character(scene, level == 1 ? "Boyfriend" : "Boss", Environment1, new Vector3(2f, 0f, 1f), new AnimationState()
                .DefineBool("isPass")
                .DefineBool("isFail")
                .DefineFloat("MoveSpeed")
                .DefineLayers(4));

            // Slightly tilted, so a turn that reads quaternion components differs from one that reads angles.
            Second.Transform.Rotation = Rotations.FromEuler(8f, 30f, 12f);

            Bubble = scene.CreateObject("bubbleSpeech");
            Bubble.Add(new BubbleScripts());
            Dialogue = Label(scene, "_DailugeText", Bubble);
            Dialogue.Text = SceneDialogueText;
            Title = Label(scene, "_TitleText");

            SceneObject fadeObject = scene.CreateObject("fadeImage");
            Fade = fadeObject;
            UiImage fade = fadeObject.Add(new UiImage());

            SceneObject failPanel = scene.CreateObject("levelFailPanel");
            SceneObject completedPanel = scene.CreateObject("levelCompletedPanel");
            SceneObject canvas = scene.CreateObject("level1Canvas");
            SceneObject moneyfx = scene.CreateObject("moneyfx");

            Manager = managerObject.Add(new GameManager
            {
                TotalPlayer = new SceneObject?[6],
                bubbleSpeech = Bubble,
                levelFailPanel = failPanel,
                levelCompletedPanel = completedPanel,
                level1Canvas = canvas,
                gCharacter = Heroine,
                bCharacter = Second,
                moneyfx = moneyfx,
                camStartPose = Mark(scene, "camStartPose", new Vector3(0.5f, 1.7f, -7f)),
                gMovePosiotn = Mark(scene, "gMovePosiotn", new Vector3(-6f, 0f, 3f)),
                BoyMovePosition = Mark(scene, "BoyMovePosition", new Vector3(4f, 0f, 2f)),
                BoyMovePosition2 = Mark(scene, "BoyMovePosition2", new Vector3(9f, 0f, -4f)),
                NewBoyMovePosition = Mark(scene, "NewBoyMovePosition", new Vector3(1f, 0f, 5f)),
                camPosition1 = Mark(scene, "camPosition1", new Vector3(-2f, 1f, -12f)),
                camPosition2 = Mark(scene, "camPosition2", new Vector3(3f, 1.8f, -6f)),
                camPosition3 = Mark(scene, "camPosition3", new Vector3(-4f, 2f, -9f)),
                camPosition4 = Mark(scene, "camPosition4", new Vector3(7f, 3f, -3f)),
                camPosition5 = Mark(scene, "camPosition5", new Vector3(6f, 1.5f, 2f), new Vector3(10f, 40f, 20f)),
                _DailugeText = Dialogue,
                _TitleText = Title,
                currentLevelNumber = level,
                MaxLimited = setup.MaxLimited,
                fadeImage = fade,
                camera1 = StoryCamera,
                camera2 = camera2,
                enviroment1 = Environment1,
                enviroment2 = Environment2,
            });

            BuildArena(scene);
            addStory(scene);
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
            AnalyticsEvent sent = Host.Engine.Analytics.Events[^1];
            if (sent.Kind == AnalyticsEventKind.GameFinished)
            {
                Finishes.Add((Host.Time, sent.Completed, sent.Score));
            }
        };
    }

    private void BuildArena(Scene scene)
    {
        SceneObject arena = Environment2;
        SceneObject Slider(string name)
        {
            SceneObject slider = scene.CreateObject(name, arena);
            slider.Add(new UiImage { Filled = true, FillAmount = 0f });
            return slider;
        }

        SceneObject Indicator(string name)
        {
            SceneObject indicator = scene.CreateObject(name, arena);
            Label(scene, name + "Count", indicator);
            return indicator;
        }

        var marks = new SceneObject[6];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = scene.CreateObject("instatiatePos" + i, arena);
            marks[i].Transform.Position = new Vector3(-19870f + i, 336.621f, -760f);
        }

        SceneObject levelCamera = scene.CreateObject("levelCamera", arena);
        levelCamera.Transform.Position = new Vector3(-19872f, 350f, -770f);
        levelCamera.Add(new Camera { Orthographic = true, OrthographicSize = 10f });
        levelCamera.Add(new CameraFollow());

        SceneObject controllerObject = scene.CreateObject("Enviroment2Controller", arena);
        Arena = controllerObject.Add(new Enviroment2Controller(Manager.Flow)
        {
            APointSlider1 = Slider("APointSlider1"),
            BPointSlider2 = Slider("BPointSlider2"),
            iteamPanel = scene.CreateObject("iteamPanel", arena),
            sticCharacter = new Prefab("carrier", s => s.CreateObject("carrier")),
            levelCamera = levelCamera,
            JoyStic = scene.CreateObject("JoyStic", arena),
            happyEmoji = Indicator("happyEmoji"),
            hangryEmoji = Indicator("hangryEmoji"),
            instatiatePos = marks,
            totalPrice = 600,
            DisplayMsg = Label(scene, "DisplayMsg", arena),
            DisplayCountDown = Label(scene, "DisplayCountDown", arena),
        });

        scene.CreateObject("GameTimer", arena).Add(new GameTimer(Manager.Flow)
        {
            timeText = Label(scene, "timeText", arena),
            countDownText = Label(scene, "countDownText", arena),
        });

        SceneObject bar = scene.CreateObject("BarA", arena);
        bar.Tag = ItemKinds.Happy.BarTag!;
        bar.Add(new BarController(Manager.Flow)
        {
            startPositon = scene.CreateObject("barStart", arena).Transform,
            endPosition = scene.CreateObject("barEnd", arena).Transform,
            targetTextDisplay = Label(scene, "barTarget", arena),
            startFx = scene.CreateObject("barFx", arena),
        });
    }
}
