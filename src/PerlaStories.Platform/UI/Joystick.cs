using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// A floating on-screen stick on an interface object whose rect is its area. A press inside the area
/// that no button takes puts the stick's base there; the handle then follows that press only, held
/// within <see cref="Range"/> of the base. The axes run from −1 to 1 (up on screen is +vertical), with
/// a small radial dead zone past which the output grows smoothly from 0. They return to 0 on release,
/// cancel and focus loss. While no press holds the stick, the arrow keys, WASD, a gamepad's d-pad and its
/// steering stick (past its own, wider dead zone: pads rest a little off centre) drive the axes, and the
/// handle shows their direction as a drag would. A stick whose object is inactive reads 0 and ignores
/// the pointer.
/// </summary>
public sealed class Joystick : Behaviour
{
    private float horizontal;
    private float vertical;
    private Vector2 baseCenter;
    private Vector2 handleOffset;

    /// <summary>Distance in canvas pixels from the base centre at which the handle reaches full deflection.</summary>
    public float Range { get; set; } = 85f;

    /// <summary>Radius of the dead zone as a fraction of <see cref="Range"/>.</summary>
    public float DeadZone { get; set; } = 0.05f;

    /// <summary>Radius of the dead zone of a gamepad's stick, as a fraction of its full throw.</summary>
    public float PadDeadZone { get; set; } = 0.2f;

    /// <summary>Whether the arrow keys, WASD and a gamepad drive the stick while no press holds it.</summary>
    public bool KeyboardControl { get; set; } = true;

    /// <summary>Whether the renderer shows the stick at rest in the centre of its area while nothing holds it.</summary>
    public bool VisibleWhenIdle { get; set; } = true;

    /// <summary>Whether the renderer draws the stick at all; a hidden stick still reads its press and keys.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Horizontal axis, −1 (left) to 1 (right); 0 while hidden.</summary>
    public float Horizontal => IsActiveAndEnabled ? horizontal : 0f;

    /// <summary>Vertical axis, −1 (down on screen) to 1 (up on screen); 0 while hidden.</summary>
    public float Vertical => IsActiveAndEnabled ? vertical : 0f;

    /// <summary>Both axes as (horizontal, vertical).</summary>
    public Vector2 Axes => new(Horizontal, Vertical);

    /// <summary>True while a press holds the stick.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>True while the stick is pushed: by a press, the keys or a gamepad.</summary>
    public bool IsSteered => IsActiveAndEnabled && (IsHeld || handleOffset != Vector2.Zero);

    /// <summary>Centre of the base in canvas coordinates: where the holding press went down, else the centre of the area.</summary>
    public Vector2 BaseCenter => IsHeld ? baseCenter : Area.CanvasRect.Center;

    /// <summary>Centre of the handle in canvas coordinates, within <see cref="Range"/> of the base.</summary>
    public Vector2 HandlePosition => BaseCenter + handleOffset;

    /// <summary>The stick's area: its object's rect.</summary>
    public UiRect Area => SceneObject.Get<UiRect>() ?? throw new InvalidOperationException($"Joystick '{SceneObject.Name}' has no rect for its area.");

    /// <summary>A press went down inside the area and no button took it.</summary>
    internal void BeginHold(Vector2 at)
    {
        IsHeld = true;
        baseCenter = at;
        handleOffset = Vector2.Zero;
        horizontal = 0f;
        vertical = 0f;
    }

    /// <summary>The holding press is at <paramref name="at"/>.</summary>
    internal void Drag(Vector2 at)
    {
        float range = MathF.Max(Range, 1e-3f);
        Vector2 offset = at - baseCenter;
        float length = offset.Length();
        if (length > range)
        {
            offset *= range / length;
            length = range;
        }

        handleOffset = offset;
        float magnitude = length / range;
        float dead = Math.Clamp(DeadZone, 0f, 0.99f);
        if (magnitude <= dead)
        {
            horizontal = 0f;
            vertical = 0f;
            return;
        }

        // Rescaled past the dead zone so the output starts at 0 at its edge instead of jumping.
        float scaled = (magnitude - dead) / (1f - dead);
        Vector2 direction = offset / length;
        horizontal = direction.X * scaled;
        vertical = -direction.Y * scaled;
    }

    /// <summary>The holding press ended (released, cancelled or lost).</summary>
    internal void EndHold()
    {
        IsHeld = false;
        Center();
    }

    /// <summary>Axes from the keys, for a stick that no press holds.</summary>
    internal void ReadKeys(InputState input)
    {
        if (!KeyboardControl)
        {
            Center();
            return;
        }

        float x = Axis(input, Key.Right, Key.D, Key.PadRight) - Axis(input, Key.Left, Key.A, Key.PadLeft);
        float y = Axis(input, Key.Up, Key.W, Key.PadUp) - Axis(input, Key.Down, Key.S, Key.PadDown);
        if (x != 0f && y != 0f)
        {
            // Diagonals stay on the unit circle, as a dragged stick does.
            x *= 0.70710677f;
            y *= 0.70710677f;
        }

        if (x == 0f && y == 0f)
        {
            (x, y) = PastDeadZone(input.Stick, PadDeadZone);
        }

        horizontal = x;
        vertical = y;
        handleOffset = new Vector2(x, -y) * Range;
    }

    /// <summary>A gamepad stick's axes rescaled past a radial dead zone, so the output starts at 0 at its edge.</summary>
    public static (float X, float Y) PastDeadZone(Vector2 stick, float deadZone)
    {
        float length = stick.Length();
        float dead = Math.Clamp(deadZone, 0f, 0.99f);
        if (!(length > dead))
        {
            return (0f, 0f);
        }

        float scaled = MathF.Min(1f, (length - dead) / (1f - dead));
        return (stick.X / length * scaled, stick.Y / length * scaled);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        IsHeld = false;
        Center();
    }

    private static float Axis(InputState input, Key arrow, Key letter, Key pad) =>
        input.KeyHeld(arrow) || input.KeyHeld(letter) || input.KeyHeld(pad) ? 1f : 0f;

    private void Center()
    {
        horizontal = 0f;
        vertical = 0f;
        handleOffset = Vector2.Zero;
    }
}
