using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>The small pieces of steering arithmetic of a navigation step.</summary>
internal static class NavSteering
{
    /// <summary>Direction that parts agent <paramref name="serial"/> from agent <paramref name="otherSerial"/> when both stand on one spot.</summary>
    public static Vector2 Apart(int serial, int otherSerial)
    {
        int low = Math.Min(serial, otherSerial);
        int high = Math.Max(serial, otherSerial);
        float angle = ((low * 0.618034f) + (high * 2.3999632f)) % MathF.Tau;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return serial < otherSerial ? direction : -direction;
    }

    /// <summary>Whether <paramref name="other"/> stands between <paramref name="position"/> and <paramref name="goal"/>, within 60° of the way there.</summary>
    public static bool InFront(Vector2 position, Vector2 goal, Vector2 other)
    {
        Vector2 toGoal = goal - position;
        Vector2 toOther = other - position;
        float dot = Vector2.Dot(toGoal, toOther);
        return dot > 0f && dot * dot >= 0.25f * toGoal.LengthSquared() * toOther.LengthSquared();
    }

    /// <summary>Changes the slot's velocity toward <paramref name="desired"/> within the acceleration, capped at the speed.</summary>
    public static void Accelerate(ref NavSlot self, Vector2 desired, float speed, float acceleration, float deltaTime)
    {
        Vector2 change = desired - self.Velocity;
        float most = acceleration * deltaTime;
        float length = change.Length();
        if (acceleration > 0f && length > most)
        {
            change *= most / length;
        }

        Vector2 velocity = self.Velocity + change;
        float magnitude = velocity.Length();
        if (magnitude > speed)
        {
            velocity = speed > 0f ? velocity * (speed / magnitude) : Vector2.Zero;
        }

        self.Velocity = float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) ? velocity : Vector2.Zero;
    }

    /// <summary>Turns <paramref name="transform"/> toward its walking direction by at most <paramref name="mostRadians"/>.</summary>
    public static void Turn(Transform transform, Vector2 velocity, float mostRadians)
    {
        if (velocity.LengthSquared() < 1e-6f || mostRadians <= 0f)
        {
            return;
        }

        Quaternion current = transform.Rotation;
        Quaternion target = Rotations.LookRotation(new Vector3(velocity.X, 0f, velocity.Y), Vector3.UnitY);
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, target)), 0f, 1f));
        transform.Rotation = angle <= mostRadians ? target : Quaternion.Slerp(current, target, mostRadians / angle);
    }
}
