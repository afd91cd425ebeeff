using System.Globalization;
using System.Numerics;
using PerlaStories.Desktop.Audio;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Menu;

/// <summary>
/// The pause menu: Escape or the pad's Start opens it over the game, whose clock then stands still; Resume,
/// Escape, Start or the pad's B close it. It reads the engine's own input, so a recorded run plays it back
/// exactly, with or without a window: the arrows, WASD, the d-pad or the left stick move the focus (held,
/// they repeat), left and right move a focused slider by a tenth, Enter, Space or the pad's A press the
/// focused button; the pointer focuses what it moves over, presses a button released on it and drags a
/// slider. While it is open the game's buttons and joysticks see no input. Quit asks once. What the player
/// does here is noted in the trace ("menu open", "menu music up", "menu close"…).
/// </summary>
public sealed class PauseMenu : IInputLayer
{
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const float FirstRepeat = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatEvery = 0.09f;

    /// <summary>How far the left stick leans before it counts as a direction.</summary>
    public const float StickLean = 0.5f;

    private const int MaxEntries = 8;

    private static readonly Key[] UpKeys = [Key.Up, Key.W, Key.PadUp];
    private static readonly Key[] DownKeys = [Key.Down, Key.S, Key.PadDown];
    private static readonly Key[] LeftKeys = [Key.Left, Key.A, Key.PadLeft];
    private static readonly Key[] RightKeys = [Key.Right, Key.D, Key.PadRight];
    private static readonly Key[] PressKeys = [Key.Enter, Key.Space, Key.PadSouth];
    private static readonly Key[] BackKeys = [Key.Escape, Key.PadStart, Key.PadEast];

    private readonly SettingsStore settings;
    private readonly ILevelActions level;
    private readonly MenuEntry[] entries = new MenuEntry[MaxEntries];
    private readonly Rect[] rects = new Rect[MaxEntries];
    private readonly MenuEntry[] question = new MenuEntry[2];
    private readonly Rect[] questionRects = new Rect[2];
    private readonly Rect questionCard;
    private Engine? engine;
    private int count;
    private Rect card;
    private int focus;
    private int questionFocus;
    private int pressed = -1;
    private int dragging = -1;
    private float dragValue;
    private Vector2 lastPointer;
    private Direction heldDirection;
    private float heldFor;
    private float repeatAt;

    /// <summary>A menu that changes <paramref name="settings"/>' volumes and does <paramref name="level"/>'s operations.</summary>
    public PauseMenu(SettingsStore settings, ILevelActions level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(level);
        this.settings = settings;
        this.level = level;
        MenuLayout.BuildQuestion(question, questionRects, out questionCard);
    }

    private enum Direction
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    /// <summary>True while the menu lies over the game.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True while the menu asks whether to leave the game.</summary>
    public bool IsAsking { get; private set; }

    /// <summary>True once the player has chosen to leave the game: the host ends the run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Switches the window between fullscreen and a window; null where there is no window.</summary>
    public Action? ToggleFullscreen { get; set; }

    /// <summary>The settings whose volumes the sliders show and set.</summary>
    public SettingsStore Settings => settings;

    /// <summary>The controls shown now: the menu's column, or the quit question's two buttons.</summary>
    public ReadOnlySpan<MenuEntry> Entries => IsAsking ? question : entries.AsSpan(0, count);

    /// <summary>Where each of <see cref="Entries"/> lies, in the same order.</summary>
    public ReadOnlySpan<Rect> Rects => IsAsking ? questionRects : rects.AsSpan(0, count);

    /// <summary>The card the controls shown lie on.</summary>
    public Rect Card => IsAsking ? questionCard : card;

    /// <summary>The place in <see cref="Entries"/> of the control that has the focus.</summary>
    public int Focus => IsAsking ? questionFocus : focus;

    /// <summary>The control that has the focus.</summary>
    public MenuEntry Focused => Entries[Focus];

    /// <summary>The place in <see cref="Entries"/> of the button a press holds, or −1.</summary>
    public int Pressed => pressed;

