using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Placement of an interface object in the 540×960 reference canvas (origin top left, y down): an
/// anchor point in the parent's rectangle, an offset from it to the own pivot, and a size. The parent
/// is the nearest ancestor with a rect, or the whole canvas. The object's local scale (x, y) scales the
/// rectangle and everything below it about the pivot, so an object at scale 0 and its children vanish.
/// Ancestors between two rects that carry none pass their scale on as if it were the child's own.
/// </summary>
public sealed class UiRect : Behaviour
{
    /// <summary>Width of the reference canvas in pixels.</summary>
    public const float CanvasWidth = 540f;

    /// <summary>Height of the reference canvas in pixels.</summary>
    public const float CanvasHeight = 960f;

    /// <summary>The whole canvas.</summary>
    public static readonly Rect Canvas = new(0f, 0f, CanvasWidth, CanvasHeight);

    /// <summary>Anchor point in the parent's rectangle: (0, 0) its top left, (1, 1) its bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot in the own rectangle, same convention: the point placed at anchor + position, and the centre of scaling.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point in canvas pixels (before the parents' scales).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Width and height in canvas pixels (before scaling).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>
    /// Whether a press on this rect stops there when no button above it takes it: it then reaches
    /// neither a button below nor the joystick. Buttons always stop a press.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The rectangle as drawn on the canvas, after every scale in the parent chain.</summary>
    public Rect CanvasRect
    {
        get
        {
            Resolve(out Rect layout, out Vector2 scale, out Vector2 offset);
            return Rect.FromMinSize(offset + (scale * layout.Min), scale * layout.Size);
        }
    }

    /// <summary>The accumulated scale of this rect on the canvas: the factor for its text and corner radii.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Resolve(out _, out Vector2 scale, out _);
            return scale;
        }
    }

    /// <summary>The nearest ancestor's rect, or null when this rect sits directly on the canvas.</summary>
    public UiRect? ParentRect => FindParent(out _);

    /// <summary>
    /// The unscaled rectangle in the parent's layout space, and the map from this rect's layout space
    /// (where its children are laid out) to the canvas: canvas = offset + scale × point.
    /// </summary>
    internal void Resolve(out Rect layout, out Vector2 scale, out Vector2 offset)
    {
        UiRect? parent = FindParent(out Vector2 passedScale);
        Rect parentLayout;
        Vector2 parentScale;
        Vector2 parentOffset;
        if (parent == null)
        {
            parentLayout = Canvas;
            parentScale = Vector2.One;
            parentOffset = Vector2.Zero;
        }
        else
        {
            parent.Resolve(out parentLayout, out parentScale, out parentOffset);
        }

        Vector2 pivotPoint = parentLayout.Min + (Anchor * parentLayout.Size) + Position;
        layout = Rect.FromMinSize(pivotPoint - (Pivot * Size), Size);

        Vector3 local = Transform.LocalScale;
        Vector2 own = new Vector2(local.X, local.Y) * passedScale;

        // Scaling about the pivot p by s maps x to s·x + p·(1 − s); composed with the parent's map.
        scale = parentScale * own;
        offset = parentOffset + (parentScale * pivotPoint * (Vector2.One - own));
    }

    private UiRect? FindParent(out Vector2 passedScale)
    {
        passedScale = Vector2.One;
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            UiRect? rect = t.SceneObject.Get<UiRect>();
            if (rect != null)
            {
                return rect;
            }

            Vector3 s = t.LocalScale;
            passedScale *= new Vector2(s.X, s.Y);
        }

        return null;
    }
}
