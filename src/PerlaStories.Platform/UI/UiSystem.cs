using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The scene's interface: the draw order of its canvas objects and the routing of the pointer. Right
/// after the frame's input snapshot, a press goes to the topmost interactable button under it (in draw
/// order), and a press that no button or blocking rect stops goes to the topmost joystick whose area
/// holds it. A button acts when the press it took is released over it; only that button can act. A key
/// that went down presses the topmost button that lists it among its shortcuts and that a tap at its
/// centre would reach.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    private readonly List<UiRect> drawOrder = [];
    private int builtVersion = -1;
    private Button? pressedButton;
    private Joystick? heldJoystick;

    internal UiSystem(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>
    /// Rects of the active canvas objects in draw order: depth first through the scene's roots and each
    /// object's children, so later siblings and children are drawn over earlier ones. Rebuilt only when
    /// an interface object is added, moved, shown, hidden or destroyed.
    /// </summary>
    public IReadOnlyList<UiRect> DrawOrder
    {
        get
        {
            EnsureDrawOrder();
            return drawOrder;
        }
    }

    /// <summary>The sound cue every button raises when it acts, or null for silent buttons.</summary>
    public SoundCue? ClickCue { get; set; }

    /// <summary>The button holding the current press, or null.</summary>
    public Button? PressedButton => pressedButton;

    /// <summary>The joystick holding the current press, or null.</summary>
    public Joystick? HeldJoystick => heldJoystick;

    /// <summary>
    /// The button a press at <paramref name="point"/> would go to: the topmost interactable button whose
    /// rect holds it, unless a non-interactable button or a blocking rect lies above it; null otherwise.
    /// </summary>
    public Button? ButtonAt(Vector2 point)
    {
        Button? button = TopStop(point)?.SceneObject.Get<Button>();
        return button != null && button.CanTakePress ? button : null;
    }

    /// <summary>True when a press at <paramref name="point"/> would be stopped by a button or a blocking rect.</summary>
    public bool IsOverInterface(Vector2 point) => TopStop(point) != null;

    /// <summary>The joystick a free press at <paramref name="point"/> would go to: the topmost active one whose area holds it.</summary>
    public Joystick? JoystickAt(Vector2 point)
    {
        EnsureDrawOrder();
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            Joystick? joystick = drawOrder[i].SceneObject.Get<Joystick>();
            if (joystick != null && joystick.IsActiveAndEnabled && drawOrder[i].CanvasRect.Contains(point))
            {
                return joystick;
            }
        }

        return null;
    }

    /// <summary>Routes this frame's pointer to buttons and joysticks, then lets the keys drive the free joysticks.</summary>
    internal void Route(InputState input)
    {
        PointerState pointer = input.Pointer;

        // A holder that was hidden, disabled or made non-interactable since the last frame lets go.
        if (pressedButton != null && !pressedButton.CanTakePress)
        {
            pressedButton.IsPressed = false;
            pressedButton = null;
        }

        if (heldJoystick != null && !heldJoystick.IsHeld)
        {
            heldJoystick = null;
        }

        // A press that began in an earlier frame ends first; a new one may then begin (and end) now.
        if (pointer.Ended && !pointer.WentDown)
        {
            EndPress(pointer);
        }

        if (pointer.WentDown)
        {
            EndPress(pointer with { WentUp = false, Cancelled = true });
            BeginPress(pointer.DownPosition);
            if (pointer.Ended)
            {
                Follow(pointer.Position);
                EndPress(pointer);
            }
        }

        if (pointer.Held)
        {
            Follow(pointer.Position);
        }

        if (input.AnyKeyPressed)
        {
            PressShortcuts(input);
        }

        DriveJoysticksFromKeys(input);
    }

    /// <summary>
    /// Lets go of the press a button or joystick holds, as a cancelled press: a layer over the game took the
    /// input (the game sees the release no more).
    /// </summary>
    internal void LetGo() => EndPress(new PointerState { Cancelled = true });

    /// <summary>True when a tap at the centre of <paramref name="button"/> would reach it now.</summary>
    public bool CanBeTapped(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.CanTakePress && ButtonAt(button.Rect.CanvasRect.Center) == button;
    }

    private void PressShortcuts(InputState input)
    {
        EnsureDrawOrder();
        ulong used = 0;
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            Button? button = drawOrder[i].SceneObject.Get<Button>();
            if (button == null || button.Shortcuts.Count == 0)
            {
                continue;
            }

            IReadOnlyList<Key> keys = button.Shortcuts;
            for (int k = 0; k < keys.Count; k++)
            {
                ulong bit = 1UL << (int)keys[k];
                if ((used & bit) == 0 && input.KeyPressed(keys[k]) && CanBeTapped(button))
                {
                    used |= bit;
                    button.Click();
                    break;
                }
            }
        }
    }

    private void BeginPress(Vector2 at)
    {
        UiRect? stop = TopStop(at);
        if (stop != null)
        {
            Button? button = stop.SceneObject.Get<Button>();
            if (button != null && button.CanTakePress)
            {
                pressedButton = button;
                button.IsPressed = true;
            }

            return;
        }

        Joystick? joystick = JoystickAt(at);
        if (joystick != null)
        {
            heldJoystick = joystick;
            joystick.BeginHold(at);
        }
    }

    private void Follow(Vector2 at)
    {
        if (pressedButton != null)
        {
            pressedButton.IsPressed = pressedButton.Rect.CanvasRect.Contains(at);
        }

        heldJoystick?.Drag(at);
    }

    private void EndPress(PointerState pointer)
    {
        Button? button = pressedButton;
        if (button != null)
        {
            pressedButton = null;
            button.IsPressed = false;
            if (pointer.WentUp && button.CanTakePress && button.Rect.CanvasRect.Contains(pointer.Position))
            {
                button.Click();
            }
        }

        Joystick? joystick = heldJoystick;
        if (joystick != null)
        {
            heldJoystick = null;
            joystick.EndHold();
        }
    }

    private void DriveJoysticksFromKeys(InputState input)
    {
        List<Behaviour>? joysticks = scene.ListOf(typeof(Joystick));
        if (joysticks == null)
        {
            return;
        }

        for (int i = 0; i < joysticks.Count; i++)
        {
            var joystick = (Joystick)joysticks[i];
            if (!joystick.IsHeld && joystick.IsActiveAndEnabled)
            {
                joystick.ReadKeys(input);
            }
        }
    }

    /// <summary>The topmost rect under <paramref name="point"/> that stops a press: an active button or a blocking rect.</summary>
    private UiRect? TopStop(Vector2 point)
    {
        EnsureDrawOrder();
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            UiRect rect = drawOrder[i];
            if (!rect.BlocksPointer)
            {
                Button? button = rect.SceneObject.Get<Button>();
                if (button == null || !button.IsActiveAndEnabled)
                {
                    continue;
                }
            }

            if (rect.CanvasRect.Contains(point))
            {
                return rect;
            }
        }

        return null;
    }

    private void EnsureDrawOrder()
    {
        if (builtVersion == scene.UiVersion)
        {
            return;
        }

        builtVersion = scene.UiVersion;
        drawOrder.Clear();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
    }

    private void Collect(SceneObject item)
    {
        if (!item.ActiveInHierarchy)
        {
            return;
        }

        UiRect? rect = item.Get<UiRect>();
        if (rect != null)
        {
            drawOrder.Add(rect);
        }

        Transform transform = item.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject);
        }
    }
}
