using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// An emoji item: spins, bobs and pulses while it lies in the arena, flies onto a carrier that touches
/// it, and once a bar is full flies from the bar to its end point; the flight that finds the bar done
/// zooms the arena camera out and hands the game back to the story.
/// </summary>
public sealed class AnimationScript : Behaviour, IDeferredPose
{
    /// <summary>Master switch of the idle animation; cleared for good by the pick-up.</summary>
    public bool isAnimated;
    /// <summary>Bob step: distance moved per frame along the item's own forward axis; its sign is flipped by the bob.</summary>
    public float floatSpeed;
    private bool goingUp = true;
    private float floatTimer;
    private bool scalingUp = true;
    private float scaleTimer;

    // How it turns, floats and breathes, set in the template. A change takes effect from the next step:
    // the item then no longer moves like the items made with it and goes its own way.
    /// <summary>Spin on.</summary>
    public bool isRotating { get; set { field = value; LeaveMotion(); } }

    /// <summary>Bob on.</summary>
    public bool isFloating { get; set { field = value; LeaveMotion(); } }

    /// <summary>Pulse on.</summary>
    public bool isScaling { get; set { field = value; LeaveMotion(); } }

    /// <summary>Spin as Euler angles in degrees per second, before rotationSpeed.</summary>
    public Vector3 rotationAngle { get; set { field = value; LeaveMotion(); } }

    /// <summary>Factor on rotationAngle.</summary>
    public float rotationSpeed { get; set { field = value; LeaveMotion(); } }

    /// <summary>Length of one bob phase in seconds.</summary>
    public float floatRate { get; set { field = value; LeaveMotion(); } }

    /// <summary>Local scale aimed at in the shrinking phase of the pulse.</summary>
    public Vector3 startScale { get; set { field = value; LeaveMotion(); } }

    /// <summary>Local scale aimed at in the growing phase of the pulse.</summary>
    public Vector3 endScale { get; set { field = value; LeaveMotion(); } }

    /// <summary>Rate of approach to the pulse's target, per second.</summary>
    public float scaleSpeed { get; set { field = value; LeaveMotion(); } }

    /// <summary>Length of one pulse phase in seconds.</summary>
    public float scaleRate { get; set { field = value; LeaveMotion(); } }

    // The last frame this item took its frame step in (or rested through): a frame is never taken twice.
    private long lastFrame = -1;

    // While it lies: the track of the motion it follows (worked out once for every item that moves alike)
    // and the state on it the item is at; null while it follows none (its state is then its own).
    private ItemMotion? motion;
    private long motionIndex;

    // While its pose is deferred (nobody has read or written it since): the state on the track the
    // transform holds and where the item lay then. Its bobs since are added only when someone looks.
    private long settledIndex;
    private Vector3 settledPosition;

    // The most a step can move it along an axis: the bob's speed (its way is a unit vector), and the
    // rounding of the addition where it lies.
    private float driftPerStep;

    // The most steps a pose stays deferred.
    private const int SettleEvery = 48;

    // The arena's rest, which takes the steps of the lying items that move alike together; null without one.
    private ItemRest? keeper;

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

    /// <inheritdoc />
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

        // Untouched since the last step (nothing has read or written the transform) the item is as the
        // motion left it; otherwise it must still match it.
        Transform transform = Transform;
        ItemMotion? followed = motion;
        bool deferred = followed != null && ReferenceEquals(transform.Deferred, this);
        bool inStep = followed != null && followed.Has(motionIndex) && (deferred
            ? SameBits(followed.StateAt(motionIndex).FloatSpeed, floatSpeed)
            : Matches(followed.StateAt(motionIndex), transform.LocalRotation, transform.LocalScale));
        if (!inStep)
        {
            followed = Rejoin(transform.LocalRotation, transform.LocalScale);
            deferred = false;
        }

        long index = motionIndex;
        ItemMotion next = followed!.Next(ref index, Time.DeltaTime);
        if (deferred && next != followed)
        {
            // Off onto a fork: the pose so far is written along the track it leaves.
            transform.Settle();
            deferred = false;
        }

        if (next != followed)
        {
            motion = next;
        }

        motionIndex = index;
        floatSpeed = next.StateAt(index).FloatSpeed;
        if (!deferred)
        {
            // The transform holds the pose before this step: the step waits to be added until someone looks.
            settledIndex = index - 1;
            settledPosition = transform.LocalPosition;
            Vector3 far = Vector3.Abs(settledPosition);
            driftPerStep = next.Setting.IsFloating
                ? (MathF.Abs(floatSpeed) * 1.0001f) + ((MathF.Max(far.X, MathF.Max(far.Y, far.Z)) + 1f) * 2.4e-7f)
                : 0f;
            transform.Defer(this);
        }
        else if (index - settledIndex >= SettleEvery || !next.KeepsBobsAfter(settledIndex))
        {
            // Written now and then: the trigger pass's box round where it may be stays small (and a forked
            // track keeps only its last bobs).
            transform.Settle();
            transform.Defer(this);
        }

