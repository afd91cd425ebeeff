using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Points the speech bubble's tail at whoever says the line in the bubble: each line the story can show
/// has its speaker (<see cref="lines"/> and <see cref="speakers"/> pair up); any other text is said by
/// <see cref="narrator"/>. While the bubble is cleared between two lines the tail stays where it was.
/// </summary>
public sealed class SpeakerTail : Behaviour
{
    /// <summary>The bubble's dialogue label.</summary>
    public TextLabel dialogue = null!;
    /// <summary>The tail that points.</summary>
    public SpeechTail tail = null!;
    /// <summary>Who says any line not listed.</summary>
    public SceneObject narrator = null!;
    /// <summary>The lines the story can show, each said by the speaker at its index.</summary>
    public string[] lines = [];
    /// <summary>The speaker of each line.</summary>
    public SceneObject[] speakers = [];

    private string? shown;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(dialogue);
        wiring.Require(tail);
        wiring.Require(narrator);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        string text = dialogue.Text;
        if (ReferenceEquals(text, shown))
        {
            return;
        }

        shown = text;
        if (text.Length == 0)
        {
            return;
        }

        tail.Speaker = SpeakerOf(text);
    }

    /// <summary>Who says <paramref name="text"/>: the speaker of that line, or the narrator.</summary>
    public SceneObject SpeakerOf(string text)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            if (string.Equals(lines[i], text, StringComparison.Ordinal))
            {
                return speakers[i];
            }
        }

        return narrator;
    }
}
