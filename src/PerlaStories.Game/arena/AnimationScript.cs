using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// An emoji item: spins, bobs and pulses while it lies in the arena, flies onto a carrier that touches
/// it, and once a bar is full flies from the bar to its end point; the flight that finds the bar done
/// zooms the arena camera out and hands the game back to the story.
/// </summary>
public sealed class AnimationScript : Behaviour
{
    public bool isAnimated;
    public float floatSpeed;
    private bool goingUp = true;
    private float floatTimer;
    private bool scalingUp = true;
    private float scaleTimer;

    // How it turns, floats and breathes, set in the template. A change takes effect from the next step:
    // the item then no longer moves like the items made with it and goes its own way.
    public bool isRotating { get; set { field = value; LeaveMotion(); } }

    public bool isFloating { get; set { field = value; LeaveMotion(); } }

    public bool isScaling { get; set { field = value; LeaveMotion(); } }

    public Vector3 rotationAngle { get; set { field = value; LeaveMotion(); } }

    public float rotationSpeed { get; set { field = value; LeaveMotion(); } }

    public float floatRate { get; set { field = value; LeaveMotion(); } }

    public Vector3 startScale { get; set { field = value; LeaveMotion(); } }

    public Vector3 endScale { get; set { field = value; LeaveMotion(); } }

    public float scaleSpeed { get; set { field = value; LeaveMotion(); } }

    public float scaleRate { get; set { field = value; LeaveMotion(); } }

    // The last frame this item took its frame step in (or rested through): a frame is never taken twice.
    private long lastFrame = -1;

    // While it lies: the motion it follows (worked out once for every item that moves alike) and the frame
    // of the motion's step it has taken last; null while it follows none (its state is then its own).
    private ItemMotion? motion;
    private long motionFrame;

    // The carrier this item is flying onto, from the touch until it is stored.
    private JoystickPlayerExample? pickUpCarrier;
    private Action? returnToStory;

    /// <summary>Whether the item may rest while nothing of it can be seen: it lies in the arena, not on its way anywhere.</summary>
    internal bool CanRest => isAnimated && pickUpCarrier == null && Enabled;

    /// <summary>The last frame whose step the item has taken.</summary>
    internal long LastFrame => lastFrame;

    /// <summary>How it turns, floats and breathes.</summary>
    internal ItemMotion.Settings MotionSettings =>
        new(isRotating, isFloating, isScaling, rotationAngle, rotationSpeed, floatRate, startScale, endScale, scaleSpeed, scaleRate);

    protected override void Update()
    {
        long frame = Time.FrameCount;
        if (lastFrame == frame)
        {
            return;
        }

        lastFrame = frame;
        if (!isAnimated)
        {
            LeaveMotion();
            return;
        }

        Transform transform = Transform;
        Vector3 position = transform.LocalPosition;
        Quaternion rotation = transform.LocalRotation;
        Vector3 scale = transform.LocalScale;
        ItemMotion? followed = motion;
        if (followed == null || !followed.Holds(motionFrame, frame, rotation, scale, floatSpeed))
        {
            followed = Rejoin(frame, rotation, scale);
        }

        followed.Advance(frame, Time.DeltaTime);
        motionFrame = frame;
        ref readonly ItemMotion.State now = ref followed.Current;
        if (followed.Setting.IsFloating)
        {
            position += followed.Bob;
        }

        floatSpeed = now.FloatSpeed;
        transform.SetLocalPose(position, now.Rotation, now.Scale);
    }

    protected override void OnDisable() => LeaveMotion();

    // The item is not as the motion it followed left it (changed from outside, or it has none yet): it
    // takes a motion that starts from the item as it is, shared with the items made alongside it.
    private ItemMotion Rejoin(long frame, Quaternion rotation, Vector3 scale)
    {
        LeaveMotion();
        var state = new ItemMotion.State { Rotation = rotation, Scale = scale, FloatSpeed = floatSpeed };
        CopyTimers(ref state);
        ItemRest? rest = Scene.FindFirst<ItemRest>();
        (ItemMotion joined, motionFrame) = rest != null ? rest.Share(MotionSettings, state, frame) : (new ItemMotion(MotionSettings, state, -1), -1);
        motion = joined;
        return joined;
    }

    // Takes the motion's state as its own: the timers and turns it follows no more. Where it lies, its
    // rotation and scale are in its transform already, the bob's way in floatSpeed.
    private void LeaveMotion()
    {
        if (motion == null)
        {
            return;
        }

        ItemMotion left = motion;
        motion = null;
        if (left.TryStateAt(motionFrame, out ItemMotion.State state))
        {
            floatTimer = state.FloatTimer;
            scaleTimer = state.ScaleTimer;
            goingUp = state.GoingUp;
            scalingUp = state.ScalingUp;
        }
    }

    /// <summary>Puts the item's own timers and turns into <paramref name="state"/>.</summary>
    internal void CopyTimers(ref ItemMotion.State state)
    {
        state.FloatTimer = floatTimer;
        state.ScaleTimer = scaleTimer;
        state.GoingUp = goingUp;
        state.ScalingUp = scalingUp;
    }

    /// <summary>Hands the motion over to the rest, which takes the item's steps while it is hidden.</summary>
    internal (ItemMotion? Motion, long Frame) HandOverMotion()
    {
        (ItemMotion? Motion, long Frame) handed = (motion, motionFrame);
        motion = null;
        return handed;
    }

