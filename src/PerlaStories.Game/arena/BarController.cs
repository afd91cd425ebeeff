using System.Globalization;
using PerlaStories.Game.flow;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// A reaction bar: keeps the emojis unloaded into it, counts them by kind, fills its slider toward the
/// game manager's goal, and once either slider is full hands its emojis on to their delivery flight.
/// Bar A is tagged "APoint" (happy), bar B "BPoint" (angry).
/// </summary>
public sealed class BarController : Behaviour
{
    /// <summary>How many emojis a bar holds between two showings of the arena.</summary>
    public const int Capacity = 200;

    public SceneObject?[] totalEmojis = new SceneObject?[Capacity];
    public Transform startPositon = null!;
    public Transform endPosition = null!;
    public int HappyNummber;
    public int HangryNumber;
    public int totalNumber;
    public int currentTransferNumber;

    // Private to the game; the scene fills it.
    internal TextLabel targetTextDisplay = null!;

    public SceneObject startFx = null!;

    // The label is written every frame; its text is rebuilt only when the count or the goal changes.
    private int shownCount = -1;
    private float shownLimit = float.NaN;

    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(startPositon);
        wiring.Require(endPosition);
        wiring.Require(targetTextDisplay);
        wiring.Require(startFx);
    }

    protected override void OnEnable()
    {
        totalEmojis = new SceneObject?[Capacity];
        HappyNummber = 0;
        HangryNumber = 0;
        totalNumber = 0;
        currentTransferNumber = 0;
        Log.Write("PrintOnEnable: script was enabled");
    }

    protected override void Start()
    {
        startFx.SetActive(false);
        HappyNummber = 0;
        HangryNumber = 0;
        WriteLabel();
        totalEmojis = new SceneObject?[Capacity];
        Log.Write(" Find " + SceneObject.Name);
    }

    protected override void Update()
    {
        WriteLabel();
        Enviroment2Controller controller = Scene.Require<Enviroment2Controller>();
        // After a time-out the stage is failed: a bar that fills late hands nothing on to the story.
        if (!controller.isGameStart || controller.EndedByTimeOut)
        {
            return;
        }

        if (totalNumber >= 1 && totalNumber != currentTransferNumber
            && (Fill(controller.APointSlider1).FillAmount >= 1f || Fill(controller.BPointSlider2).FillAmount >= 1f))
        {
            Invoke(nameof(startTranferMojis), 0.1f);
        }
    }

    /// <summary>Receives one emoji unloaded by a carrier: it becomes the bar's child and is counted.</summary>
    public void AddEmojis(SceneObject? emojis)
    {
        if (!emojis.IsAlive())
        {
            return;
        }

        // One emoji is one delivery: an emoji the bar already holds is not counted again,
        // and a full bar leaves further emojis where they are.
        if (Holds(emojis) || totalNumber >= totalEmojis.Length)
        {
            return;
        }

        emojis.Transform.SetParent(Transform);
        if (emojis.Tag == "1")
        {
            HappyNummber++;
        }
        else if (emojis.Tag == "2")
        {
            HangryNumber++;
        }

        totalEmojis[totalNumber] = emojis;
        totalNumber++;
        Enviroment2Controller controller = Scene.Require<Enviroment2Controller>();
        float limit = GameManager.Shared.MaxLimited;
        if (SceneObject.Tag == "APoint")
        {
            Fill(controller.APointSlider1).FillAmount = (1f / limit) * HappyNummber;
            RingFill(emojis.Tag == "1" ? HappyNummber : 0, limit);
        }

        if (SceneObject.Tag == "BPoint")
        {
            Fill(controller.BPointSlider2).FillAmount = (1f / limit) * HangryNumber;
            RingFill(emojis.Tag == "2" ? HangryNumber : 0, limit);
        }
    }

    private void startTranferMojis()
    {
        CancelInvoke(nameof(startTranferMojis));

        // A bar seen full in the frame the clock ran out was scheduled before the time-out was acted on.
        if (Scene.FindFirst<Enviroment2Controller>() is { EndedByTimeOut: true })
        {
            return;
        }
        if (currentTransferNumber >= totalEmojis.Length)
        {
            return;
        }

        SceneObject? emoji = totalEmojis[currentTransferNumber];
        if (!emoji.IsAlive())
        {
            return;
        }

        emoji.GetChild(0).SetActive(false);
        emoji.Require<AnimationScript>().startTranslate(startPositon, endPosition);
        currentTransferNumber++;
    }

    // A chime for every quarter of the bar this emoji completes, rising as the bar fills.
    private void RingFill(int count, float limit)
    {
        SoundCue? chime = GameSounds.FillChime(count, limit);
        if (chime != null)
        {
            Sound.Play(chime);
        }
    }

    private bool Holds(SceneObject emoji)
    {
        for (int i = 0; i < totalNumber; i++)
        {
            if (ReferenceEquals(totalEmojis[i], emoji))
            {
                return true;
            }
        }

        return false;
    }

    private void WriteLabel()
    {
        if (SceneObject.Tag == "APoint")
        {
            ShowCount(HappyNummber);
        }

        if (SceneObject.Tag == "BPoint")
        {
            ShowCount(HangryNumber);
        }
    }

    private void ShowCount(int count)
    {
        float limit = GameManager.Shared.MaxLimited;
        if (count == shownCount && limit.Equals(shownLimit))
        {
            return;
        }

        shownCount = count;
        shownLimit = limit;
        targetTextDisplay.Text = NumberText.Of(count) + "/" + limit.ToString("G7", CultureInfo.InvariantCulture);
    }

    private static UiImage Fill(SceneObject slider) => slider.Require<UiImage>();
}
