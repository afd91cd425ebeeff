using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// A pop-up as it is drawn this frame: the box to draw its text into (a centred layout made without a
/// width starts left of it), the area its glyphs take (font size tall), and its font size.
/// </summary>
internal readonly record struct PlacedPopUp(FloatingTextPopup Popup, Rect Box, Rect Area, float Size);

/// <summary>
/// Where the rising pop-ups go on the canvas this frame. Each starts where it is in the world, projected
/// through the visible camera; one that would cover a world label (a carrier's count) rises past it
/// instead, and keeps that lift for the rest of its life, so it never drops back. Newer pop-ups come
/// first: an older one that a newer one would cover is not drawn again (a carrier that picks up several
/// emojis in a row, or carriers unloading into the same bar, show one readable "+1" at a time, not a
/// smudge of them). Shared by the renderer and the checks, so both see the pop-ups where a player does.
/// </summary>
internal sealed class PopUpPlacement
{
    /// <summary>Pixels a lifted pop-up keeps clear of the label under it.</summary>
    public const float Gap = 3f;

    private readonly List<FloatingTextService> services = [];
    private readonly List<PlacedPopUp> placed = [];
    private readonly Dictionary<FloatingTextPopup, PopUpState> states = [];
    private readonly TextLayout scratch = new();

    /// <summary>The pop-ups to draw this frame, newest first.</summary>
    public IReadOnlyList<PlacedPopUp> Placed => placed;

    /// <summary>Forgets the pop-ups seen (a new scene).</summary>
    public void Clear() => states.Clear();

    /// <summary>Places the pop-ups of <paramref name="scene"/> as <paramref name="camera"/> sees them, clear of <paramref name="labels"/> (the placed world labels).</summary>
    public void Place(Scene scene, Camera camera, IGlyphMetrics metrics, IReadOnlyList<PlacedLabel> labels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(metrics);
        ArgumentNullException.ThrowIfNull(labels);
        placed.Clear();
        scene.FindAll(services, activeOnly: true);
        for (int s = 0; s < services.Count; s++)
        {
            IReadOnlyList<FloatingTextPopup> popups = services[s].Popups;
            for (int i = popups.Count - 1; i >= 0; i--)
            {
                FloatingTextPopup popup = popups[i];
                PopUpState state = StateOf(popup);
                if (state.Superseded || popup.Alpha <= 0.01f || !RenderSpace.TryProject(camera, popup.Position, out Vector2 at, out _))
                {
                    continue;
                }

                float size = popup.FontSize * popup.Scale;
                scratch.Layout(popup.Text, rich: false, size, popup.Bold, 0f, wrap: false, TextAlign.Center, metrics);
                float width = scratch.Width;
                float height = size * TextLayout.LineSpacing;
                var area = new Rect(at.X - (width * 0.5f), at.Y - (size * 0.5f) - state.Lift, width, size);
                area = ClearOf(area, labels);
                state.Lift = at.Y - (size * 0.5f) - area.Y;
                if (OverlapsPlaced(area))
                {
                    state.Superseded = true;
                    continue;
                }

                var box = new Rect(area.X + WorldLabelPlacement.AlignShift(width, TextAlign.Center), area.Y - ((height - size) * 0.5f), width, height);
                placed.Add(new PlacedPopUp(popup, box, area, size));
            }
        }
    }

    /// <summary>Whether two areas share more than <paramref name="margin"/> pixels across and down.</summary>
    public static bool Overlaps(Rect a, Rect b, float margin) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > margin
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > margin;

    // Raised past every shown label it would cover; only ever upward, so it settles after one pass per label.
    private static Rect ClearOf(Rect area, IReadOnlyList<PlacedLabel> labels)
    {
        for (int pass = 0; pass <= labels.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < labels.Count; i++)
            {
                Rect pill = labels[i].Pill;
                if (labels[i].Alpha > 0.02f && Overlaps(area, pill, -Gap))
                {
                    area = area with { Y = pill.Y - area.Height - Gap };
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        return area;
    }

    private bool OverlapsPlaced(Rect area)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            if (Overlaps(area, placed[i].Area, 0f))
            {
                return true;
            }
        }

        return false;
    }

    private PopUpState StateOf(FloatingTextPopup popup)
    {
        if (!states.TryGetValue(popup, out PopUpState? state))
        {
            state = new PopUpState();
            states.Add(popup, state);
        }

        // The service pools its pop-ups: a younger age than last seen is a new pop-up in the old one's place.
        if (popup.Age < state.Age)
        {
            state.Lift = 0f;
            state.Superseded = false;
        }

        state.Age = popup.Age;
        return state;
    }

    /// <summary>How far a pop-up has been lifted (pixels) and whether a newer one has taken its place.</summary>
    private sealed class PopUpState
    {
        public float Age { get; set; }

        public float Lift { get; set; }

        public bool Superseded { get; set; }
    }
}
