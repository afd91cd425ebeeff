using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.UI;

/// <summary>Small canvas fixtures and pointer gestures for interface tests.</summary>
internal static class UiFixture
{
    /// <summary>A rect placed by its top-left corner in its parent (anchor and pivot at the top left).</summary>
    public static UiRect AddRect(Scene scene, string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        SceneObject item = scene.CreateObject(name, parent);
        return item.Add(new UiRect
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            Position = new Vector2(x, y),
            Size = new Vector2(width, height),
        });
    }

    /// <summary>A button over the given area, bound to <paramref name="counter"/>'s <see cref="Counter.Hit"/>.</summary>
    public static Button AddButton(Scene scene, string name, float x, float y, float width, float height, Counter counter, SceneObject? parent = null)
    {
        UiRect rect = AddRect(scene, name, x, y, width, height, parent);
        return rect.SceneObject.Add(new Button()).Bind(counter, nameof(Counter.Hit));
    }

    public static Counter AddCounter(Scene scene) => scene.CreateObject("counter").Add(new Counter());

    public static void Press(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerDown(at);
        host.Step();
    }

    public static void MoveTo(HeadlessHost host, Vector2 to)
    {
        host.Input.PointerMove(to);
        host.Step();
    }

    public static void Release(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerUp(at);
        host.Step();
    }

    public static void Tap(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerDown(at);
        host.Input.PointerUp(at);
        host.Step();
    }
}

/// <summary>Counts calls of its public operation.</summary>
internal sealed class Counter : Behaviour
{
    public int Hits { get; private set; }

    public void Hit() => Hits++;

    internal void Hidden() => Hits += 100;
}
