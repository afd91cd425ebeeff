using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.story;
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
    public static StoryCanvas Build(Scene scene, GameManager manager, IStoryOutline outline)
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

        SceneObject failPanel = OutcomePanel(scene, root, "levelFailPanel", "level_failed", "LEVEL FAILED", Palette.Failed, manager, outline);
        SceneObject completedPanel = OutcomePanel(scene, root, "levelCompletedPanel", "level_completed", "LEVEL COMPLETED!", Palette.Completed, manager, outline);

        SceneObject fadeRect = FullRect(scene, "fadeImage", root);
        UiImage fade = Image(fadeRect, new Vector4(0f, 0f, 0f, 0f));
        fadeRect.SetActive(false);

        // Drawn just over the fade: keeps its black on, when the story hides it early, until the next shot is framed.
        SceneObject holdRect = FullRect(scene, "fade hold", root);
        Image(holdRect, new Vector4(0f, 0f, 0f, 0f));
        fadeRect.Add(new FadeOnShow { hold = holdRect.Add(new FadeHold()) });

        // The mark of a story hurried on, top left where the story shows nothing, over the fade too.
        SceneObject fastForward = RectAt(scene, "FastForward", root, new Vector2(50f, 48f), new Vector2(72f, 44f));
        Image(fastForward, Palette.Band, 22f);
        RectAt(scene, "FastForward mark", fastForward, new Vector2(36f, 22f), new Vector2(34f, 22f)).Add(new UiSymbol { Kind = SymbolKind.FastForward, Color = Palette.White });
        fastForward.SetActive(false);
        root.Add(new StoryFastForward { mark = fastForward });

        return new StoryCanvas(bubble, dialogue, title, fade, failPanel, completedPanel);
    }

    private static SceneObject OutcomePanel(Scene scene, SceneObject root, string name, string traceName, string heading, Vector4 color, GameManager manager, IStoryOutline outline)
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
        bool failed = traceName == "level_failed";
        Label(RectAt(scene, name + " heading", card, new Vector2(220f, 66f), new Vector2(400f, 64f)), heading, 40f, color, bold: true);

        // How the level's last game went: the deciding bar's icon and count and the time left, and under
        // them, quieter, a completion before.
        UiImage resultIcon = Image(RectAt(scene, name + " result icon", card, new Vector2(54f, 112f), new Vector2(28f, 28f)), Palette.White, 14f, Icons.Happy);
        SceneObject resultRect = RectAt(scene, name + " result", card, new Vector2(246f, 112f), new Vector2(340f, 32f));
        TextLabel result = Label(resultRect, string.Empty, 24f, Palette.Ink, align: TextAlign.Left);
        TextLabel before = Label(RectAt(scene, name + " result before", card, new Vector2(246f, 141f), new Vector2(340f, 22f)), string.Empty, 18f, KeyHints.OnCardColor, align: TextAlign.Left);
        resultRect.Add(new ResultLine { label = result, before = before, icon = resultIcon, outline = outline, completed = !failed });

        SceneObject face = RectAt(scene, name + " face", card, new Vector2(220f, 196f), new Vector2(80f, 80f));
        Image(face, Palette.White, 40f, failed ? Icons.Angry : Icons.Happy);
        if (failed)
        {
            // A stage past the first can be played again from its shop, in the face's place.
            Button retry = SceneKit.Button(scene, "RetryStage", card, new Vector2(220f, 190f), new Vector2(300f, 64f), Palette.Completed, "RETRY STAGE", 26f, manager, nameof(GameManager.RetryStage));
            SceneObject hint = RectAt(scene, "RetryStage key", retry.SceneObject, new Vector2(150f, 82f), new Vector2(200f, 26f));
            retry.Shortcuts = [Key.E, Key.PadEast];
            Label(hint, KeyNames.Of(Key.E), 17f, KeyHints.OnCardColor, bold: true);
            retry.SceneObject.SetActive(false);
            card.Add(new RetryStageOffer { retry = retry.SceneObject, face = face });
        }

        Button restart = SceneKit.Button(scene, "Restart", card, new Vector2(115f, 300f), new Vector2(180f, 72f), Palette.ButtonWarm, "RESTART", 26f, manager, nameof(GameManager.RestartLevel));
        Button next = SceneKit.Button(scene, "NextLevel", card, new Vector2(325f, 300f), new Vector2(180f, 72f), Palette.ButtonCool, "NEXT LEVEL", 26f, manager, nameof(GameManager.LoadNextLevel));

        // The main button, the one Space and Enter press: try again after a failure, go on after a success.
        KeyHints.OnCard(scene, restart, new Vector2(90f, 92f), main: failed, Key.R, Key.PadWest);
        KeyHints.OnCard(scene, next, new Vector2(90f, 92f), main: !failed, Key.N, Key.PadNorth);

        // Grows in from the centre when shown.
        panel.Transform.LocalScale = Vector3.Zero;
        panel.SetActive(false);
        return panel;
    }
}
