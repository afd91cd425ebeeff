using System.Runtime.CompilerServices;

namespace PerlaStories.Platform;

/// <summary>
/// Base of everything attached to a scene object. The engine drives it on one thread, each frame in
/// this order (<see cref="Engine.Tick"/>):
/// <list type="number">
/// <item>a pending scene load: the old scene is destroyed whole, the new one is built and every object
/// active in the hierarchy gets <see cref="Awake"/> then <see cref="OnEnable"/>, in scene order;</item>
/// <item><see cref="Start"/> of every active, enabled behaviour that has not started yet;</item>
/// <item>fixed steps of 0.02 s from the accumulated scaled time: <see cref="FixedUpdate"/>, then the
/// navigation agents, then the trigger pass (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>);</item>
/// <item>the input snapshot and the interface (buttons, joystick), then <see cref="Update"/>;</item>
/// <item>SDK callbacks that have arrived, then delayed and repeating calls that are due;</item>
/// <item>timed sequences whose wait has passed;</item>
/// <item>one tween step (a 0 s tween completes here and runs its callback);</item>
/// <item><see cref="LateUpdate"/>;</item>
/// <item>destruction of the objects marked for it (<see cref="OnDisable"/>, then <see cref="OnDestroy"/>).</item>
/// </list>
/// An object that is inactive gets <see cref="Awake"/> and <see cref="OnEnable"/> at its first
/// activation; <see cref="OnEnable"/> and <see cref="OnDisable"/> run on every change of the object's
/// active-in-hierarchy state. Disabling a behaviour stops only its frame and fixed-step callbacks:
/// its delayed calls and sequences go on, and trigger events still arrive. Destroying the object ends them.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? NotAttached();

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Whether frame and fixed-step callbacks run. Switching it on or off on an active object calls
    /// <see cref="OnEnable"/> or <see cref="OnDisable"/>.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject == null || IsDestroyed || !sceneObject.Scene.CallbacksLive)
            {
                return;
            }

            if (value)
            {
                if (IsAwake && sceneObject.ActiveInHierarchy)
                {
                    Enable();
                }
            }
            else if (IsEnabledCallbackOn)
            {
                IsEnabledCallbackOn = false;
                OnDisable();
            }
        }
    }

    /// <summary>
    /// While true, the scene leaves out this behaviour's frame step (<see cref="Update"/>): another behaviour
    /// takes it for it, in one pass over many alike (the arena takes its lying items' steps together), and
    /// hands it back by setting this false before the step's turn comes. Nothing else changes.
    /// </summary>
    public bool FrameStepTakenElsewhere { get; set; }

    /// <summary>True when enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => enabled && sceneObject != null && sceneObject.ActiveInHierarchy && !IsDestroyed;
    }

    /// <summary>The engine that runs this behaviour's scene.</summary>
    public Engine Engine
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => SceneObject.Scene.Engine;
    }

    /// <summary>The scene this behaviour lives in.</summary>
    protected Scene Scene => SceneObject.Scene;

    /// <summary>Frame time, fixed step, time scale.</summary>
    protected GameTime Time => Engine.Time;

    /// <summary>The shared random generator.</summary>
    protected GameRandom Random => Engine.Random;

    /// <summary>The game log.</summary>
    protected GameLog Log => Engine.Log;

    /// <summary>The tweening service.</summary>
    protected Tweens Tweens => Engine.Tweens;

    /// <summary>The sound cues.</summary>
    protected SoundCues Sound => Engine.Sound;

    /// <summary>This frame's input snapshot.</summary>
    protected InputState Input => Engine.Input;

    internal bool IsAttached => sceneObject != null;

    // Thrown out of line, so that the getter above stays small enough to be inlined wherever it is read.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; private set; }

    internal bool IsStartQueued { get; set; }

    internal bool IsEnabledCallbackOn { get; private set; }

    internal bool IsDestroyed { get; private set; }

    internal bool CanRun
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => enabled && IsStarted && !IsDestroyed && sceneObject!.ActiveInHierarchy;
    }

    /// <summary>Calls the operation named <paramref name="operation"/> on this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => Engine.DelayedCalls.Schedule(this, operation, delay, 0f, false);

    /// <summary>Calls the operation after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float interval)
    {
        if (interval <= 0f || !float.IsFinite(interval))
        {
            throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        }

        Engine.DelayedCalls.Schedule(this, operation, delay, interval, true);
    }

    /// <summary>Removes every pending call of <paramref name="operation"/> on this behaviour.</summary>
    public void CancelInvoke(string operation) => Engine.DelayedCalls.Cancel(this, operation);

    /// <summary>Removes every pending delayed or repeating call on this behaviour.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);

    /// <summary>True while a call of <paramref name="operation"/> is pending on this behaviour.</summary>
    public bool IsInvoking(string operation) => Engine.DelayedCalls.IsPending(this, operation);

    /// <summary>Runs <paramref name="routine"/> as a timed sequence on this behaviour; its first step runs now.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>
    /// Names the references this behaviour cannot work without (<see cref="Wiring.Require"/>). The scene
    /// calls it once, when the behaviour's build ends and before its creation step; a missing one fails the build by name.
    /// </summary>
    protected virtual void CheckWiring(Wiring wiring)
    {
    }

    /// <summary>
    /// <paramref name="reference"/>, which this behaviour cannot go on without at this point: fails with a
    /// message naming this behaviour, its object and <paramref name="field"/> (the argument's text) when it is not set.
    /// </summary>
    protected T Required<T>(T? reference, [CallerArgumentExpression(nameof(reference))] string field = "")
        where T : class =>
        reference ?? throw new MissingWiringException(Wiring.Describe(this, field) + " is not set");

    /// <summary>Creation step: once, at the object's first activation.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>First-frame step: once, before the first frame in which the behaviour is active and enabled.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Activation: the behaviour became enabled on an object active in the hierarchy.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Deactivation: the behaviour or its object stopped being active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Every frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Every fixed step (0.02 s of game time).</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>After every frame's updates, sequences and tweens.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Another object's trigger volume began to overlap one of this object's.</summary>
    protected virtual void OnTriggerEnter(SceneObject other)
    {
    }

    /// <summary>Another object's trigger volume stopped overlapping one of this object's.</summary>
    protected virtual void OnTriggerExit(SceneObject other)
    {
    }

    /// <summary>The object is being destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal void CallCheckWiring(Wiring wiring) => CheckWiring(wiring);

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallTriggerEnter(SceneObject other) => OnTriggerEnter(other);

    internal void CallTriggerExit(SceneObject other) => OnTriggerExit(other);

    internal void HandleObjectActivated()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsAwake)
        {
            IsAwake = true;
            Awake();
        }

        if (enabled && !IsEnabledCallbackOn && !IsDestroyed && sceneObject!.ActiveInHierarchy)
        {
            Enable();
        }
    }

    internal void HandleObjectDeactivated()
    {
        if (IsEnabledCallbackOn)
        {
            IsEnabledCallbackOn = false;
            OnDisable();
        }
    }

    internal void HandleDestroyed()
    {
        HandleObjectDeactivated();
        if (IsAwake)
        {
            OnDestroy();
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RunStart()
    {
        IsStarted = true;
        Start();
    }

    private void Enable()
    {
        IsEnabledCallbackOn = true;
        if (!IsStarted)
        {
            SceneObject.Scene.QueueStart(this);
        }

        OnEnable();
    }
}
