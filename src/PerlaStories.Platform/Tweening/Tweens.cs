using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The tweening service: moves, turns and scales transforms, changes cameras' field of view and
/// orthographic size, and types text into labels, each toward a target over a duration with the
/// default easing (out-quad). A tween's start value is taken when it is created; it takes one step
/// per frame, the first in the frame that created it. A tween of 0 s completes at the next step,
/// never inside the call that started it, and its completion callback runs then. A tween whose target
/// has been destroyed ends without its callback.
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
    public void Move(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.Move, target.SceneObject, duration, onComplete, ease);
        tween.Transform = target;
        tween.FromVector = target.Position;
        tween.ToVector = to;
    }

    /// <summary>Turns <paramref name="target"/>'s local rotation to the Euler angles <paramref name="eulerDegrees"/>, the shortest way.</summary>
    public void LocalRotate(Transform target, Vector3 eulerDegrees, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.LocalRotate, target.SceneObject, duration, onComplete, ease);
        tween.Transform = target;
        tween.FromRotation = target.LocalRotation;
        tween.ToRotation = Rotations.FromEuler(eulerDegrees);
    }

    /// <summary>Scales <paramref name="target"/>'s local scale to <paramref name="to"/>.</summary>
    public void Scale(Transform target, Vector3 to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.Scale, target.SceneObject, duration, onComplete, ease);
        tween.Transform = target;
        tween.FromVector = target.LocalScale;
        tween.ToVector = to;
    }

    /// <summary>Turns <paramref name="target"/> so its forward axis points at <paramref name="worldPoint"/> (world up as up).</summary>
    public void LookAt(Transform target, Vector3 worldPoint, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.WorldRotate, target.SceneObject, duration, onComplete, ease);
        tween.Transform = target;
        tween.FromRotation = target.Rotation;
        Vector3 direction = worldPoint - target.Position;
        tween.ToRotation = direction.LengthSquared() < 1e-12f ? target.Rotation : Rotations.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Changes a perspective camera's field of view to <paramref name="to"/> degrees.</summary>
    public void FieldOfView(Camera camera, float to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.FieldOfView, camera.SceneObject, duration, onComplete, ease);
        tween.Camera = camera;
        tween.FromFloat = camera.FieldOfView;
        tween.ToFloat = to;
    }

    /// <summary>Changes an orthographic camera's size to <paramref name="to"/>.</summary>
    public void OrthographicSize(Camera camera, float to, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.OrthographicSize, camera.SceneObject, duration, onComplete, ease);
        tween.Camera = camera;
        tween.FromFloat = camera.OrthographicSize;
        tween.ToFloat = to;
    }

    /// <summary>
    /// Types <paramref name="text"/> into <paramref name="label"/> over <paramref name="duration"/>: the label's
    /// full text becomes <paramref name="text"/> now and its visible characters grow to all of it.
    /// A reveal of the empty text clears the label.
    /// </summary>
    public void Reveal(TextLabel label, string text, float duration, Action? onComplete = null, Ease ease = Ease.OutQuad)
    {
        Tween tween = Create(TweenKind.Reveal, label.SceneObject, duration, onComplete, ease);
        tween.Label = label;
        tween.RevealToken = label.BeginReveal(text);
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

    private Tween Create(TweenKind kind, SceneObject owner, float duration, Action? onComplete, Ease ease)
    {
        if (!float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween lasts a finite number of seconds.");
        }

        Tween tween = pool.Count > 0 ? pool.Pop() : new Tween();
        tween.Kind = kind;
        tween.Owner = owner;
        tween.Duration = MathF.Max(0f, duration);
        tween.StartTime = time.Now;
        tween.OnComplete = onComplete;
        tween.Ease = ease;
        active.Add(tween);
        return tween;
    }

    private enum TweenKind
    {
        Move,
        Scale,
        LocalRotate,
        WorldRotate,
        FieldOfView,
        OrthographicSize,
        Reveal,
    }

    private sealed class Tween
    {
        public TweenKind Kind;
        public SceneObject Owner = null!;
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
            Owner = null!;
            OnComplete = null;
            Transform = null;
            Camera = null;
            Label = null;
            Ended = false;
        }
    }
}
