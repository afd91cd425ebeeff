using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Short texts that pop up at a transform's position in a named style, rise and fade out over about a
/// second of game time, then free themselves. Pop-ups are pooled; showing one and running them builds
/// nothing once the pool has grown. The style "default" always exists; an unknown style name falls
/// back to it. Hiding the service's object clears its pop-ups.
/// </summary>
public sealed class FloatingTextService : Behaviour
{
    /// <summary>Name of the style that always exists.</summary>
    public const string DefaultStyle = "default";

    private readonly Dictionary<string, FloatingTextStyle> styles = new(StringComparer.Ordinal)
    {
        [DefaultStyle] = new FloatingTextStyle(),
    };

    private readonly List<FloatingTextPopup> live = [];
    private readonly Stack<FloatingTextPopup> pool = new();

    /// <summary>Most pop-ups alive at once; showing one more recycles the oldest.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>The live pop-ups, oldest first (draw them in this order).</summary>
    public IReadOnlyList<FloatingTextPopup> Popups => live;

    /// <summary>Adds or replaces the style named <paramref name="name"/>.</summary>
    public void SetStyle(string name, FloatingTextStyle style)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(style);
        styles[name] = style;
    }

    /// <summary>The style named <paramref name="name"/>, or the default style when there is none.</summary>
    public FloatingTextStyle GetStyle(string name) =>
        name != null && styles.TryGetValue(name, out FloatingTextStyle? style) ? style : styles[DefaultStyle];

    /// <summary>Shows <paramref name="text"/> in <paramref name="style"/> at <paramref name="at"/>'s present position; nothing while the service is hidden.</summary>
    public void Show(string text, string style, Transform at)
    {
        FloatingTextStyle look = GetStyle(style);
        Spawn(text, look, at, look.Color);
    }

    /// <summary>Shows <paramref name="text"/> in <paramref name="style"/> at <paramref name="at"/>, drawn in <paramref name="tint"/> instead of the style's colour.</summary>
    public void Show(string text, string style, Transform at, Vector4 tint) => Spawn(text, GetStyle(style), at, tint);

    /// <inheritdoc />
    protected override void Update()
    {
        float step = Time.DeltaTime;
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            FloatingTextPopup popup = live[i];
            popup.Age += step;
            if (popup.Age >= popup.Duration)
            {
                Free(popup);
                continue;
            }

            Place(popup);
            live[kept++] = popup;
        }

        live.RemoveRange(kept, live.Count - kept);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        for (int i = 0; i < live.Count; i++)
        {
            Free(live[i]);
        }

        live.Clear();
    }

    private static void Place(FloatingTextPopup popup)
    {
        float t = popup.Duration > 0f ? Math.Clamp(popup.Age / popup.Duration, 0f, 1f) : 1f;

        // Rises fast then settles (out-quad); stays opaque early and fades out toward the end.
        float eased = 1f - ((1f - t) * (1f - t));
        popup.Position = popup.Origin + new Vector3(0f, popup.Rise * eased, 0f);
        popup.Alpha = 1f - (t * t);
        popup.Scale = t < 0.15f ? 0.7f + (0.3f * t / 0.15f) : 1f;
    }

    private void Spawn(string text, FloatingTextStyle look, Transform at, Vector4 color)
    {
        if (at == null || !IsActiveAndEnabled)
        {
            return;
        }

        if (live.Count >= Math.Max(1, Capacity))
        {
            FloatingTextPopup oldest = live[0];
            live.RemoveAt(0);
            Free(oldest);
        }

        FloatingTextPopup popup = pool.Count > 0 ? pool.Pop() : new FloatingTextPopup();
        popup.Text = look.DisplayText ?? text ?? string.Empty;
        popup.Origin = at.Position;
        popup.Color = color;
        popup.FontSize = look.FontSize;
        popup.Bold = look.Bold;
        popup.OutlineColor = look.OutlineColor;
        popup.Rise = look.Rise;
        popup.Duration = look.Duration;
        popup.Age = 0f;
        Place(popup);
        live.Add(popup);
    }

    private void Free(FloatingTextPopup popup)
    {
        popup.Text = string.Empty;
        pool.Push(popup);
    }
}