    /// <summary>The volume <paramref name="entry"/>'s slider shows (the one being dragged follows the pointer).</summary>
    public float ValueOf(MenuEntry entry)
    {
        if (dragging >= 0 && !IsAsking && entries[dragging] == entry)
        {
            return dragValue;
        }

        return SoundSettings.Get(settings.Current, LevelOf(entry));
    }

    /// <inheritdoc />
    public bool TakeInput(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        InputState input = engine.Input;
        if (!IsOpen)
        {
            if (!AnyPressed(input, Key.Escape, Key.PadStart))
            {
                return false;
            }

            Open(input);
            return true;
        }

        if (AnyPressed(input, BackKeys))
        {
            Back();
            return true;
        }

        Point(input.Pointer);
        if (!IsOpen)
        {
            return true;
        }

        Steer(input, engine.Time.UnscaledDeltaTime);
        if (IsOpen && AnyPressed(input, PressKeys) && pressed < 0 && dragging < 0)
        {
            Activate(Focus);
        }

        return true;
    }

    private static SoundLevel LevelOf(MenuEntry entry) => entry switch
    {
        MenuEntry.Master => SoundLevel.Master,
        MenuEntry.Music => SoundLevel.Music,
        _ => SoundLevel.Effects,
    };

    private static string NameOf(MenuEntry entry) => entry switch
    {
        MenuEntry.Master => "master",
        MenuEntry.Music => "music",
        _ => "effects",
    };

