using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// How the nearest button at or above an interface object changes its look: a held press shrinks the
/// button and everything on it a little about its centre; a refused or disabled button is drawn muted.
/// </summary>
internal readonly record struct ButtonState(bool HasButton, bool Pressed, ButtonLook Look, Vector2 Centre)
{
    /// <summary>Scale of a pressed button.</summary>
    public const float PressedScale = 0.94f;

    public float Scale => Pressed ? PressedScale : 1f;

    /// <summary>The state that applies to <paramref name="item"/>: from the first button on it or its ancestors.</summary>
    public static ButtonState Of(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        for (Transform? t = item.Transform; t != null; t = t.Parent)
        {
            Button? button = t.SceneObject.Get<Button>();
            if (button != null)
            {
                ButtonLook look = button.Interactable ? button.Look : ButtonLook.Disabled;
                UiRect? rect = t.SceneObject.Get<UiRect>();
                Vector2 centre = rect != null ? rect.CanvasRect.Center : Vector2.Zero;
                return new ButtonState(true, button.IsPressed && look != ButtonLook.Disabled, look, centre);
            }
        }

        return default;
    }

    /// <summary>A rect as drawn under this state.</summary>
    public Rect Apply(Rect rect)
    {
        if (!Pressed)
        {
            return rect;
        }

        Vector2 min = Centre + ((rect.Min - Centre) * PressedScale);
        return Rect.FromMinSize(min, rect.Size * PressedScale);
    }

    /// <summary>A colour as drawn under this state.</summary>
    public Vector4 Tint(Vector4 color)
    {
        if (!HasButton)
        {
            return color;
        }

        float grey = (color.X * 0.3f) + (color.Y * 0.59f) + (color.Z * 0.11f);
        var flat = new Vector4(grey, grey, grey, color.W);
        return Look switch
        {
            ButtonLook.Disabled => Vector4.Lerp(color, flat, 0.85f) with { W = color.W * 0.55f },
            ButtonLook.Refused => Vector4.Lerp(color, flat, 0.6f) with { W = color.W * 0.85f },
            _ => Pressed ? new Vector4(color.X * 0.86f, color.Y * 0.86f, color.Z * 0.86f, color.W) : color,
        };
    }
}
