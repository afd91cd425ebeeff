using System.Numerics;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Feeds a character's walking speed into its animation ("MoveSpeed") from how fast the story or the
/// player actually moves it, so walks read as walks and not as slides.
/// </summary>
public sealed class MotionToAnimation : Behaviour
{
    private Vector3 last;
    private bool hasLast;
    private float speed;

    /// <inheritdoc />
    protected override void OnEnable() => hasLast = false;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Vector3 now = Transform.Position;
        float dt = Time.DeltaTime;
        if (hasLast && dt > 0f)
        {
            Vector3 moved = now - last;
            moved.Y = 0f;
            float measured = moved.Length() / dt;
            speed += (measured - speed) * Math.Clamp(dt * 12f, 0f, 1f);
        }

        last = now;
        hasLast = true;
        AnimationState? animation = SceneObject.Get<AnimationState>();
        if (animation != null && animation.HasParameter(CharacterParameters.MoveSpeed))
        {
            animation.SetFloat(CharacterParameters.MoveSpeed, speed < 0.05f ? 0f : speed);
        }
    }
}
