using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Writes a number into a label that is written every frame, building its text only when the number changes.</summary>
internal struct ValueLabel
{
    private int shown;
    private bool written;

    public void Write(TextLabel label, int value, string prefix, string suffix)
    {
        if (written && value == shown)
        {
            return;
        }

        written = true;
        shown = value;
        string number = NumberText.Of(value);
        label.Text = prefix.Length == 0 && suffix.Length == 0 ? number : string.Concat(prefix, number, suffix);
    }
}
