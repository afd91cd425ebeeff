using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Game.autopilot;

// The bot in play: which emoji to head for (the nearest of the kind it wants, past none of the wrong
// kind when it can), when to carry the load home to the bar, and where the puppet is going.
public sealed partial class Autopilot
{
    private AnimationScript? ChooseItem(Engine engine, Scene scene, string tag, Vector3 puppetAt, Vector3 roomAt)
    {
        // An emoji the carriers have walked past without taking it (they are full, or missed it) is passed over.
        if (chasing != null && (PastIt(roomAt, chasing.Transform.Position) || engine.Time.Now - chasingSince > 3.0))
        {
            passedOver.Add(chasing);
            chasing = null;
        }

        if (chasing.IsAlive() && Lying(chasing))
        {
            // The way through the emoji is the carriers' way to it, until they are close.
            Vector2 toItem = Flat(chasing.Transform.Position - roomAt);
            if (toItem.LengthSquared() > 2.5f * 2.5f)
            {
                chasingWay = Vector2.Normalize(toItem);
            }

            return chasing;
        }

        scene.FindAll(items, activeOnly: true);

        // A clumsy player now and then goes for an emoji of the wrong kind.
        bool wrong = random != null && random.Value < ClumsyWrongChoice;
        AnimationScript? best = null;
        float bestCost = float.MaxValue;
        foreach (AnimationScript item in items)
        {
            if (!Lying(item) || (item.SceneObject.Tag == tag) == wrong || passedOver.Contains(item))
            {
                continue;
            }

            float cost = Distance2D(roomAt, item.Transform.Position);
            if (random == null && cost < bestCost)
            {
                cost += WrongOnTheWay * WrongNear(tag, roomAt, item.Transform.Position);
            }

            if (cost < bestCost)
            {
                bestCost = cost;
                best = item;
            }
        }

        chasing = best;
        chasingSince = engine.Time.Now;
        if (best != null)
        {
            WrongChases += wrong ? 1 : 0;
            // Through the emoji along the carriers' way to it (or the puppet's, when they stand on it).
            Vector2 toItem = Flat(best.Transform.Position - roomAt);
            if (toItem.LengthSquared() < 1e-6f)
            {
                toItem = Flat(best.Transform.Position - puppetAt);
            }

            chasingWay = toItem.LengthSquared() > 1e-6f ? Vector2.Normalize(toItem) : Vector2.UnitX;
        }

        return best;
    }

    // The carriers with room have gone past the emoji along the way through it.
    private bool PastIt(Vector3 roomAt, Vector3 itemAt) => Vector2.Dot(chasingWay, Flat(roomAt - itemAt)) > 0.4f;

    // Emojis of the wrong kind that lie within reach of the crowd on the straight way to an emoji.
    private int WrongNear(string tag, Vector3 from, Vector3 to)
    {
        Vector2 a = Flat(from);
        Vector2 b = Flat(to);
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        int near = 0;
        foreach (AnimationScript item in items)
        {
            if (!Lying(item) || item.SceneObject.Tag == tag)
            {
                continue;
            }

            Vector2 p = Flat(item.Transform.Position);
            float t = length < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
            if (Vector2.DistanceSquared(p, a + (ab * t)) < 1.1f * 1.1f)
            {
                near++;
            }
        }

        return near;
    }

    private void TrackPuppet(double now, Vector3 at)
    {
        if (!double.IsNaN(lastPuppetTime) && now > lastPuppetTime)
        {
            puppetVelocity = (at - lastPuppetAt) / (float)(now - lastPuppetTime);
        }

        lastPuppetAt = at;
        lastPuppetTime = now;
    }

    private static bool Lying(AnimationScript item) => item.isAnimated && item.Transform.Parent == null;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));
}
