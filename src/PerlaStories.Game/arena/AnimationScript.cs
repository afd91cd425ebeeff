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
    /// <summary>Master switch of the idle animation; cleared for good by the pick-up.</summary>
    public bool isAnimated;
    /// <summary>Spin on.</summary>
    public bool isRotating;
    /// <summary>Bob on.</summary>
    public bool isFloating;
    /// <summary>Pulse on.</summary>
    public bool isScaling;
    /// <summary>Spin as Euler angles in degrees per second, before rotationSpeed.</summary>
    public Vector3 rotationAngle;
    /// <summary>Factor on rotationAngle.</summary>
    public float rotationSpeed;
    /// <summary>Bob step: distance moved per frame along the item's own forward axis; its sign is flipped by the bob.</summary>
    public float floatSpeed;
    private bool goingUp = true;
    /// <summary>Length of one bob phase in seconds.</summary>
    public float floatRate;
    private float floatTimer;
    /// <summary>Local scale aimed at in the shrinking phase of the pulse.</summary>
    public Vector3 startScale;
    /// <summary>Local scale aimed at in the growing phase of the pulse.</summary>
    public Vector3 endScale;
    private bool scalingUp = true;
    /// <summary>Rate of approach to the pulse's target, per second.</summary>
    public float scaleSpeed;
    /// <summary>Length of one pulse phase in seconds.</summary>
    public float scaleRate;
    private float scaleTimer;

    // The last frame's turn and its rotation: the turn is the same every frame of steady play, so its
    // sine and cosine are worked out once, not every frame for every item.
    private Vector3 lastTurn = new(float.NaN);
    private Quaternion lastTurnRotation = Quaternion.Identity;

    // The last frame this item took its frame step in (or caught up on, after resting): a frame is
    // never taken twice.
    private long lastFrame = -1;

    // The carrier this item is flying onto, from the touch until it is stored.
    private JoystickPlayerExample? pickUpCarrier;
    private Action? returnToStory;

    /// <summary>Whether the item may rest while nothing of it can be seen: it lies in the arena, not on its way anywhere.</summary>
    internal bool CanRest => isAnimated && pickUpCarrier == null && Enabled;

    /// <inheritdoc />
    protected override void Update()
    {
        if (lastFrame == Time.FrameCount)
        {
            return;
        }

        lastFrame = Time.FrameCount;
        if (isAnimated)
        {
            Transform transform = Transform;
            Vector3 position = transform.LocalPosition;
            Quaternion rotation = transform.LocalRotation;
            Vector3 scale = transform.LocalScale;
            Step(Time.DeltaTime, ref position, ref rotation, ref scale);
            transform.SetLocalPose(position, rotation, scale);
        }
    }

    /// <summary>
    /// Takes the frame steps of the frames <paramref name="firstFrame"/> on, with their times in
    /// <paramref name="deltas"/>, that the item rested through: exactly the steps it would have taken.
    /// </summary>
    internal void CatchUp(long firstFrame, List<float> deltas)
    {
        Transform transform = Transform;
        Vector3 position = transform.LocalPosition;
        Quaternion rotation = transform.LocalRotation;
        Vector3 scale = transform.LocalScale;
        for (int i = 0; i < deltas.Count; i++)
        {
            long frame = firstFrame + i;
            if (frame <= lastFrame)
            {
                continue;
            }

            lastFrame = frame;
            if (isAnimated)
            {
                Step(deltas[i], ref position, ref rotation, ref scale);
            }
        }

        transform.SetLocalPose(position, rotation, scale);
    }

    // One frame step of the pose, in the parent's space (a lying item has none): the spin about its own
    // axes, the bob along its own forward and the pulse. Worked on the values and kept once: the same
    // arithmetic as turning, moving and scaling the transform one by one.
    private void Step(float dt, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        if (isRotating)
        {
            Vector3 turn = rotationAngle * rotationSpeed * dt;
            if (!SameBits(turn, lastTurn))
            {
                lastTurn = turn;
                lastTurnRotation = Rotations.FromEuler(turn);
            }

            rotation = Rotations.Unit(rotation * lastTurnRotation);
        }

        if (isFloating)
        {
            floatTimer += dt;
            position += Vector3.Transform(Vector3.UnitZ, rotation) * floatSpeed;
            if (goingUp && floatTimer >= floatRate)
            {
                floatTimer = 0f;
                goingUp = false;
                floatSpeed = -floatSpeed;
            }

            if (!goingUp && floatTimer >= floatRate)
            {
                floatTimer = 0f;
                goingUp = true;
            }
        }

        if (isScaling)
        {
            scaleTimer += dt;
            Vector3 target = scalingUp ? endScale : startScale;
            float t = Math.Clamp(scaleSpeed * dt, 0f, 1f);
            scale += (target - scale) * t;
            if (scaleTimer >= scaleRate)
            {
                scaleTimer = 0f;
                scalingUp = !scalingUp;
            }
        }
    }

    // Equal to the last bit, so that the rotation worked out for one is exactly the other's (a signed zero too).
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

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
