using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>Horizontal placement of a label's lines.</summary>
public enum TextAlign
{
    /// <summary>Lines start at the left edge.</summary>
    Left,

    /// <summary>Lines are centred.</summary>
    Center,

    /// <summary>Lines end at the right edge.</summary>
    Right,
}

/// <summary>
/// A plain or rich text label. Its full text is set directly or as the target of a reveal; a reveal
/// only moves the count of visible characters, so typing never builds substrings.
/// </summary>
public sealed class TextLabel : Behaviour
{
    private string text = string.Empty;
    private int visibleLength;
    private int revealToken;

    /// <summary>The label's full text. Setting it shows it whole and stops any reveal from touching it.</summary>
    public string Text
    {
        get => text;
        set
        {
            revealToken++;
            Replace(value ?? string.Empty);
            VisibleCharacters = visibleLength;
        }
    }

    /// <summary>Whether markup tags are read as tags (rich text) or shown as characters (plain text).</summary>
    public bool RichText { get; init; }

    /// <summary>Number of visible characters shown, from 0 to <see cref="VisibleLength"/>.</summary>
    public int VisibleCharacters { get; private set; }

    /// <summary>Number of visible characters of the full text (tags excluded).</summary>
    public int VisibleLength => visibleLength;

    /// <summary>True when every character of the text is shown.</summary>
    public bool IsFullyShown => VisibleCharacters >= visibleLength;

    /// <summary>Size of the font in canvas pixels (or world-label pixels).</summary>
    public float FontSize { get; set; } = 26f;

    /// <summary>Text colour.</summary>
    public Vector4 Color { get; set; } = new(0.176f, 0.188f, 0.278f, 1f);

    /// <summary>Bold weight.</summary>
    public bool Bold { get; set; }

    /// <summary>Outline colour; transparent for none.</summary>
    public Vector4 OutlineColor { get; set; }

    /// <summary>Horizontal alignment.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Whether long lines wrap inside the label's rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Name by which the trace reports this label: its object's name unless set.</summary>
    public string TraceName => SceneObject.Name;

    internal int BeginReveal(string target)
    {
        revealToken++;
        Replace(target ?? string.Empty);
        VisibleCharacters = 0;
        return revealToken;
    }

    internal void SetRevealProgress(int token, float progress)
    {
        if (token != revealToken)
        {
            return;
        }

        VisibleCharacters = progress >= 1f ? visibleLength : Math.Clamp((int)(progress * visibleLength), 0, visibleLength);
    }

    private void Replace(string value)
    {
        if (ReferenceEquals(value, text) || string.Equals(value, text, StringComparison.Ordinal))
        {
            text = value;
            return;
        }

        text = value;
        visibleLength = PerlaStories.Platform.RichText.VisibleLength(value, RichText);
        // Texts a scene is built with are its data, not changes.
        if (IsAttached && SceneObject.Scene.IsLive && SceneObject.Scene.IsLoaded)
        {
            Engine.Events.RaiseTextChanged(this);
        }
    }
}
