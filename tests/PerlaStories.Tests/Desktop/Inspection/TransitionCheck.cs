using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The cuts between the story and the arena read as one fade through black each way: once the picture
/// is black, the set it left never shows through again; no frame (or a few) differs from the plainly
/// seen frames around it while those look alike, as a flash does; and no near-black frame or two stands
/// between plainly seen frames.
/// </summary>
internal sealed class TransitionCheck
{
    public const string Name = "transition";

    /// <summary>Black at or above this hides the picture.</summary>
    public const float Black = 0.9f;

    /// <summary>The longest run of frames that reads as a flash (0.1 s).</summary>
    public const int FlashFrames = 6;

    /// <summary>The longest run of black frames that reads as a black flash rather than a fade (0.05 s).</summary>
    public const int BlackFlashFrames = 3;

    private readonly List<(double Time, string Look, float Black)> looks = [];
    private string? lastSeenSet;
    private string? left;
    private double blackAt = double.NaN;

    public void Inspect(Scene scene, Camera? camera, double now, List<Finding> into)
    {
        float black = PictureCover.Black(scene);
        string? set = PictureCover.Set(camera);

        // Under black: remember the set the picture left; it may not show again in that transition.
        if (black >= 0.98f && double.IsNaN(blackAt))
        {
            blackAt = now;
            left = lastSeenSet;
        }
        else if (!double.IsNaN(blackAt) && black < 0.02f && now - blackAt > 0.1)
        {
            blackAt = double.NaN;
            left = null;
        }

        if (black < Black && set != null)
        {
            if (left != null && set == left && !double.IsNaN(blackAt))
            {
                into.Add(new Finding(Name, now, $"the {set} shows again through the black it faded out under ({black:0.00} black)"));
            }

            if (black < 0.5f)
            {
                lastSeenSet = set;
            }
        }

        looks.Add((now, black >= Black ? "black" : PictureCover.Seen(camera) ?? "nothing", black));
        Flashes(into);
        if (looks.Count > FlashFrames + 2)
        {
            looks.RemoveAt(0);
        }
    }

    // A run of up to a few frames ending at the second-to-last frame, with another look on each side.
    private void Flashes(List<Finding> into)
    {
        int last = looks.Count - 1;
        if (last < 2 || looks[last].Look == looks[last - 1].Look)
        {
            return;
        }

        string run = looks[last - 1].Look;
        int start = last - 1;
        while (start > 0 && looks[start - 1].Look == run)
        {
            start--;
        }

        if (start == 0)
        {
            return;
        }

        // Only between frames that are plainly seen: a fade's own ramp through black is no flash.
        int length = last - start;
        string before = looks[start - 1].Look;
        string after = looks[last].Look;
        if (looks[start - 1].Black >= 0.5f || looks[last].Black >= 0.5f)
        {
            return;
        }

        if (length <= FlashFrames && before == after)
        {
            into.Add(new Finding(Name, looks[start].Time, $"{length} frame(s) of {run} flash between frames of {before}"));
        }
        else if (run == "black" && length <= BlackFlashFrames)
        {
            into.Add(new Finding(Name, looks[start].Time, $"{length} black frame(s) between {before} and {after}"));
        }
    }
}
