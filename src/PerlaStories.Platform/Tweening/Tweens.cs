using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The tweening service: moves, turns and scales transforms, changes cameras' field of view and
/// orthographic size, and types text into labels, each toward a target over a duration with the
/// default easing (out-quad). A tween's start value is taken when it is created; it takes one step
/// per frame, the first in the frame that created it. A tween of 0 s completes at the next step,
/// never inside the call that started it, and its completion callback runs then. A tween whose target
/// has been destroyed ends without its callback. Two tweens of one property of one target both run
/// (the later one's step wins while both do) unless the later one is started with <c>replace</c>, which
/// ends the running one without its callback. Every start returns a <see cref="TweenHandle"/>.
/// </summary>
public sealed class Tweens
{
    private readonly GameTime time;
    private readonly List<Tween> active = [];
    private readonly Stack<Tween> pool = new();

    internal Tweens(GameTime time)
    {
        this.time = time;
    }

    /// <summary>Number of tweens still running.</summary>
    public int ActiveCount => active.Count;

    /// <summary>Moves <paramref name="target"/>'s world position to <paramref name="to"/>.</summary>
    public TweenHandle Move(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.Move, target.SceneObject, target, duration, onComplete, ease, replace);
        tween.Transform = target;
        tween.FromVector = target.Position;
        tween.ToVector = to;
        return new TweenHandle(tween);
    }

    /// <summary>Turns <paramref name="target"/>'s local rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public TweenHandle LocalRotate(Transform target, Vector3 eulerDegrees, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.LocalRotate, target.SceneObject, target, duration, onComplete, ease, replace);
        tween.Transform = target;
        tween.FromRotation = target.LocalRotation;
        tween.ToRotation = Rotations.FromEuler(eulerDegrees);
        return new TweenHandle(tween);
    }

    /// <summary>Scales <paramref name="target"/>'s local scale to <paramref name="to"/>.</summary>
    public TweenHandle Scale(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.Scale, target.SceneObject, target, duration, onComplete, ease, replace);
        tween.Transform = target;
        tween.FromVector = target.LocalScale;
        tween.ToVector = to;
        return new TweenHandle(tween);
    }

    /// <summary>Turns <paramref name="target"/> so its forward axis points at <paramref name="worldPoint"/> (world up as up).</summary>
    public TweenHandle LookAt(Transform target, Vector3 worldPoint, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.WorldRotate, target.SceneObject, target, duration, onComplete, ease, replace);
        tween.Transform = target;
        tween.FromRotation = target.Rotation;
        Vector3 direction = worldPoint - target.Position;
        tween.ToRotation = direction.LengthSquared() < 1e-12f ? target.Rotation : Rotations.LookRotation(direction, Vector3.UnitY);
        return new TweenHandle(tween);
    }

    /// <summary>Changes a perspective camera's field of view to <paramref name="to"/> degrees.</summary>
    public TweenHandle FieldOfView(Camera camera, float to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.FieldOfView, camera.SceneObject, camera, duration, onComplete, ease, replace);
        tween.Camera = camera;
        tween.FromFloat = camera.FieldOfView;
        tween.ToFloat = to;
        return new TweenHandle(tween);
    }

    /// <summary>Changes an orthographic camera's size to <paramref name="to"/>.</summary>
    public TweenHandle OrthographicSize(Camera camera, float to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.OrthographicSize, camera.SceneObject, camera, duration, onComplete, ease, replace);
        tween.Camera = camera;
        tween.FromFloat = camera.OrthographicSize;
        tween.ToFloat = to;
        return new TweenHandle(tween);
    }

    /// <summary>
    /// Types <paramref name="text"/> into <paramref name="label"/> over <paramref name="duration"/>: the label's
    /// full text becomes <paramref name="text"/> now and its visible characters grow to all of it.
    /// A reveal of the empty text clears the label.
    /// </summary>
    public TweenHandle Reveal(TextLabel label, string text, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad, bool replace = false)
    {
        Tween tween = Create(TweenKind.Reveal, label.SceneObject, label, duration, onComplete, ease, replace);
        tween.Label = label;
        tween.RevealToken = label.BeginReveal(text);
        return new TweenHandle(tween);
    }

    internal void Update()
    {
        double now = time.Now;
        int count = active.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            Tween tween = active[i];
            if (tween.Ended)
            {
                anyEnded = true;
                continue;
            }

            if (!tween.Owner.IsAlive())
            {
                tween.Ended = true;
                anyEnded = true;
                continue;
            }

            float progress = tween.Duration <= 0f ? 1f : (float)((now - tween.StartTime + 1e-6) / tween.Duration);
            if (progress > 1f)
            {
                progress = 1f;
            }

            Apply(tween, progress);
            if (progress >= 1f)
            {
                tween.Ended = true;
                anyEnded = true;
                tween.OnComplete?.Invoke();
            }
        }

        if (!anyEnded)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            Tween tween = active[i];
            if (tween.Ended)
            {
                tween.Reset();
                pool.Push(tween);
            }
            else
            {
                active[kept++] = tween;
            }
        }

        active.RemoveRange(kept, active.Count - kept);
    }

    /// <summary>Ends <paramref name="tween"/> where it stands, without its callback.</summary>
    internal static void Kill(Tween tween) => tween.Ended = true;

    /// <summary>Sets <paramref name="tween"/>'s end value and runs its callback now (a tween of a destroyed target just ends).</summary>
    internal static void Complete(Tween tween)
    {
        tween.Ended = true;
        if (!tween.Owner.IsAlive())
        {
            return;
        }

        Apply(tween, 1f);
        tween.OnComplete?.Invoke();
    }

    internal void Clear()
    {
        foreach (Tween tween in active)
        {
            tween.Reset();
            pool.Push(tween);
        }

        active.Clear();
    }

    private static void Apply(Tween tween, float progress)
    {
        float eased = Easing.Evaluate(tween.Ease, progress);
        switch (tween.Kind)
        {
            case TweenKind.Move:
                tween.Transform!.Position = Vector3.Lerp(tween.FromVector, tween.ToVector, eased);
                break;
            case TweenKind.Scale:
                tween.Transform!.LocalScale = Vector3.Lerp(tween.FromVector, tween.ToVector, eased);
                break;
            case TweenKind.LocalRotate:
                tween.Transform!.LocalRotation = Rotations.SlerpShortest(tween.FromRotation, tween.ToRotation, eased);
                break;
            case TweenKind.WorldRotate:
                tween.Transform!.Rotation = Rotations.SlerpShortest(tween.FromRotation, tween.ToRotation, eased);
                break;
            case TweenKind.FieldOfView:
                tween.Camera!.FieldOfView = Lerp(tween.FromFloat, tween.ToFloat, eased);
                break;
            case TweenKind.OrthographicSize:
                tween.Camera!.OrthographicSize = Lerp(tween.FromFloat, tween.ToFloat, eased);
                break;
            case TweenKind.Reveal:
                tween.Label!.SetRevealProgress(tween.RevealToken, eased);
                break;
        }
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * t);

    private Tween Create(TweenKind kind, SceneObject owner, object target, float duration, Action? onComplete, Ease ease, bool replace)
    {
        if (!float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween lasts a finite number of seconds.");
        }

        if (replace)
        {
            EndRunningOf(PropertyOf(kind), target);
        }

        Tween tween = pool.Count > 0 ? pool.Pop() : new Tween();
        tween.Kind = kind;
        tween.Owner = owner;
        tween.Target = target;
        tween.Duration = MathF.Max(0f, duration);
        tween.StartTime = time.Now;
        tween.OnComplete = onComplete;
        tween.Ease = ease;
        active.Add(tween);
        return tween;
    }

    // Ends, without their callbacks, the running tweens that write the same property of the same target.
    private void EndRunningOf(TweenKind property, object target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            Tween running = active[i];
            if (!running.Ended && ReferenceEquals(running.Target, target) && PropertyOf(running.Kind) == property)
            {
                running.Ended = true;
            }
        }
    }

    // A local turn and a look-at both write the rotation.
    private static TweenKind PropertyOf(TweenKind kind) => kind == TweenKind.WorldRotate ? TweenKind.LocalRotate : kind;

    internal enum TweenKind
    {
        Move,
        Scale,
        LocalRotate,
        WorldRotate,
        FieldOfView,
        OrthographicSize,
        Reveal,
    }

    /// <summary>One running tween; pooled, so a handle tells its run apart from later ones by the generation.</summary>
    internal sealed class Tween
    {
        public int Generation;
        public TweenKind Kind;
        public SceneObject Owner = null!;
        public object? Target;
        public float Duration;
        public double StartTime;
        public Action? OnComplete;
        public Ease Ease;
        public bool Ended;
        public Transform? Transform;
        public Camera? Camera;
        public TextLabel? Label;
        public int RevealToken;
        public Vector3 FromVector;
        public Vector3 ToVector;
        public Quaternion FromRotation;
        public Quaternion ToRotation;
        public float FromFloat;
        public float ToFloat;

        public void Reset()
        {
            Generation++;
            Owner = null!;
            Target = null;
            OnComplete = null;
            Transform = null;
            Camera = null;
            Label = null;
            Ended = false;
        }
    }
}