        // From the next frame on, the rest takes this step with those of the items at the same state.
        if (keeper != null && keeper.IsActiveAndEnabled)
        {
            keeper.Follow(this, next, index, frame);
        }
    }

    /// <summary>
    /// The step the rest takes for this item in frame <paramref name="frame"/>, with every item at state
    /// <paramref name="from"/> of <paramref name="track"/>: to state <paramref name="index"/> of the same track.
    /// False (and nothing done) when the item would not take it so: it lies no more, is switched off, was read,
    /// moved or changed, or goes off onto a fork; its own frame step then takes over.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool FollowStep(ItemMotion track, long from, float fromFloatSpeed, long index, float nextFloatSpeed, long frame)
    {
        if (lastFrame == frame || !isAnimated || motion != track || motionIndex != from || !IsActiveAndEnabled)
        {
            return false;
        }

        Transform transform = Transform;
        if (!ReferenceEquals(transform.Deferred, this) || !SameBits(fromFloatSpeed, floatSpeed))
        {
            return false;
        }

        lastFrame = frame;
        motionIndex = index;
        floatSpeed = nextFloatSpeed;
        if (index - settledIndex >= SettleEvery || !track.KeepsBobsAfter(settledIndex))
        {
            transform.Settle();
            transform.Defer(this);
        }

        return true;
    }

    /// <inheritdoc />
    void IDeferredPose.Settle(Transform transform)
    {
        if (motion == null || !motion.Has(motionIndex))
        {
            return;
        }

        ref readonly ItemMotion.State state = ref motion.StateAt(motionIndex);
        settledPosition = motion.AddBobs(settledPosition, settledIndex, motionIndex);
        settledIndex = motionIndex;
        transform.SetLocalPose(settledPosition, state.Rotation, state.Scale);
    }

    /// <inheritdoc />
    bool IDeferredPose.TryReach(Transform transform, out Vector3 min, out Vector3 max, out float largestScale)
    {
        ItemMotion? followed = motion;
        if (followed == null || transform.Parent != null)
        {
            min = max = settledPosition;
            largestScale = 0f;
            return false;
        }

        // For as long as it stays deferred (SettleEvery steps at most): where it lies, within that many bobs
        // of where it lay when written; its scale, the motion's now or, pulsing, between it and the pulse's
        // ends (with a little room for the rounding of each step's approach).
        largestScale = followed.LargestScaleAt(motionIndex);
        if (followed.Setting.IsScaling)
        {
            largestScale = MathF.Max(largestScale, MathF.Max(Largest(followed.Setting.StartScale), Largest(followed.Setting.EndScale))) * 1.0001f;
        }

        var drift = new Vector3((motionIndex - settledIndex + SettleEvery) * driftPerStep);
        min = settledPosition - drift;
        max = settledPosition + drift;
        return true;
    }

    private static float Largest(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    /// <inheritdoc />
    protected override void OnDisable() => LeaveMotion();

    private bool Matches(in ItemMotion.State at, Quaternion rotation, Vector3 scale) =>
        ItemMotion.SameBits(at.Rotation, rotation) && ItemMotion.SameBits(at.Scale, scale) && SameBits(at.FloatSpeed, floatSpeed);

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // The item is not as the motion it followed left it (changed from outside, or it has none yet): it
    // takes a track that starts from the item as it is, shared with the items made from the same template.
    private ItemMotion Rejoin(Quaternion rotation, Vector3 scale)
    {
        LeaveMotion();
        var state = new ItemMotion.State { Rotation = rotation, Scale = scale, FloatSpeed = floatSpeed };
        CopyTimers(ref state);
        ItemRest? rest = Scene.FindFirst<ItemRest>();
        keeper = rest;
        motion = rest != null ? rest.Share(MotionSettings, state) : new ItemMotion(MotionSettings, state, keepsAll: false);
        motionIndex = 0;
        return motion;
    }

    // Takes the motion's state as its own: the timers and turns it follows no more. Where it lies, its
    // rotation and scale are written to its transform, the bob's way is in floatSpeed.
    private void LeaveMotion()
    {
        if (motion == null)
        {
            return;
        }

        Transform.Settle();
        ItemMotion left = motion;
        motion = null;
        if (left.Has(motionIndex))
        {
            ref readonly ItemMotion.State state = ref left.StateAt(motionIndex);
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

    /// <summary>Hands the motion over to the rest, which takes the item's steps while it is hidden (its pose written first).</summary>
    internal (ItemMotion? Motion, long Index) HandOverMotion()
    {
        Transform.Settle();
        (ItemMotion? Motion, long Index) handed = (motion, motionIndex);
        motion = null;
        return handed;
    }

    /// <summary>
    /// Takes back from the rest what it has worked out: the track the item now follows, the state on it,
    /// where it lies, and the last frame it rested through.
    /// </summary>
    internal void Resume(ItemMotion resumed, long index, Vector3 position, long restedTo)
    {
        if (!resumed.Has(index))
        {
            return;
        }

        ref readonly ItemMotion.State state = ref resumed.StateAt(index);
        motion = resumed;
        motionIndex = index;
        lastFrame = restedTo;
        floatSpeed = state.FloatSpeed;
        Transform.SetLocalPose(position, state.Rotation, state.Scale);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != JoystickPlayerExample.CarrierTag)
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

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (motion != null)
        {
            Transform.Settle();
        }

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

        if (ItemKinds.OfTag(SceneObject.Tag) is { } kind)
        {
            spawners[0].Spawn(kind);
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
