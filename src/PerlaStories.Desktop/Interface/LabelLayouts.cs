using PerlaStories.Platform;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// One layout per label, laid out again only when its text, size, box width or look changes (or the
/// fonts do), so drawing the same label every frame builds nothing.
/// </summary>
internal sealed class LabelLayouts
{
    private readonly IGlyphMetrics metrics;
    private readonly Func<int> fontVersion;
    private readonly Dictionary<object, CachedLayout> cache = [];
    private readonly Dictionary<object, FittedLayout> fitted = [];

    /// <summary>Layouts measured with <paramref name="metrics"/>; a change of <paramref name="fontVersion"/> lays every label out again.</summary>
    public LabelLayouts(IGlyphMetrics metrics, Func<int>? fontVersion = null)
    {
        this.metrics = metrics;
        this.fontVersion = fontVersion ?? (() => 0);
    }

    /// <summary>The glyph widths the layouts are measured with.</summary>
    public IGlyphMetrics Metrics => metrics;

    /// <summary>Forgets every layout (a new scene).</summary>
    public void Clear()
    {
        cache.Clear();
        fitted.Clear();
    }

    /// <summary>The layout of <paramref name="label"/>'s whole text at <paramref name="fontSize"/> in a box <paramref name="width"/> wide.</summary>
    public TextLayout For(TextLabel label, float fontSize, float width) => For(label, fontSize, width, label.Wrap);

    /// <summary>As <see cref="For(TextLabel, float, float)"/>, wrapping long lines only when <paramref name="wrap"/>.</summary>
    public TextLayout For(TextLabel label, float fontSize, float width, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!cache.TryGetValue(label, out CachedLayout? entry))
        {
            entry = new CachedLayout();
            cache.Add(label, entry);
        }

        string text = label.Text;
        int version = fontVersion();
        if (!ReferenceEquals(entry.Text, text) || entry.FontSize != fontSize || entry.Width != width || entry.Bold != label.Bold
            || entry.Wrap != wrap || entry.Align != label.Align || entry.FontVersion != version)
        {
            entry.Text = text;
            entry.FontSize = fontSize;
            entry.Width = width;
            entry.Bold = label.Bold;
            entry.Wrap = wrap;
            entry.Align = label.Align;
            entry.FontVersion = version;
            entry.Layout.Layout(text, label.RichText, fontSize, label.Bold, width, wrap, label.Align, metrics);
        }

        return entry.Layout;
    }

    /// <summary>
    /// The layout of <paramref name="label"/>'s text on one line at <paramref name="fontSize"/>, drawn smaller
    /// when that line is wider than <paramref name="width"/> so that it fits.
    /// </summary>
    public TextLayout ForOneLine(TextLabel label, float fontSize, float width)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!fitted.TryGetValue(label, out FittedLayout? entry))
        {
            entry = new FittedLayout();
            fitted.Add(label, entry);
        }

        string text = label.Text;
        int version = fontVersion();
        if (ReferenceEquals(entry.Text, text) && entry.RequestedSize == fontSize && entry.Width == width && entry.Bold == label.Bold
            && entry.Align == label.Align && entry.FontVersion == version)
        {
            return entry.Layout;
        }

        entry.Text = text;
        entry.RequestedSize = fontSize;
        entry.Width = width;
        entry.Bold = label.Bold;
        entry.Align = label.Align;
        entry.FontVersion = version;
        float size = fontSize;
        entry.Layout.Layout(text, label.RichText, size, label.Bold, width, wrap: false, label.Align, metrics);

        // Glyph widths round a little differently from one rasterised size to the next: shrink until it fits.
        for (int attempt = 0; attempt < 4 && width > 0f && entry.Layout.Width > width; attempt++)
        {
            size *= width / entry.Layout.Width * 0.995f;
            entry.Layout.Layout(text, label.RichText, size, label.Bold, width, wrap: false, label.Align, metrics);
        }

        return entry.Layout;
    }

    private sealed class FittedLayout
    {
        public TextLayout Layout { get; } = new();

        public string? Text { get; set; }

        public float RequestedSize { get; set; }

        public float Width { get; set; }

        public bool Bold { get; set; }

        public TextAlign Align { get; set; }

        public int FontVersion { get; set; } = -1;
    }

    private sealed class CachedLayout
    {
        public TextLayout Layout { get; } = new();

        public string? Text { get; set; }

        public float FontSize { get; set; }

        public float Width { get; set; }

        public bool Bold { get; set; }

        public bool Wrap { get; set; }

        public TextAlign Align { get; set; }

        public int FontVersion { get; set; } = -1;
    }
}
