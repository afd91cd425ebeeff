using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// A world label as it is drawn this frame: its layout, the box to draw that layout into (a layout made
/// without a width is aligned about its own left edge, so a centred one starts left of it), its backing pill
/// and fade.
/// </summary>
internal readonly record struct PlacedLabel(WorldLabel Label, TextLayout Layout, Rect Box, Rect Pill, float Alpha);

/// <summary>
/// Where the scene's world labels go on the canvas this frame, how large they are and which are shown.
/// Each is projected through the visible camera to the point over its object. Under an orthographic
/// camera a label grows and shrinks with the zoom (it has its font size at <see cref="ReferenceZoom"/>),
/// and fades out when zoomed too far out to read. Labels never lie over each other: bigger labels are
/// placed first, then those already shown, then the nearer ones; a label that would overlap one placed
/// before it is hidden, and shows again only once its place has stayed clear for a moment, fading in
/// (so labels of a jostling crowd do not flicker). Shared by the renderer and the checks, so both see
/// the labels where a player does.
/// </summary>
internal sealed class WorldLabelPlacement
{
    /// <summary>Orthographic size at which labels have their own font size.</summary>
    public const float ReferenceZoom = 8f;

    /// <summary>Pixels of clear space two placed labels keep between them.</summary>
    public const float Clearance = 2f;

    private const float MaxGrowth = 1.2f;
    private const float GoneBelow = 0.42f;
    private const float WholeAbove = 0.58f;
    private const float ClearBeforeShowing = 0.3f;
    private const float FadeInSeconds = 0.15f;

    private readonly List<WorldLabel> labels = [];
    private readonly List<PlacedLabel> placed = [];
    private readonly Dictionary<WorldLabel, LabelState> states = [];
    private readonly List<WorldLabel> stale = [];
    private readonly CandidateOrder order = new();
    private Candidate[] candidates = new Candidate[32];
    private int frame;

    /// <summary>The labels to draw this frame, in drawing order.</summary>
    public IReadOnlyList<PlacedLabel> Placed => placed;

    /// <summary>Forgets which labels were shown (a new scene).</summary>
    public void Clear() => states.Clear();

    /// <summary>Places the world labels of <paramref name="scene"/> as <paramref name="camera"/> sees them; <paramref name="deltaTime"/> is the real frame time.</summary>
    public void Place(Scene scene, Camera camera, LabelLayouts layouts, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(layouts);
        frame++;
        placed.Clear();
        float zoom = camera.Orthographic ? MathF.Min(MaxGrowth, ReferenceZoom / MathF.Max(camera.OrthographicSize, 1e-3f)) : 1f;
        float zoomFade = Math.Clamp((zoom - GoneBelow) / (WholeAbove - GoneBelow), 0f, 1f);
        float smoothing = scene.Engine.Time.FixedAlpha;
        scene.FindAll(labels, activeOnly: true);
        int count = 0;
        for (int i = 0; i < labels.Count; i++)
        {
            WorldLabel world = labels[i];
            TextLabel? label = world.Enabled ? world.Label : null;
            Vector3 at = world.WorldPosition + FixedStepSmoothing.OffsetFor(world.Anchor.IsAlive() ? world.Anchor! : world.Transform, smoothing);
            if (label == null || !label.Enabled || label.VisibleCharacters == 0 || !RenderSpace.TryProject(camera, at, out Vector2 point, out float depth))
            {
                continue;
            }

            if (!states.TryGetValue(world, out LabelState? state))
            {
                state = new LabelState();
                states.Add(world, state);
            }

            state.SeenFrame = frame;
            if (zoomFade <= 0f)
            {
                continue;
            }

            // Sizes in half pixels, so a zoom lays a label out again only every few frames.
            float size = MathF.Round(label.FontSize * zoom * 2f) / 2f;
            TextLayout layout = layouts.For(label, size, 0f);
            float width = layout.Width;
            float height = size * TextLayout.LineSpacing;
            var text = new Rect(point.X - (width * 0.5f), point.Y - (height * 0.5f), width, height);
            Rect pill = text;
            if (world.BackgroundColor.W > 0.01f)
            {
                float pad = size * 0.4f;
                pill = new Rect(text.X - pad, text.Y - (pad * 0.2f), width + (pad * 2f), height + (pad * 0.4f));
            }

            Rect box = text with { X = text.X + AlignShift(width, label.Align) };

            if (count == candidates.Length)
            {
                Array.Resize(ref candidates, count * 2);
            }

            candidates[count++] = new Candidate(world, layout, box, pill, label.FontSize, depth, state);
        }

        SortCandidates(count);
        for (int i = 0; i < count; i++)
        {
            Candidate candidate = candidates[i];
            LabelState state = candidate.State;
            if (Overlaps(candidate.Pill))
            {
                state.Alpha = 0f;
                state.ClearFor = 0f;
                continue;
            }

            state.ClearFor += deltaTime;
            if (state.Alpha < 1f && (state.Alpha > 0f || state.ClearFor >= ClearBeforeShowing))
            {
                state.Alpha = MathF.Min(1f, state.Alpha + (MathF.Max(deltaTime, 1e-4f) / FadeInSeconds));
            }

            if (state.Alpha > 0f)
            {
                placed.Add(new PlacedLabel(candidate.Label, candidate.Layout, candidate.Box, candidate.Pill, state.Alpha * zoomFade));
            }
        }

        candidates.AsSpan(0, count).Clear();
        ForgetGone();
    }

