using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Showcase;

/// <summary>
/// Moves the showcase's arena figures: the puppet follows the joystick (or walks a loop when nobody
/// steers), the carriers trail behind it in a line, the items bob and turn. Walking speed goes to each
/// figure's "MoveSpeed", so the renderer's walk cycle can be seen.
/// </summary>
internal sealed class ShowcaseMotion : Behaviour
{
    private readonly List<Transform> trail = [];
    private readonly List<Transform> items = [];
    private readonly List<Vector3> history = [];
    private int historyStart;

    public Transform? Puppet { get; set; }

    public Joystick? Stick { get; set; }

    public Vector3 Centre { get; set; }

    public void AddCarrier(Transform carrier) => trail.Add(carrier);

    public void AddItem(Transform item) => items.Add(item);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float now = Time.Time;
        for (int i = 0; i < items.Count; i++)
        {
            Transform item = items[i];
            Vector3 p = item.LocalPosition;
            item.LocalPosition = new Vector3(p.X, 0.45f + (0.08f * MathF.Sin((now * 2.2f) + (i * 0.7f))), p.Z);
            // The faces turn up toward the arena camera, which looks down along +z.
            item.LocalRotation = Rotations.FromEuler(-35f, 180f + (20f * MathF.Sin((now * 0.8f) + i)), 0f);
        }

        if (Puppet == null)
        {
            return;
        }

        Vector3 before = Puppet.Position;
        Vector2 axes = Stick != null ? Stick.Axes : Vector2.Zero;
        Vector3 target;
        if (axes.LengthSquared() > 0.01f)
        {
            target = before + (new Vector3(axes.X, 0f, axes.Y) * 5f * dt);
        }
        else
        {
            float a = now * 0.55f;
            target = Centre + new Vector3(MathF.Cos(a) * 3f, 0f, (MathF.Sin(a * 2f) * 1.8f) - 2f);
        }

        Move(Puppet, before, target, dt);
        history.Add(target);
        if (history.Count - historyStart > 400)
        {
            historyStart++;
        }

        // Compact now and then instead of shifting the list every frame.
        if (historyStart > 200)
        {
            history.RemoveRange(0, historyStart);
            historyStart = 0;
        }

        for (int i = 0; i < trail.Count; i++)
        {
            int back = (i + 1) * 14;
            int index = Math.Max(historyStart, history.Count - 1 - back);
            Transform carrier = trail[i];
            Vector3 goal = history[index] + new Vector3(((i % 2) - 0.5f) * 0.6f, 0f, 0f);
            Move(carrier, carrier.Position, Vector3.Lerp(carrier.Position, goal, MathF.Min(1f, dt * 6f)), dt);
        }
    }

    private static void Move(Transform figure, Vector3 from, Vector3 to, float dt)
    {
        Vector3 step = to - from;
        step.Y = 0f;
        figure.Position = new Vector3(to.X, from.Y, to.Z);
        float speed = dt > 0f ? step.Length() / dt : 0f;
        if (step.LengthSquared() > 1e-6f)
        {
            figure.LookAlong(step);
        }

        AnimationState? state = figure.SceneObject.Get<AnimationState>();
        state?.SetFloat("MoveSpeed", speed > 0.2f ? speed : 0f);
    }
}
