/*
 * Creates the lesson's interface pieces under one root rect on the arena's canvas and wires them,
 * with the arena's own parts, into a FirstArenaLesson. It looks up existing bars, signs,
 * indicators, stick and camera, so the arena must be fully built first; a bar without a kind or
 * sign, or a missing indicator, stops the build with a MissingWiringException. The pieces are all
 * made at position zero and handed to the lesson component.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.story;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>
/// Builds the first arena's lesson over the arena's interface: the faint stick and the hand, the arrow,
/// and the captions on dark pills ("Drag to move", "Stand still here to unload", each bar's reaction).
/// </summary>
internal static class LessonOverlay
{
    /// <summary>What each bar gives, under its sign, in the item kinds' order.</summary>
    public static readonly string[] BarReactions = ["Happy reaction", "Angry reaction"];

    private static readonly Vector2 CaptionSize = new(220f, 44f);

    /// <summary>
    /// Called by LevelBuilder right after the arena is built; the controller's JoyStic and
    /// levelCamera must already be set, since both are read here.
    /// </summary>
    public static FirstArenaLesson Build(Scene scene, ArenaParts arena, LevelFlow flow, IStoryOutline outline, PlayerProgress progress)
    {
        SceneObject canvas = arena.Level1Canvas;
        Enviroment2Controller controller = arena.Controller;
        (BarController[] bars, SceneObject puppet, float barHalfSize) = arena.Play;

        // Last in the arena's interface, so it draws over the world's labels and the stick, and under nothing of its own.
        SceneObject root = FullRect(scene, "Lesson", canvas);

        // The corner radius is half the side, 85 of 170 here and 35 of 70 for the handle, which
        // turns both squares into circles.
        SceneObject ghostBase = RectAt(scene, "Lesson stick", root, Vector2.Zero, new Vector2(170f, 170f));
        UiImage ghostBaseImage = Image(ghostBase, Palette.Hex(0xFFFFFF, 0.45f), 85f);
        SceneObject ghostHandle = RectAt(scene, "Lesson stick handle", root, Vector2.Zero, new Vector2(70f, 70f));
        UiImage ghostHandleImage = Image(ghostHandle, Palette.Hex(0xFFFFFF, 0.85f), 35f);
        SceneObject hand = RectAt(scene, "Lesson hand", root, Vector2.Zero, new Vector2(72f, 94f));
        UiSymbol handSymbol = hand.Add(new UiSymbol { Kind = SymbolKind.Hand, Color = Palette.White });

        UiRect dragCaption = Caption(scene, root, "Lesson drag", "Drag to move", CaptionSize);

        // The item kind wanted at stage 1 picks the arrow's colour: angry gives bar B's, and
        // anything else, null included, gives bar A's.
        ItemKind? wanted = StageResult.WantedAt(outline, 1);
        SceneObject arrow = RectAt(scene, "Lesson arrow", root, Vector2.Zero, new Vector2(84f, 56f));
        UiSymbol arrowSymbol = arrow.Add(new UiSymbol { Kind = SymbolKind.Arrow, Color = wanted == ItemKinds.Angry ? Palette.BarB : Palette.BarA });
        UiRect unloadCaption = Caption(scene, root, "Lesson unload", "Stand still here to unload", new Vector2(360f, 44f));

        // These three arrays run parallel to bars: index i means the same bar in each.
        var signs = new Transform[bars.Length];
        var counts = new Transform[bars.Length];
        var captions = new UiRect[bars.Length];
        for (int i = 0; i < bars.Length; i++)
        {
            BarController bar = bars[i];
            signs[i] = SignOf(bar);
            counts[i] = bar.targetTextDisplay.Transform;
            // The kind comes from the bar's tag and not from its place in the array, so the
            // caption stays right if the bars are reordered. BarReactions needs an entry for every
            // kind's index, or the lookup below throws.
            ItemKind kind = ItemKinds.OfBar(bar.SceneObject.Tag) ?? throw new MissingWiringException($"the bar {bar.SceneObject.Name} fills no kind");
            captions[i] = Caption(scene, root, "Lesson " + kind.Name + " bar", BarReactions[kind.Index], new Vector2(210f, 40f));
        }

        var lesson = new FirstArenaLesson
        {
            controller = controller,
            flow = flow,
            outline = outline,
            progress = progress,
            stick = controller.JoyStic.Require<Joystick>(),
            puppet = puppet.Transform,
            view = controller.levelCamera.Require<Camera>(),
            bars = bars,
            signs = signs,
            counts = counts,
            barHalfSize = barHalfSize,
            keepClear =
            [
                TopStrip(scene, canvas),
                ChildRect(canvas, "HappyIndicator"),
                ChildRect(canvas, "AngryIndicator"),
            ],
            ghostBase = ghostBaseImage,
            ghostHandle = ghostHandleImage,
            hand = handSymbol,
            dragCaption = dragCaption,
            arrow = arrowSymbol,
            unloadCaption = unloadCaption,
            barCaptions = captions,
        };
        // Added only after every field is filled, so nothing that runs on adding finds it half
        // wired.
        root.Add(lesson);
        return lesson;
    }

    // A caption: white 26 px text on a dark pill.
    private static UiRect Caption(Scene scene, SceneObject root, string name, string text, Vector2 size)
    {
        SceneObject pill = RectAt(scene, name, root, Vector2.Zero, size);
        // A radius of half the height rounds the ends fully: 22 for a pill 44 high.
        Image(pill, Palette.Hex(0x2D3047, 0.85f), size.Y * 0.5f);
        Label(FullRectOf(scene, name + " text", pill, size), text, 26f, Palette.White, bold: true);
        return pill.Require<UiRect>();
    }

    // The clock, the sliders with their faces and the sound button: an empty rect over the top of the interface.
    private static UiRect TopStrip(Scene scene, SceneObject canvas) =>
        Rect(scene, "Lesson keeps clear", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(UiRect.CanvasWidth, 130f)).Require<UiRect>();

    /// <summary>
    /// Finds an interface part by its exact name among the canvas's direct children only, taking
    /// the first match. Renaming HappyIndicator or AngryIndicator, or nesting them deeper, makes
    /// the level fail while it is being built.
    /// </summary>
    private static UiRect ChildRect(SceneObject canvas, string name)
    {
        for (int i = 0; i < canvas.Transform.ChildCount; i++)
        {
            SceneObject child = canvas.Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child.Require<UiRect>();
            }
        }

        throw new MissingWiringException($"the lesson finds no {name} in {canvas.Name}");
    }

    /// <summary>
    /// Recognises a bar's sign by its EmojiVisual component and not by name. Only direct children
    /// are checked and the first one wins, so another emoji placed ahead of the sign would be taken
    /// for it.
    /// </summary>
    private static Transform SignOf(BarController bar)
    {
        Transform transform = bar.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.SceneObject.Get<EmojiVisual>() != null)
            {
                return child;
            }
        }

        throw new MissingWiringException($"the bar {bar.SceneObject.Name} has no sign");
    }
}
