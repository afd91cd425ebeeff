using PerlaStories.Platform;

namespace PerlaStories.Desktop.Menu;

/// <summary>
/// Where the pause menu's card and controls lie on the 540×960 canvas: one column of large buttons, the
/// three sound sliders under a "SOUND" heading, the card as tall as what it holds and centred; the quit
/// question on a card of its own with its two buttons side by side. The menu's pointer handling and its
/// drawing both read it.
/// </summary>
public static class MenuLayout
{
    /// <summary>Width of both cards.</summary>
    public const float CardWidth = 440f;

    /// <summary>Width and height of a button in the column.</summary>
    public const float ButtonWidth = 360f;

    /// <summary>Height of a button.</summary>
    public const float ButtonHeight = 60f;

    /// <summary>Width of a slider's track.</summary>
    public const float TrackWidth = 300f;

    /// <summary>Height of a slider's track.</summary>
    public const float TrackHeight = 24f;

    /// <summary>Height of the card's heading row.</summary>
    public const float HeadingHeight = 64f;

    /// <summary>Height of the "SOUND" heading above the sliders.</summary>
    public const float SoundHeadingHeight = 34f;

    private const float Padding = 24f;
    private const float ButtonStep = 74f;
    private const float SliderHeight = 62f;
    private const float SliderStep = 80f;
    private const float SliderLabelHeight = 30f;
    private const float QuestionHeight = 320f;
    private const float AnswerWidth = 180f;
    private const float AnswerHeight = 64f;

    /// <summary>True for the three volume sliders.</summary>
    public static bool IsSlider(MenuEntry entry) => entry is MenuEntry.Master or MenuEntry.Music or MenuEntry.Effects;

    /// <summary>
    /// Writes the menu's controls into <paramref name="entries"/> (room for 8) and their places into
    /// <paramref name="rects"/>; returns how many there are and the card that holds them.
    /// </summary>
    public static int Build(bool canRestart, bool canRetry, Span<MenuEntry> entries, Span<Rect> rects, out Rect card)
    {
        int count = 0;
        entries[count++] = MenuEntry.Resume;
        if (canRestart)
        {
            entries[count++] = MenuEntry.RestartLevel;
        }

        if (canRetry)
        {
            entries[count++] = MenuEntry.RetryStage;
        }

        entries[count++] = MenuEntry.Master;
        entries[count++] = MenuEntry.Music;
        entries[count++] = MenuEntry.Effects;
        entries[count++] = MenuEntry.Fullscreen;
        entries[count++] = MenuEntry.Quit;

        // Heights first, so the card can be centred.
        float height = Padding + HeadingHeight;
        for (int i = 0; i < count; i++)
        {
            if (entries[i] == MenuEntry.Master)
            {
                height += SoundHeadingHeight;
            }

            height += IsSlider(entries[i]) ? SliderStep : ButtonStep;
        }

        height += Padding - (ButtonStep - ButtonHeight);
        card = new Rect((UiRect.CanvasWidth - CardWidth) * 0.5f, MathF.Round((UiRect.CanvasHeight - height) * 0.5f), CardWidth, height);

        float y = card.Y + Padding + HeadingHeight;
        for (int i = 0; i < count; i++)
        {
            if (entries[i] == MenuEntry.Master)
            {
                y += SoundHeadingHeight;
            }

            bool slider = IsSlider(entries[i]);
            float width = slider ? TrackWidth : ButtonWidth;
            rects[i] = new Rect((UiRect.CanvasWidth - width) * 0.5f, y, width, slider ? SliderHeight : ButtonHeight);
            y += slider ? SliderStep : ButtonStep;
        }

        return count;
    }

    /// <summary>The quit question's card, and its two buttons (leave, stay) into <paramref name="entries"/> and <paramref name="rects"/>.</summary>
    public static int BuildQuestion(Span<MenuEntry> entries, Span<Rect> rects, out Rect card)
    {
        card = new Rect((UiRect.CanvasWidth - CardWidth) * 0.5f, (UiRect.CanvasHeight - QuestionHeight) * 0.5f, CardWidth, QuestionHeight);
        float top = card.Y + QuestionHeight - Padding - 8f - AnswerHeight;
        entries[0] = MenuEntry.ConfirmQuit;
        rects[0] = new Rect(card.X + 20f, top, AnswerWidth, AnswerHeight);
        entries[1] = MenuEntry.Stay;
        rects[1] = new Rect(card.X + CardWidth - 20f - AnswerWidth, top, AnswerWidth, AnswerHeight);
        return 2;
    }

    /// <summary>The track of the slider laid in <paramref name="slider"/>: under its name and value.</summary>
    public static Rect TrackOf(Rect slider) => new(slider.X, slider.Y + SliderLabelHeight + 4f, slider.Width, TrackHeight);

    /// <summary>The volume a press at <paramref name="x"/> on <paramref name="slider"/> sets: 0 to 1 along its track, in twentieths.</summary>
    public static float ValueAt(Rect slider, float x)
    {
        Rect track = TrackOf(slider);
        float value = Math.Clamp((x - track.X) / track.Width, 0f, 1f);
        return MathF.Round(value * 20f) / 20f;
    }
}
