using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Soft blips while a label's text is typed out, in the voice of whoever says it (<see cref="speakers"/>
/// knows who says each line; a speaker without a <see cref="Voice"/> has the plain blip): one when more
/// letters appear, at most one every voice's interval, so a line patters rather than buzzes. A text set
/// whole, or one being cleared, makes no sound.
/// </summary>
public sealed class TypingBlips : Behaviour
{
    /// <summary>The label being typed.</summary>
    public TextLabel label = null!;
    /// <summary>The speaker tail that says whose voice a line is typed in, if any.</summary>
    public SpeakerTail? speakers;

    /// <summary>Seconds between two blips at most.</summary>
    public float interval = 0.11f;

    private string? lastText;
    private int shown;
    private double lastBlip = double.NegativeInfinity;
    private SoundCue blip = GameSounds.Blip;
    private float pace;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring) => wiring.Require(label);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        lastText = label.Text;
        shown = label.VisibleCharacters;
        TakeVoice(lastText);
    }

    // After the tweens, so the letters this frame's typing showed are heard in the same frame.
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        string text = label.Text;
        bool same = ReferenceEquals(text, lastText);
        int before = same ? shown : 0;
        int now = label.VisibleCharacters;
        lastText = text;
        shown = now;
        if (!same)
        {
            TakeVoice(text);
        }

        // A new text shown whole at once is not typing; a reveal's steps (its last one too) are.
        bool typing = now > before && (now < label.VisibleLength || before > 0);
        if (typing && Time.Now - lastBlip >= pace - 1e-6)
        {
            lastBlip = Time.Now;
            Sound.Play(blip);
        }
    }

    // The voice of the line's speaker, looked up once each time the text changes.
    private void TakeVoice(string text)
    {
        if (text.Length == 0)
        {
            return;
        }

        Voice? voice = speakers?.SpeakerOf(text).Get<Voice>();
        blip = voice?.blip ?? GameSounds.Blip;
        pace = voice?.interval ?? interval;
    }
}