    /// <summary>
    /// Takes back from the rest what it has worked out: the motion the item now follows, at the step of
    /// <paramref name="frame"/>, where it lies, and the last frame it rested through.
    /// </summary>
    internal void Resume(ItemMotion resumed, long frame, Vector3 position, long restedTo)
    {
        if (!resumed.TryStateAt(frame, out ItemMotion.State state))
        {
            return;
        }

        motion = resumed;
        motionFrame = frame;
        lastFrame = restedTo;
        floatSpeed = state.FloatSpeed;
        Transform.SetLocalPose(position, state.Rotation, state.Scale);
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != "Player")
        {
            return;
        }

        JoystickPlayerExample? carrier = other.Get<JoystickPlayerExample>();
        if (carrier == null || !carrier.CanAdmit)
        {
            return;
        }

        isAnimated = false;
        SceneObject.Require<TriggerVolume>().Enabled = false;
        pickUpCarrier = carrier;
        carrier.AdmitPickUp();
        StartSequence(startCoinFX(other));
    }

    protected override void OnDestroy()
    {
        motion = null;

        // Destroyed on its way onto a carrier (it was already the carrier's child when the carrier went):
        // the arena gets a fresh item of its kind, as it does for every item that is stored.
        if (pickUpCarrier == null)
        {
            return;
        }

        pickUpCarrier = null;

        // The spawner may be hidden with the arena: it is looked up whether active or not.
        var spawners = new List<ProbsGenerate>(1);
        Scene.FindAll(spawners);
        if (spawners.Count == 0)
        {
            return;
        }

        ProbsGenerate spawner = spawners[0];
        if (SceneObject.Tag == "1")
        {
            spawner.Happyemojis();
        }
        else if (SceneObject.Tag == "2")
        {
            spawner.HangryEmoji();
        }
    }

    /// <summary>Starts the delivery flight from the bar's start mark to its end mark.</summary>
    public void startTranslate(Transform? startPositon, Transform? endPosition)
    {
        if (!startPositon.IsAlive() || !endPosition.IsAlive() || !SceneObject.ActiveSelf || Scene.FindFirst<BarController>() == null)
        {
            return;
        }

        StartSequence(translateFx(startPositon, endPosition));
    }

    // The pick-up: a hop up, a pop, then onto the carrier's target slot.
    private IEnumerator<Wait> startCoinFX(SceneObject other)
    {
        JoystickPlayerExample carrier = other.Require<JoystickPlayerExample>();
        Vector3 touchedAt = Transform.Position;
        Vector3 touchedScale = Transform.LocalScale;

        Tweens.Scale(Transform, new Vector3(0.9f), 0.2f);
        Tweens.Move(Transform, Transform.Position + new Vector3(0f, 3f, 0f), 0.2f);
        yield return Wait.Seconds(0.2f);

        Tweens.Scale(Transform, new Vector3(1.5f), 0.2f);
        yield return Wait.Seconds(0.2f);

        // The carrier went away (the arena was hidden): the item goes back to the arena, available again.
        if (!carrier.IsAlive() || !carrier.targetPosEmoji.IsAlive())
        {
            Tweens.Move(Transform, touchedAt, 0.3f);
            Tweens.Scale(Transform, touchedScale, 0.3f);
            yield return Wait.Seconds(0.3f);
            pickUpCarrier = null;
            SceneObject.Require<TriggerVolume>().Enabled = true;
            isAnimated = true;
            if (carrier.IsAlive())
            {
                carrier.AbandonPickUp();
            }

            yield break;
        }

        Transform slot = carrier.targetPosEmoji.Transform;
        Transform.SetParent(slot);
        TweenHandle toSlot = Tweens.Move(Transform, slot.Position, 0.3f);
        Tweens.Scale(Transform, Vector3.One, 0.3f);
        yield return Wait.Seconds(0.3f);

        // The carrier has walked on: the item lands on the slot that is the target now. The move above,
        // aimed at where the slot was, would take its last step later in this frame: it stops here.
        toSlot.Kill();
        Transform.Position = Required(carrier.targetPosEmoji).Transform.Position;
        carrier.puffFx.SetActive(false);
        carrier.puffFx.SetActive(true);
        pickUpCarrier = null;
        carrier.AddToStore(SceneObject, SceneObject.Tag);
    }

    // The delivery flight: to the bar's start mark, then to its end mark.
    private IEnumerator<Wait> translateFx(Transform startPositon, Transform endPosition)
    {
        Tweens.Move(Transform, startPositon.Position, 0.3f);
        yield return Wait.Seconds(0.3f);
        if (!endPosition.IsAlive())
        {
            yield break;
        }

        Tweens.Move(Transform, endPosition.Position, 0.6f);
        yield return Wait.Seconds(0.6f);

        BarController? bar = Scene.FindFirst<BarController>();
        if (bar == null || bar.totalNumber != bar.currentTransferNumber)
        {
            yield break;
        }

        yield return Wait.Seconds(1.07f);

        // An earlier flight's return may have hidden the arena meanwhile: nothing is left to zoom.
        Enviroment2Controller? controller = Scene.FindFirst<Enviroment2Controller>();
        if (controller == null)
        {
            yield break;
        }

        Camera arenaCamera = controller.levelCamera.Require<Camera>();
        returnToStory ??= () => GameManager.Shared.ReturnFirstLevel();
        Tweens.OrthographicSize(arenaCamera, 100f, 0.7f, returnToStory);
    }
}
