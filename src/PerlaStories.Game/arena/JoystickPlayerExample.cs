using System.Numerics;
using PerlaStories.Game.sound;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// A carrier of the crowd: follows the puppet with its navigation agent, stacks the emojis that fly
/// onto it, and while the puppet stands still in a bar unloads them into that bar, last stored first.
/// </summary>
public sealed class JoystickPlayerExample : Behaviour
{
    /// <summary>The scene tag of a carrier, by which an item knows what touched it.</summary>
    public const string CarrierTag = "Player";

    /// <summary>Slots of the store.</summary>
    public const int StoreSize = 12;

    // Every load count the store can hold, so no label is built while playing.
    private static readonly string[] LoadTexts =
        ["0/6", "1/6", "2/6", "3/6", "4/6", "5/6", "6/6", "7/6", "8/6", "9/6", "10/6", "11/6", "12/6"];

    /// <summary>Shows the pop-ups of pick-ups and unloads.</summary>
    public FloatingTextService? textManager;
    /// <summary>Where pick-up pop-ups appear; when empty they appear at the carrier.</summary>
    public Transform? overrideTransform;
    /// <summary>Puff effect, hidden before the first frame and re-triggered by every pick-up.</summary>
    public SceneObject puffFx = null!;
    /// <summary>The slot row: an object that carries an EmojiController and whose children, in order, are the stack slots 0, 1, 2, ….</summary>
    public SceneObject endPos = null!;
    /// <summary>The target slot: the slot at which the next picked-up item is placed.</summary>
    public SceneObject? targetPosEmoji;
    /// <summary>The store: slot i holds the item stored as number i+1.</summary>
    public SceneObject?[] attachedEmoji = [];
    /// <summary>The load count: the number of items in the store.</summary>
    public int minCapacity;
    /// <summary>The count label on the carrier.</summary>
    public TextLabel totalAmountText = null!;
    /// <summary>Distance to the puppet below which the carrier stays put.</summary>
    public float followDistance;
    /// <summary>Current walking speed, smoothed; also drives the animation.</summary>
    public float m_currentV;
    /// <summary>Smoothing rate of the speed, per second.</summary>
    public float m_interpolation;
    /// <summary>Cruising speed that m_currentV approaches while following.</summary>
    public float smoothSpeed;

    private NavAgent agent = null!;
    private AnimationState animator = null!;

    /// <summary>Pick-ups admitted onto this carrier that have not landed yet.</summary>
    internal int PickUpsInFlight { get; private set; }

    /// <summary>
    /// Whether a touched item may fly onto this carrier: the load count is at most 5, and the store
    /// keeps a free slot for it counting the pick-ups already in flight.
    /// </summary>
    internal bool CanAdmit => minCapacity <= 5 && minCapacity + PickUpsInFlight < StoreSize;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(puffFx);
        wiring.RequireWith<EmojiController>(endPos);
        wiring.Require(totalAmountText);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        textManager ??= Scene.FindFirst<FloatingTextService>();
        puffFx.SetActive(false);
        agent = SceneObject.Require<NavAgent>();
        animator = SceneObject.Require<AnimationState>();
        followDistance = Random.Range(0f, 0.1f);
        targetPosEmoji = SlotRow.GetChild(minCapacity).SceneObject;
        attachedEmoji = new SceneObject?[StoreSize];
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        // Hiding the arena destroys the carriers at the end of that frame; until then there is no
        // controller to find, and nothing to do.
        Enviroment2Controller? controller = Scene.FindFirst<Enviroment2Controller>();
        if (controller == null)
        {
            return;
        }

        PubbetController puppet = PubbetController.Shared;
        if (controller.isGameFinish)
        {
            Stop();
            Enabled = false;
        }
        else
        {
            Vector3 target = puppet.Transform.Position;
            float distance = Vector3.Distance(Transform.Position, target);
            if (puppet.isMove && distance >= followDistance)
            {
                agent.IsStopped = false;
                float t = Math.Clamp(Time.DeltaTime * m_interpolation, 0f, 1f);
                m_currentV += (smoothSpeed - m_currentV) * t;
                agent.Speed = m_currentV;
                animator.SetFloat(CharacterParameters.MoveSpeed, m_currentV);
                agent.SetDestination(target);
                Transform.LookAt(target, Vector3.UnitY);
            }
            else
            {
                Stop();
            }
        }

