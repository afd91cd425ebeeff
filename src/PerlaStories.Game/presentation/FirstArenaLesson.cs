using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>What the first arena's lesson shows.</summary>
public enum LessonStep
{
    /// <summary>Nothing: not the first arena, not in play, or the lesson is learnt.</summary>
    None,

    /// <summary>A hand drags from the stick's place: "Drag to move".</summary>
    Drag,

    /// <summary>The carriers hold emojis: an arrow to the bar the stage wants, "Stand still here to unload".</summary>
    Unload,
}

/// <summary>
/// The lesson of the first arena, for a player who has never unloaded into a bar: from "GO" a hand drags
/// from the stick's place ("Drag to move"); once the carriers hold emojis, an arrow points to the bar of
/// the stage's reaction ("Stand still here to unload"); and under each bar's sign, which reaction it gives.
/// The first unload into a bar, in any arena, is the lesson learnt for good. Every piece is laid out each
/// frame off the top of the interface (the clock, the sliders, the counters of what is carried), the bars'
/// counts and the puppet, and is left out for a frame where it cannot be. It animates on the game clock.
/// </summary>
public sealed class FirstArenaLesson : Behaviour
{
    /// <summary>Most boxes the lesson keeps clear of in one frame.</summary>
    public const int MaxAvoided = 24;

    private const float Gap = 10f;
    private const float BobSeconds = 0.9f;
    private const float BobHeight = 9f;

    /// <summary>The collection game whose play the lesson follows.</summary>
    public Enviroment2Controller controller = null!;
    /// <summary>The level, whose number and stage say whether this is the first arena.</summary>
    public LevelFlow flow = null!;
    /// <summary>The level's story, which says which bar each stage wants filled.</summary>
    public IStoryOutline outline = null!;
    /// <summary>The player's progress: whether the lesson is learnt, and where learning it goes.</summary>
    public PlayerProgress progress = null!;
    /// <summary>The on-screen stick, whose place the hand drags from.</summary>
    public Joystick stick = null!;
    /// <summary>The puppet, which the lesson never covers.</summary>
    public Transform puppet = null!;
    /// <summary>The arena's camera, through which the world's places are found on the canvas.</summary>
    public Camera view = null!;
    /// <summary>The bars, in the item kinds' order of their tags.</summary>
    public BarController[] bars = [];
    /// <summary>Each bar's sign (its face), under which its reaction is written.</summary>
    public Transform[] signs = [];
    /// <summary>Each bar's count over its sign, which the lesson never covers.</summary>
    public Transform[] counts = [];
    /// <summary>Half a bar's side, world units.</summary>
    public float barHalfSize;
    /// <summary>The interface the lesson keeps clear of while it shows (the clock, the sliders, the carried counters).</summary>
    public UiRect[] keepClear = [];
    /// <summary>The stick's faint base under the hand.</summary>
    public UiImage ghostBase = null!;
    /// <summary>The stick's faint handle under the fingertip.</summary>
    public UiImage ghostHandle = null!;
    /// <summary>The dragging hand.</summary>
    public UiSymbol hand = null!;
    /// <summary>"Drag to move" on its pill.</summary>
    public UiRect dragCaption = null!;
    /// <summary>The arrow to the bar.</summary>
    public UiSymbol arrow = null!;
    /// <summary>"Stand still here to unload" on its pill.</summary>
    public UiRect unloadCaption = null!;
    /// <summary>Each bar's reaction on its pill, in the order of <see cref="bars"/>.</summary>
    public UiRect[] barCaptions = [];

    private readonly Rect[] avoid = new Rect[MaxAvoided];
    private readonly Rect[] shown = new Rect[8];
    private int avoided;
    private Rect puppetBox;
    private bool hasPuppet;
    private bool arrowPlaced;
    private int shownCount;
    private Vector4 ghostBaseColor;
    private Vector4 ghostHandleColor;
    private Vector4 handColor;
    private BarController? wanted;
    private string unloadLine = string.Empty;

    /// <summary>What the lesson shows now.</summary>
    public LessonStep Step { get; private set; }

    /// <summary>Game seconds since the current step began (it stands still while the game is paused).</summary>
    public float StepSeconds { get; private set; }

    /// <summary>The bar the arrow points to during <see cref="LessonStep.Unload"/>, or null.</summary>
    public BarController? Target => Step == LessonStep.Unload ? wanted : null;

    /// <summary>Where the hand's fingertip is this frame, canvas pixels.</summary>
    public Vector2 Fingertip { get; private set; }

    /// <summary>True in the level's first arena, the one the lesson belongs to.</summary>
    public bool IsFirstArena => flow.Level == 1 && flow.Stage == 1;

