using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>The story's interface: speech bubble, title, fade image and the two outcome panels.</summary>
internal sealed record StoryCanvas(
    SceneObject Bubble,
    TextLabel Dialogue,
    TextLabel Title,
    UiImage Fade,
    SceneObject FailPanel,
    SceneObject CompletedPanel)
{
    public static StoryCanvas Build(Scene scene, GameManager manager)
    {
        SceneObject root = FullRect(scene, "StoryInterface", null);

        // The speech bubble grows from nothing each time a story shows it.
        SceneObject bubble = RectAt(scene, "bubbleSpeech", root, new Vector2(270f, 290f), new Vector2(470f, 180f));
        Image(bubble, Palette.White, 18f, "bubble");
        bubble.Add(new SpeechTail());
        bubble.Add(new BubbleScripts());
        SceneObject dialogueRect = Rect(scene, "_DailugeText", bubble, Vector2.Zero, Vector2.Zero, new Vector2(24f, 24f), new Vector2(422f, 132f));
        TextLabel dialogue = Label(dialogueRect, string.Empty, 26f, Palette.Ink, bold: false, rich: true);
        dialogue.Text = string.Empty;
        dialogueRect.Add(new TypingBlips { label = dialogue });
        bubble.Add(new BackdropWhileText { label = dialogue, alpha = 1f });
        bubble.SetActive(false);

        SceneObject titleRect = RectAt(scene, "_TitleText", root, new Vector2(270f, 90f), new Vector2(510f, 96f));
        TextLabel title = Label(titleRect, string.Empty, 34f, Palette.White, bold: true, outline: Palette.Ink, rich: true);

        SceneObject failPanel = OutcomePanel(scene, root, "levelFailPanel", "level_failed", "LEVEL FAILED", Palette.Failed, manager);
        SceneObject completedPanel = OutcomePanel(scene, root, "levelCompletedPanel", "level_completed", "LEVEL COMPLETED!", Palette.Completed, manager);

        SceneObject fadeRect = FullRect(scene, "fadeImage", root);
        UiImage fade = Image(fadeRect, new Vector4(0f, 0f, 0f, 0f));
        fadeRect.SetActive(false);

        // Drawn just over the fade: keeps its black on, when the story hides it early, until the next shot is framed.
        SceneObject holdRect = FullRect(scene, "fade hold", root);
        Image(holdRect, new Vector4(0f, 0f, 0f, 0f));
        fadeRect.Add(new FadeOnShow { hold = holdRect.Add(new FadeHold()) });

        return new StoryCanvas(bubble, dialogue, title, fade, failPanel, completedPanel);
    }

    private static SceneObject OutcomePanel(Scene scene, SceneObject root, string name, string traceName, string heading, Vector4 color, GameManager manager)
    {
        SceneObject panel = Rect(scene, name, root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiRect.CanvasWidth, UiRect.CanvasHeight));
        panel.Add(new Panel { TraceName = traceName });
        // Centred on the panel's own centre, about which the panel grows, so the dim can undo its scale.
        SceneObject dim = Rect(scene, name + " dim", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiRect.CanvasWidth, UiRect.CanvasHeight));
        dim.Require<UiRect>().BlocksPointer = true;
        Image(dim, Palette.Dim);

        // The dim covers the canvas from the first frame and darkens as the card grows in (it does not grow with it).
        dim.Add(new FullScreenDim { alpha = Palette.Dim.W });

        // The card is opaque: nothing of the arena or the story reads through it. It sits a little below the
        // middle, clear of the speech bubble and of the arena's "TIME OUT" above it.
        SceneObject card = RectAt(scene, name + " card", panel, new Vector2(270f, 565f), new Vector2(440f, 380f));
        Image(card, Palette.White, 18f);
        Label(RectAt(scene, name + " heading", card, new Vector2(220f, 80f), new Vector2(400f, 70f)), heading, 40f, color, bold: true);
        Image(RectAt(scene, name + " face", card, new Vector2(220f, 175f), new Vector2(90f, 90f)), Palette.White, 45f, traceName == "level_failed" ? Icons.Angry : Icons.Happy);
        Button restart = SceneKit.Button(scene, "Restart", card, new Vector2(115f, 300f), new Vector2(180f, 72f), Palette.ButtonWarm, "RESTART", 26f, manager, nameof(GameManager.RestartLevel));
        Button next = SceneKit.Button(scene, "NextLevel", card, new Vector2(325f, 300f), new Vector2(180f, 72f), Palette.ButtonCool, "NEXT LEVEL", 26f, manager, nameof(GameManager.LoadNextLevel));

        // The main button, the one Space and Enter press: try again after a failure, go on after a success.
        bool failed = traceName == "level_failed";
        KeyHints.OnCard(scene, restart, new Vector2(90f, 92f), main: failed, Key.R, Key.PadWest);
        KeyHints.OnCard(scene, next, new Vector2(90f, 92f), main: !failed, Key.N, Key.PadNorth);

        // Grows in from the centre when shown.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        return panel;
    }
}
