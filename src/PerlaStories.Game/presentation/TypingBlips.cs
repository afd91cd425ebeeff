using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Soft blips while a label's text is typed out: one when more letters appear, at most one every
/// <see cref="interval"/> seconds, so a fast line patters rather than buzzes. A text set whole, or one
/// being cleared, makes no sound.
/// </summary>
public sealed class TypingBlips : Behaviour
{
    /// <summary>The label being typed.</summary>
    public TextLabel label = null!;
    /// <summary>Seconds between two blips at most.</summary>
    public float interval = 0.07f;

    private string? lastText;
    private int shown;
    private double lastBlip = double.NegativeInfinity;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring) => wiring.Require(label);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        lastText = label.Text;
        shown = label.VisibleCharacters;
    }

    // After the tweens, so the letters this frame's typing showed are heard in the same frame.
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        string text = label.Text;
        int before = ReferenceEquals(text, lastText) ? shown : 0;
        int now = label.VisibleCharacters;
        lastText = text;
        shown = now;

        // A new text shown whole at once is not typing; a reveal's steps (its last one too) are.
        bool typing = now > before && (now < label.VisibleLength || before > 0);
        if (typing && Time.Now - lastBlip >= interval - 1e-6)
        {
            lastBlip = Time.Now;
            Sound.Play(GameSounds.Blip);
        }
    }
}
