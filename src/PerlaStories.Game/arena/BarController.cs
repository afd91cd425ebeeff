using System.Globalization;
using PerlaStories.Game.flow;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// A reaction bar: keeps the emojis unloaded into it, counts them by kind, tells the level how many of
/// its own kind it holds (which fills its slider toward the goal), and once any bar is full hands its
/// emojis on to their delivery flight. A bar's tag says which kind it fills (<see cref="ItemKinds"/>).
/// </summary>
public sealed class BarController : Behaviour
{
    /// <summary>How many emojis a bar holds between two showings of the arena.</summary>
    public const int Capacity = 200;

    /// <summary>The emojis received since the bar was last activated, in order of arrival.</summary>
    public SceneObject?[] totalEmojis = new SceneObject?[Capacity];
    /// <summary>First mark of the delivery flight.</summary>
    public Transform startPositon = null!;
    /// <summary>End mark of the delivery flight.</summary>
    public Transform endPosition = null!;
    /// <summary>Received emojis tagged "1".</summary>
    public int HappyNummber { get => counts[ItemKinds.Happy.Index]; set => counts[ItemKinds.Happy.Index] = value; }
    /// <summary>Received emojis tagged "2".</summary>
    public int HangryNumber { get => counts[ItemKinds.Angry.Index]; set => counts[ItemKinds.Angry.Index] = value; }
    /// <summary>Received emojis of any tag: the number of filled elements of totalEmojis.</summary>
    public int totalNumber;
    /// <summary>Emojis already handed on to their flight; also the index of the next one.</summary>
    public int currentTransferNumber;

    // Private to the game; the scene fills it.
    internal TextLabel targetTextDisplay = null!;

    /// <summary>The bar's arrival effect: hidden before the first frame; the carriers restart it at each unload.</summary>
    public SceneObject startFx = null!;

    private readonly LevelFlow flow;

    // Emojis held, by kind.
    private readonly int[] counts = new int[ItemKinds.Count];

    // The label is written every frame; its text is rebuilt only when the count or the goal changes.
    private int shownCount = -1;
    private float shownLimit = float.NaN;

    /// <summary>A bar of <paramref name="flow"/>'s arena.</summary>
    public BarController(LevelFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        this.flow = flow;
    }

    /// <summary>Emojis of <paramref name="kind"/> this bar holds.</summary>
    public int CountOf(ItemKind kind) => counts[kind.Index];

    // The kind this bar fills, by its tag; null for a bar of no kind.
    private ItemKind? Own => ItemKinds.OfBar(SceneObject.Tag);

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(startPositon);
        wiring.Require(endPosition);
        wiring.Require(targetTextDisplay);
        wiring.Require(startFx);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        totalEmojis = new SceneObject?[Capacity];
        Array.Clear(counts);
        totalNumber = 0;
        currentTransferNumber = 0;
        Log.Write("PrintOnEnable: script was enabled");
    }

    /// <inheritdoc />
    protected override void Start()
    {
        startFx.SetActive(false);
        Array.Clear(counts);
        WriteLabel();
        totalEmojis = new SceneObject?[Capacity];
        Log.Write(" Find " + SceneObject.Name);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        WriteLabel();
        Enviroment2Controller controller = Scene.Require<Enviroment2Controller>();
        // After a time-out the stage is failed: a bar that fills late hands nothing on to the story.
        if (!controller.isGameStart || controller.EndedByTimeOut)
        {
            return;
        }

        if (totalNumber >= 1 && totalNumber != currentTransferNumber && flow.AnyBarFull)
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
        ItemKind? kind = ItemKinds.OfTag(emojis.Tag);
        if (kind != null)
        {
            counts[kind.Index]++;
        }

        totalEmojis[totalNumber] = emojis;
        totalNumber++;
        Enviroment2Controller controller = Scene.Require<Enviroment2Controller>();
        ItemKind? own = Own;
        if (own != null)
        {
            int held = counts[own.Index];
            flow.Deliver(own, held);
            if (controller.SliderOf(own) is { } slider)
            {
                slider.Require<UiImage>().FillAmount = flow.FillOf(own);
            }

            RingFill(ReferenceEquals(kind, own) ? held : 0, flow.Goal);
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
        if (Own is { } own)
        {
            ShowCount(counts[own.Index]);
        }
    }

    private void ShowCount(int count)
    {
        float limit = flow.Goal;
        if (count == shownCount && limit.Equals(shownLimit))
        {
            return;
        }

        shownCount = count;
        shownLimit = limit;
        targetTextDisplay.Text = NumberText.Of(count) + "/" + limit.ToString("G7", CultureInfo.InvariantCulture);
    }
}