    /// <summary>How far right of a text's left edge to draw a layout made without a width, for it to start there.</summary>
    public static float AlignShift(float width, TextAlign align) => align switch
    {
        TextAlign.Center => width * 0.5f,
        TextAlign.Right => width,
        _ => 0f,
    };

    private void SortCandidates(int count)
    {
        // Insertion sort: a handful of labels, and Array.Sort with a comparer allocates a delegate every call.
        for (int i = 1; i < count; i++)
        {
            Candidate moving = candidates[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(candidates[j], moving) > 0)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }

            candidates[j + 1] = moving;
        }
    }

    private bool Overlaps(Rect pill)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            Rect other = placed[i].Pill;
            if (MathF.Min(pill.X + pill.Width, other.X + other.Width) - MathF.Max(pill.X, other.X) > -Clearance
                && MathF.Min(pill.Y + pill.Height, other.Y + other.Height) - MathF.Max(pill.Y, other.Y) > -Clearance)
            {
                return true;
            }
        }

        return false;
    }

    private void ForgetGone()
    {
        if (states.Count <= labels.Count + 16)
        {
            return;
        }

        stale.Clear();
        foreach ((WorldLabel label, LabelState state) in states)
        {
            if (state.SeenFrame != frame)
            {
                stale.Add(label);
            }
        }

        foreach (WorldLabel label in stale)
        {
            states.Remove(label);
        }
    }

    private readonly record struct Candidate(WorldLabel Label, TextLayout Layout, Rect Box, Rect Pill, float FontSize, float Depth, LabelState State);

    /// <summary>Whether a label is shown and since when its place has been clear.</summary>
    private sealed class LabelState
    {
        // A label appears at once the first time; after being hidden it waits for a clear place.
        public float Alpha { get; set; } = 1f;

        public float ClearFor { get; set; } = ClearBeforeShowing;

        public int SeenFrame { get; set; }
    }

    /// <summary>Bigger labels first, then those shown last frame, then the nearer ones.</summary>
    private sealed class CandidateOrder : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y)
        {
            int bySize = y.FontSize.CompareTo(x.FontSize);
            if (bySize != 0)
            {
                return bySize;
            }

            int byShown = (y.State.Alpha > 0f).CompareTo(x.State.Alpha > 0f);
            return byShown != 0 ? byShown : x.Depth.CompareTo(y.Depth);
        }
    }
}