        if (!puppet.isMove && minCapacity >= 1 && puppet.InAnyBar)
        {
            Invoke(nameof(SubtractToStore), 0.2f);
        }
    }

    /// <summary>Stores an item that has landed on the stack and counts it.</summary>
    public void AddToStore(SceneObject hitEmoji, string tagName)
    {
        PickUpsInFlight = Math.Max(0, PickUpsInFlight - 1);
        if (minCapacity >= attachedEmoji.Length)
        {
            return;
        }

        attachedEmoji[minCapacity] = hitEmoji;
        minCapacity++;
        Sound.Play(GameSounds.Pop);
        totalAmountText.Text = minCapacity >= 6 ? "Full" : LoadTexts[minCapacity];
        targetPosEmoji = SlotRow.GetChild(minCapacity).SceneObject;
        if (ItemKinds.OfTag(tagName) is { } kind)
        {
            Scene.Require<Enviroment2Controller>().AddCarried(kind);
            if (kind.PopUpFirst)
            {
                PopUp(PopUpPoint, kind.Color);
            }

            Scene.Require<ProbsGenerate>().Spawn(kind);
            if (!kind.PopUpFirst)
            {
                PopUp(PopUpPoint, kind.Color);
            }
        }
    }

    /// <summary>Unloads the top item into the bar the puppet entered last.</summary>
    public void SubtractToStore()
    {
        if (minCapacity <= 0)
        {
            totalAmountText.Text = "FULL";
            return;
        }

        CancelInvoke(nameof(SubtractToStore));
        minCapacity--;
        SceneObject? item = attachedEmoji[minCapacity];
        if (item.IsAlive())
        {
            StartSequence(startEmojiEffect(item));
        }

        totalAmountText.Text = LoadTexts[minCapacity];
    }

    internal void AdmitPickUp() => PickUpsInFlight++;

    internal void AbandonPickUp() => PickUpsInFlight = Math.Max(0, PickUpsInFlight - 1);

    private Transform SlotRow => endPos.Require<EmojiController>().Transform;

    private Transform PopUpPoint => overrideTransform.IsAlive() ? overrideTransform! : Transform;

    private void Stop()
    {
        agent.IsStopped = true;
        m_currentV = 0f;
        animator.SetFloat(CharacterParameters.MoveSpeed, 0f);
    }

    private void PopUp(Transform at, Vector4 tint)
    {
        // The carriers name the style "default"; the style's look decides what is drawn ("+1").
        textManager?.Show("default", "default", at, tint);
    }

    // Empties the store slot that still names an unloaded item; a slot a later pick-up has filled names that item instead.
    private void ForgetStored(SceneObject item)
    {
        for (int i = 0; i < attachedEmoji.Length; i++)
        {
            if (ReferenceEquals(attachedEmoji[i], item))
            {
                attachedEmoji[i] = null;
            }
        }
    }

    // One unloaded item's way into the bar: handed over once, then lifted and dropped near the landing mark.
    private IEnumerator<Wait> startEmojiEffect(SceneObject startPos)
    {
        yield return Wait.Seconds(0.1f);
        PubbetController? puppet = PubbetController.pubbetController;
        if (!startPos.IsAlive() || !puppet.IsAlive() || !puppet.currentBar.IsAlive())
        {
            yield break;
        }

        // The item goes to the bar the puppet entered last, now and only now; it stays the bar's child.
        BarController bar = puppet.currentBar.Require<BarController>();
        bar.AddEmojis(startPos);
        bool taken = startPos.Transform.Parent == bar.Transform;

        Tweens.Scale(startPos.Transform, Vector3.One, 0.3f);
        Tweens.Move(startPos.Transform, startPos.Transform.Position + new Vector3(0f, 3f, 0f), 0.4f);
        yield return Wait.Seconds(0.4f);
        if (!startPos.IsAlive() || !bar.IsAlive() || !puppet.endPose.IsAlive())
        {
            yield break;
        }

        // A full bar refused the item: it drops loose at the bar instead of riding on with the carrier.
        if (!taken)
        {
            startPos.Transform.SetParent(null);
        }

        Tweens.Scale(startPos.Transform, new Vector3(0.6f), 0.3f);
        Vector3 mark = puppet.endPose.Transform.Position;
        float x = Random.Range(mark.X - 0.477f, mark.X + 0.477f);
        float z = Random.Range(mark.Z - 0.477f, mark.Z + 0.477f);
        Tweens.Move(startPos.Transform, new Vector3(x, mark.Y, z), 0.7f);
        ForgetStored(startPos);
        if (!taken)
        {
            yield break;
        }

        bar.startFx.SetActive(false);
        bar.startFx.SetActive(true);
        Sound.Play(GameSounds.Clink);
        PopUp(puppet.endPose.Transform, (ItemKinds.OfTag(startPos.Tag) ?? ItemKinds.Angry).Color);
    }
}