    /// <summary>The line written when the lesson is learnt.</summary>
    public const string LearntLine = "lesson learnt";

    /// <summary>The line written when the hand starts showing.</summary>
    public const string DragLine = "lesson: drag to move";

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(controller);
        wiring.Require(flow);
        wiring.Require(outline);
        wiring.Require(progress);
        wiring.Require(stick);
        wiring.Require(puppet);
        wiring.Require(view);
        wiring.Require(ghostBase);
        wiring.Require(ghostHandle);
        wiring.Require(hand);
        wiring.Require(dragCaption);
        wiring.Require(arrow);
        wiring.Require(unloadCaption);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        ghostBaseColor = ghostBase.Color;
        ghostHandleColor = ghostHandle.Color;
        handColor = hand.Color;
        HideAll();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!progress.LessonLearnt && AnyUnloaded())
        {
            progress.LearnLesson();
            Log.Write(LearntLine);
        }

        LessonStep step = LessonStep.None;
        if (!progress.LessonLearnt && IsFirstArena && controller.isGameStart && !controller.isGameFinish)
        {
            step = Step == LessonStep.Unload || AnyCarried() ? LessonStep.Unload : LessonStep.Drag;
        }

        if (step != Step)
        {
            Begin(step);
        }
        else
        {
            StepSeconds += Time.DeltaTime;
        }

        if (Step == LessonStep.None)
        {
            return;
        }

        Lay();
    }

    private void Begin(LessonStep step)
    {
        Step = step;
        StepSeconds = 0f;
        if (step == LessonStep.Drag)
        {
            Log.Write(DragLine);
        }
        else if (step == LessonStep.Unload)
        {
            wanted = WantedBar();
            Log.Write(unloadLine);
        }
        else
        {
            HideAll();
        }
    }

    // The bar whose reaction takes this stage on, with its line for the log.
    private BarController? WantedBar()
    {
        ItemKind? kind = StageResult.WantedAt(outline, flow.Stage);
        for (int i = 0; i < bars.Length; i++)
        {
            if (kind != null && bars[i].IsAlive() && bars[i].SceneObject.Tag == kind.BarTag)
            {
                unloadLine = "lesson: stand still in the " + kind.Name + " bar to unload";
                return bars[i];
            }
        }

        unloadLine = "lesson: stand still in a bar to unload";
        return null;
    }

    private bool AnyUnloaded()
    {
        for (int i = 0; i < bars.Length; i++)
        {
            if (bars[i].IsAlive() && bars[i].totalNumber > 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyCarried()
    {
        for (int i = 0; i < ItemKinds.Count; i++)
        {
            if (controller.CarriedOf(ItemKinds.At(i)) > 0)
            {
                return true;
            }
        }

        return false;
    }

    private void Lay()
    {
        CollectAvoided();
        shownCount = 0;
        if (Step == LessonStep.Drag)
        {
            LayHand();
            Show(arrow.SceneObject, false);
            Show(unloadCaption.SceneObject, false);
        }
        else
        {
            Show(hand.SceneObject, false);
            Show(ghostBase.SceneObject, false);
            Show(ghostHandle.SceneObject, false);
            Show(dragCaption.SceneObject, false);
            LayArrow();
        }

        // The bars' own captions before the step's caption, which has places to go besides.
        for (int i = 0; i < barCaptions.Length && i < signs.Length; i++)
        {
            LayBarCaption(barCaptions[i], signs[i]);
        }

        if (Step == LessonStep.Unload)
        {
            LayUnloadCaption();
        }
    }

    // The boxes of this frame that nothing of the lesson may cover.
    private void CollectAvoided()
    {
        avoided = 0;
        hasPuppet = false;
        for (int i = 0; i < keepClear.Length; i++)
        {
            if (keepClear[i].IsAlive() && keepClear[i].IsActiveAndEnabled)
            {
                Avoid(keepClear[i].CanvasRect);
            }
        }

        if (view.TryProject(puppet.Position, out Vector2 feet, out float depth) && view.TryProject(puppet.Position + new Vector3(0f, 2.6f, 0f), out Vector2 head, out _))
        {
            float unit = view.PixelsPerUnit(depth);
            float half = 1.35f * unit;
            float top = MathF.Min(head.Y, feet.Y) - (0.5f * unit);
            float bottom = MathF.Max(head.Y, feet.Y) + (1.1f * unit);
            puppetBox = new Rect(feet.X - half, top, half * 2f, bottom - top);
            hasPuppet = true;
            Avoid(puppetBox);
        }

        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i].IsAlive() && view.TryProject(counts[i].Position, out Vector2 at, out _))
            {
                Avoid(LessonLayout.Around(at, new Vector2(130f, 56f)));
            }
        }

        // The bars' faces, under which their captions go.
        for (int i = 0; i < signs.Length; i++)
        {
            if (signs[i].IsAlive() && view.TryProject(signs[i].Position, out Vector2 face, out float faceDepth))
            {
                float radius = signs[i].LossyScale.X * 0.5f * view.PixelsPerUnit(faceDepth);
                Avoid(LessonLayout.Around(face, new Vector2(radius * 2f, radius * 2f)));
            }
        }

        if (stick.IsHeld)
        {
            Avoid(LessonLayout.Around(stick.BaseCenter, new Vector2(180f, 180f)));
        }
    }

    private void Avoid(Rect box)
    {
        if (avoided < avoid.Length)
        {
            avoid[avoided++] = box;
        }
    }

    private void LayHand()
    {
        Vector2 start = stick.Area.CanvasRect.Center;
        HandPose pose = LessonLayout.HandAt(StepSeconds);
        Vector2 tip = start + pose.Offset;
        Fingertip = tip;
        UiRect handRect = hand.SceneObject.Require<UiRect>();
        UiRect baseRect = ghostBase.SceneObject.Require<UiRect>();
        UiRect handleRect = ghostHandle.SceneObject.Require<UiRect>();
        Rect handBox = LessonLayout.Around(tip + new Vector2(0f, handRect.Size.Y * 0.5f), handRect.Size);
        Rect baseBox = LessonLayout.Around(start, baseRect.Size);
        bool showHand = !stick.IsSteered && pose.Alpha > 0.01f && IsClear(handBox) && IsClear(baseBox);
        if (showHand)
        {
            handRect.Position = handBox.Center;
            baseRect.Position = start;
            handleRect.Position = tip;
            hand.Color = handColor with { W = handColor.W * pose.Alpha };
            ghostBase.Color = ghostBaseColor with { W = ghostBaseColor.W * pose.Alpha };
            ghostHandle.Color = ghostHandleColor with { W = ghostHandleColor.W * pose.Alpha };
            Shown(baseBox);
            Shown(handBox);
        }

        Show(hand.SceneObject, showHand);
        Show(ghostBase.SceneObject, showHand);
        Show(ghostHandle.SceneObject, showHand);

        // The caption stays while the hand rests between drags, below the stick's place, or else above the puppet.
        Vector2 size = dragCaption.Size;
        float below = start.Y + (baseRect.Size.Y * 0.5f) + Gap + (size.Y * 0.5f);
        PlaceCaption(dragCaption, new Vector2(start.X, below), new Vector2(start.X, below + 70f), new Vector2(start.X, 300f));
    }

    private void LayArrow()
    {
        UiRect rect = arrow.SceneObject.Require<UiRect>();
        float bob = BobHeight * MathF.Abs(MathF.Sin(StepSeconds * MathF.PI / BobSeconds));
        bool placed = false;
        if (wanted.IsAlive() && view.TryProject(wanted!.Transform.Position, out Vector2 centre, out _))
        {
            Vector3 at = wanted.Transform.Position;
            bool onScreen = centre.X > 0f && centre.X < UiRect.CanvasWidth && centre.Y > 0f && centre.Y < UiRect.CanvasHeight;
            if (onScreen && view.TryProject(at + new Vector3(-barHalfSize, 0f, 0f), out Vector2 top, out _)
                && view.TryProject(at + new Vector3(0f, 0f, -barHalfSize), out Vector2 left, out _)
                && view.TryProject(at + new Vector3(0f, 0f, barHalfSize), out Vector2 right, out _))
            {
                placed = TryArrow(rect, top - new Vector2(0f, Gap + bob), new Vector2(0f, 1f))
                    || TryArrow(rect, left - new Vector2(Gap + bob, 0f), new Vector2(1f, 0f))
                    || TryArrow(rect, right + new Vector2(Gap + bob, 0f), new Vector2(-1f, 0f));
            }
            else if (!onScreen && hasPuppet)
            {
                // Off the picture: beside the puppet, pointing the way to the bar, along the longer way first.
                Vector2 way = centre - puppetBox.Center;
                var across = new Vector2(MathF.Sign(way.X), 0f);
                var down = new Vector2(0f, MathF.Sign(way.Y));
                bool acrossFirst = MathF.Abs(way.X) >= MathF.Abs(way.Y);
                placed = TryBeside(rect, acrossFirst ? across : down, bob) || TryBeside(rect, acrossFirst ? down : across, bob);
            }
        }

        Show(arrow.SceneObject, placed);
        arrowPlaced = placed;
    }

    // "Stand still here to unload" by the arrow, or else where it covers nothing.
    private void LayUnloadCaption()
    {
        Vector2 size = unloadCaption.Size;
        if (arrowPlaced)
        {
            UiRect rect = arrow.SceneObject.Require<UiRect>();
            Rect box = rect.CanvasRect;
            float x = Math.Clamp(box.Center.X, (size.X * 0.5f) + 8f, UiRect.CanvasWidth - (size.X * 0.5f) - 8f);
            if (PlaceCaption(unloadCaption, new Vector2(x, box.Y - Gap - (size.Y * 0.5f)), new Vector2(x, box.Y + box.Height + Gap + (size.Y * 0.5f))))
            {
                return;
            }
        }

        PlaceCaption(unloadCaption, new Vector2(270f, 880f), new Vector2(270f, 300f), new Vector2(270f, 820f));
    }

    // The arrow just outside the puppet's box on the side of direction, pointing that way.
    private bool TryBeside(UiRect rect, Vector2 direction, float bob)
    {
        if (direction == Vector2.Zero)
        {
            return false;
        }

        float length = MathF.Max(rect.Size.X, rect.Size.Y);
        Vector2 edge = direction.X != 0f
            ? new Vector2(direction.X > 0f ? puppetBox.X + puppetBox.Width : puppetBox.X, puppetBox.Center.Y)
            : new Vector2(puppetBox.Center.X, direction.Y > 0f ? puppetBox.Y + puppetBox.Height : puppetBox.Y);
        return TryArrow(rect, edge + (direction * (Gap + length + bob)), direction);
    }

    // An arrow whose tip is at tip, pointing along direction, when it covers nothing.
    private bool TryArrow(UiRect rect, Vector2 tip, Vector2 direction)
    {
        float length = MathF.Max(rect.Size.X, rect.Size.Y);
        float thick = MathF.Min(rect.Size.X, rect.Size.Y);
        Vector2 size = direction.X != 0f ? new Vector2(length, thick) : new Vector2(thick, length);
        Rect box = LessonLayout.Around(tip - (direction * (length * 0.5f)), size);
        if (!IsClear(box))
        {
            return false;
        }

        rect.Size = size;
        rect.Position = box.Center;
        arrow.Direction = direction;
        Shown(box);
        return true;
    }

    private void LayBarCaption(UiRect caption, Transform sign)
    {
        bool placed = false;
        if (sign.IsAlive() && view.TryProject(sign.Position, out Vector2 face, out float depth))
        {
            // Under the face, slid along to stay on the canvas while the face itself is on it.
            float radius = sign.LossyScale.X * 0.5f * view.PixelsPerUnit(depth);
            float half = caption.Size.X * 0.5f;
            float x = face.X > 0f && face.X < UiRect.CanvasWidth ? Math.Clamp(face.X, half + 4f, UiRect.CanvasWidth - half - 4f) : face.X;
            placed = PlaceCaption(caption, new Vector2(x, face.Y + radius + 6f + (caption.Size.Y * 0.5f)));
        }

        if (!placed)
        {
            Show(caption.SceneObject, false);
        }
    }

    // Puts the caption at the first of the places where it covers nothing; none: it is left out this frame.
    private bool PlaceCaption(UiRect caption, Vector2 first, Vector2 second = default, Vector2 third = default)
    {
        Vector2 size = caption.Size;
        Vector2 at = first;
        bool clear = IsClear(LessonLayout.Around(first, size));
        if (!clear && second != default)
        {
            at = second;
            clear = IsClear(LessonLayout.Around(second, size));
        }

        if (!clear && third != default)
        {
            at = third;
            clear = IsClear(LessonLayout.Around(third, size));
        }

        if (clear)
        {
            caption.Position = at;
            Shown(LessonLayout.Around(at, size));
        }

        Show(caption.SceneObject, clear);
        return clear;
    }

    private bool IsClear(Rect box)
    {
        if (!LessonLayout.IsClear(box, avoid, avoided))
        {
            return false;
        }

        for (int i = 0; i < shownCount; i++)
        {
            if (LessonLayout.Overlaps(box, shown[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Shown(Rect box)
    {
        if (shownCount < shown.Length)
        {
            shown[shownCount++] = box;
        }
    }

    private void HideAll()
    {
        Show(hand.SceneObject, false);
        Show(ghostBase.SceneObject, false);
        Show(ghostHandle.SceneObject, false);
        Show(dragCaption.SceneObject, false);
        Show(arrow.SceneObject, false);
        Show(unloadCaption.SceneObject, false);
        for (int i = 0; i < barCaptions.Length; i++)
        {
            Show(barCaptions[i].SceneObject, false);
        }
    }

    private static void Show(SceneObject item, bool on)
    {
        if (item.ActiveSelf != on)
        {
            item.SetActive(on);
        }
    }
}
