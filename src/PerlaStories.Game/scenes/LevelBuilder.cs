using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.scenes;

/// <summary>The story set of a level: what the game manager needs from it.</summary>
internal sealed record StorySet(
    SceneObject Enviroment1,
    SceneObject Heroine,
    SceneObject SecondCharacter,
    SceneObject StoryCamera,
    SceneObject SpareCamera,
    StoryMarks Marks,
    Speakers Speakers);

/// <summary>Who says each line the story can show in its bubble; any other text is the narrator's.</summary>
internal sealed record Speakers(SceneObject Narrator, IReadOnlyList<(string Line, SceneObject Speaker)> Lines);

/// <summary>The camera marks and walking points of a story set.</summary>
internal sealed record StoryMarks(
    Transform CamStartPose,
    Transform CamPosition1,
    Transform CamPosition2,
    Transform CamPosition3,
    Transform CamPosition4,
    Transform CamPosition5,
    Transform HeroineWalk,
    Transform BoyWalk,
    Transform BoyWalk2,
    Transform NewBoyWalk);

/// <summary>Assembles a level scene: game manager first, then the story set, the arena and the interface.</summary>
internal static class LevelBuilder
{
    /// <summary>Builds the level; its number (which level this scene is) is its place in the catalogue's play order.</summary>
    public static void Build(Scene scene, LevelRow row, Func<Scene, StorySet> buildStorySet, ArenaPlan? plan = null, PlayerProgress? progress = null)
    {
        plan ??= ArenaPlan.Level;
        int level = scene.Engine.Scenes.Catalog.TryGet(scene.BuildIndex, out SceneCatalog.Entry entry) ? entry.LevelNumber : 0;
        var flow = new LevelFlow(row.Tuning, level, row.StageCount);

        // The game manager comes first in scene order: its creation step hides what the level starts without.
        SceneObject managerObject = scene.CreateObject("GameManager");
        var manager = new GameManager(flow)
        {
            Progress = progress ?? new PlayerProgress(),
            TotalPlayer = new SceneObject?[plan.Marks.Length],
            startColor = Palette.Hex(0xFFFFFF, 0f),
            endColor = Palette.Hex(0x000000),
        };
        managerObject.Add(manager);

        StorySet set = buildStorySet(scene);
        ArenaParts arena = ArenaBuilder.Build(scene, flow, plan);
        LessonOverlay.Build(scene, arena, flow, row.Outline, manager.Progress);
        StoryCanvas canvas = StoryCanvas.Build(scene, manager, row.Outline);
        presentation.SpeakerTail speakerTail = canvas.Bubble.Add(new presentation.SpeakerTail
        {
            dialogue = canvas.Dialogue,
            tail = canvas.Bubble.Require<SpeechTail>(),
            narrator = set.Speakers.Narrator,
            lines = [.. set.Speakers.Lines.Select(l => l.Line)],
            speakers = [.. set.Speakers.Lines.Select(l => l.Speaker)],
        });
        canvas.Dialogue.SceneObject.Require<presentation.TypingBlips>().speakers = speakerTail;
        canvas.Title.SceneObject.Add(new presentation.HideWhileActive { label = canvas.Title, other = arena.Enviroment2 });

        // Every scene starts the social SDK, so a run that begins at a level has it too (the engine itself
        // stops the game while the window is hidden; the SDK's hide/show callback is told as well).
        scene.CreateObject("SocialSdk").Add(new services.FBInitialize());
        scene.Ui.ClickCue = sound.GameSounds.Click;

        SceneObject popUps = scene.CreateObject("PopUps");
        var floatingText = new FloatingTextService();
        popUps.Add(floatingText);
        // Big enough to read at a glance: coloured text in a dark outline, which stands out from the light mat
        // and from a yellow or a red emoji alike (the renderer adds a soft shadow).
        floatingText.SetStyle("default", new FloatingTextStyle { DisplayText = "+1", FontSize = 58f, Color = Palette.HappyFace, OutlineColor = Palette.Ink });

        manager.bubbleSpeech = canvas.Bubble;
        manager.levelFailPanel = canvas.FailPanel;
        manager.levelCompletedPanel = canvas.CompletedPanel;
        manager.level1Canvas = arena.Level1Canvas;
        manager.gCharacter = set.Heroine;
        manager.bCharacter = set.SecondCharacter;
        manager.moneyfx = arena.MoneyFx;
        manager.instatiateFx = arena.MoneyFx;
        manager.camStartPose = set.Marks.CamStartPose;
        manager.gMovePosiotn = set.Marks.HeroineWalk;
        manager.BoyMovePosition = set.Marks.BoyWalk;
        manager.BoyMovePosition2 = set.Marks.BoyWalk2;
        manager.NewBoyMovePosition = set.Marks.NewBoyWalk;
        manager.camPosition1 = set.Marks.CamPosition1;
        manager.camPosition2 = set.Marks.CamPosition2;
        manager.camPosition3 = set.Marks.CamPosition3;
        manager.camPosition4 = set.Marks.CamPosition4;
        manager.camPosition5 = set.Marks.CamPosition5;
        manager._DailugeText = canvas.Dialogue;
        manager._TitleText = canvas.Title;
        manager.fadeImage = canvas.Fade;
        manager.camera1 = set.StoryCamera;
        manager.camera2 = set.SpareCamera;
        manager.enviroment1 = set.Enviroment1;
        manager.enviroment2 = arena.Enviroment2;
    }

    /// <summary>The story camera and the unused second story camera.</summary>
    public static (SceneObject Story, SceneObject Spare) StoryCameras(Scene scene, Transform start, Vector3 euler, Vector4 sky)
    {
        SceneObject story = SceneKit.CameraObject(scene, "camera1", null, start.Position, euler,
            new Camera { FieldOfView = 30f, Depth = 0f, Near = 0.1f, Far = 200f, Background = sky }, main: true);
        SceneObject spare = SceneKit.CameraObject(scene, "camera2", null, start.Position, euler,
            new Camera { FieldOfView = 30f, Depth = 0.5f, Near = 0.1f, Far = 200f, Background = sky });
        return (story, spare);
    }
}