    private static bool AnyPressed(InputState input, params ReadOnlySpan<Key> keys)
    {
        foreach (Key key in keys)
        {
            if (input.KeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyHeld(InputState input, Key[] keys)
    {
        foreach (Key key in keys)
        {
            if (input.KeyHeld(key))
            {
                return true;
            }
        }

        return false;
    }

    private static Direction PressedDirection(InputState input) =>
        AnyPressed(input, UpKeys) ? Direction.Up
        : AnyPressed(input, DownKeys) ? Direction.Down
        : AnyPressed(input, LeftKeys) ? Direction.Left
        : AnyPressed(input, RightKeys) ? Direction.Right
        : Direction.None;

    private static Direction HeldDirection(InputState input)
    {
        if (AnyHeld(input, UpKeys))
        {
            return Direction.Up;
        }

        if (AnyHeld(input, DownKeys))
        {
            return Direction.Down;
        }

        if (AnyHeld(input, LeftKeys))
        {
            return Direction.Left;
        }

        if (AnyHeld(input, RightKeys))
        {
            return Direction.Right;
        }

        // The stick leans one way more than the other (+y is up).
        Vector2 stick = input.Stick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickLean)
        {
            return Direction.None;
        }

        return MathF.Abs(stick.Y) >= MathF.Abs(stick.X)
            ? stick.Y > 0f ? Direction.Up : Direction.Down
            : stick.X > 0f ? Direction.Right : Direction.Left;
    }

    private void Open(InputState input)
    {
        IsOpen = true;
        IsAsking = false;
        count = MenuLayout.Build(level.CanRestartLevel, level.CanRetryStage, entries, rects, out card);
        focus = 0;
        pressed = -1;
        dragging = -1;
        lastPointer = input.Pointer.Position;

        // A direction already held (the player was steering) moves nothing until it is let go.
        heldDirection = HeldDirection(input);
        engine!.SetPausedByPlayer(true);
        Note("menu open");
    }

    private void Close()
    {
        IsOpen = false;
        IsAsking = false;
        pressed = -1;
        dragging = -1;
        engine!.SetPausedByPlayer(false);
        Note("menu close");
    }

    private void Back()
    {
        if (IsAsking)
        {
            Stay();
            return;
        }

        Close();
    }

    private void Stay()
    {
        IsAsking = false;
        pressed = -1;
        Note("menu stay");
    }

    private void Activate(int index)
    {
        MenuEntry entry = Entries[index];
        if (MenuLayout.IsSlider(entry))
        {
            return;
        }

        Click();
        switch (entry)
        {
            case MenuEntry.Resume:
                Close();
                break;
            case MenuEntry.RestartLevel:
                Note("menu restart level");
                Close();
                level.RestartLevel();
                break;
            case MenuEntry.RetryStage:
                Note("menu retry stage");
                Close();
                level.RetryStage();
                break;
            case MenuEntry.Fullscreen:
                Note("menu fullscreen");
                ToggleFullscreen?.Invoke();
                break;
            case MenuEntry.Quit:
                IsAsking = true;
                questionFocus = 1;
                pressed = -1;
                Note("menu quit?");
                break;
            case MenuEntry.ConfirmQuit:
                QuitRequested = true;
                Note("menu quit");
                break;
            case MenuEntry.Stay:
                Stay();
                break;
        }
    }

    private void Point(in PointerState pointer)
    {
        ReadOnlySpan<Rect> shown = Rects;
        if (pointer.Position != lastPointer && dragging < 0)
        {
            int over = IndexAt(shown, pointer.Position);
            if (over >= 0)
            {
                SetFocus(over);
            }
        }

        lastPointer = pointer.Position;
        if (pointer.WentDown)
        {
            int at = IndexAt(shown, pointer.DownPosition);
            if (at >= 0)
            {
                SetFocus(at);
                if (MenuLayout.IsSlider(Entries[at]))
                {
                    dragging = at;
                    dragValue = MenuLayout.ValueAt(shown[at], pointer.DownPosition.X);
                }
                else
                {
                    pressed = at;
                }
            }
        }

        if (dragging >= 0 && (pointer.Held || pointer.Ended))
        {
            float value = MenuLayout.ValueAt(shown[dragging], pointer.Position.X);
            if (value != dragValue || pointer.WentDown)
            {
                dragValue = value;
                SoundSettings.Set(settings, LevelOf(entries[dragging]), value);
            }
        }

        if (!pointer.Ended)
        {
            return;
        }

        if (dragging >= 0)
        {
            Click();
            Note("menu " + NameOf(entries[dragging]) + " " + dragValue.ToString("0.00", CultureInfo.InvariantCulture));
            dragging = -1;
        }
        else if (pressed >= 0)
        {
            int at = pressed;
            pressed = -1;
            if (pointer.WentUp && shown[at].Contains(pointer.Position))
            {
                Activate(at);
            }
        }
    }

    private void Steer(InputState input, float realSeconds)
    {
        Direction now = HeldDirection(input);
        Direction press = PressedDirection(input);
        if (press != Direction.None)
        {
            Move(press);
            heldDirection = now == press ? press : Direction.None;
            heldFor = 0f;
            repeatAt = FirstRepeat;
            return;
        }

        if (now != heldDirection)
        {
            heldDirection = now;
            heldFor = 0f;
            repeatAt = FirstRepeat;
            if (now != Direction.None)
            {
                Move(now);
            }

            return;
        }

        if (now == Direction.None)
        {
            return;
        }

        heldFor += realSeconds;
        while (heldFor >= repeatAt && IsOpen)
        {
            repeatAt += RepeatEvery;
            Move(now);
        }
    }

    private void Move(Direction direction)
    {
        if (pressed >= 0 || dragging >= 0)
        {
            return;
        }

        int shown = Entries.Length;
        if (IsAsking)
        {
            // Two buttons side by side: any direction goes to the other.
            questionFocus = 1 - questionFocus;
            return;
        }

        MenuEntry entry = entries[focus];
        if (direction is Direction.Left or Direction.Right)
        {
            if (MenuLayout.IsSlider(entry))
            {
                bool up = direction == Direction.Right;
                SoundSettings.Step(settings, LevelOf(entry), up ? 1 : -1);
                Click();
                Note("menu " + NameOf(entry) + (up ? " up" : " down"));
            }

            return;
        }

        focus = (focus + (direction == Direction.Down ? 1 : shown - 1)) % shown;
    }

    private void SetFocus(int index)
    {
        if (IsAsking)
        {
            questionFocus = index;
        }
        else
        {
            focus = index;
        }
    }

    private static int IndexAt(ReadOnlySpan<Rect> shown, Vector2 point)
    {
        for (int i = 0; i < shown.Length; i++)
        {
            if (shown[i].Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    private void Click() => engine!.Sound.Play(GameSounds.Click);

    private void Note(string what) => engine!.Events.NoteFromHost(what);
}
