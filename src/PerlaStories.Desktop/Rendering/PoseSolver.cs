using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Poses a character from its animation state: a fail (stamping, arms down and out, frown, flush) wins
/// over a pass (hopping, arms up, smile), which wins over walking (limbs swing opposite with a small
/// bob, by "MoveSpeed"); otherwise the strongest stage layer picks an idle variation (1 glance at the
/// wrist, 2 hands together, 3 shifting weight). A reaction bursts out for a couple of seconds and then
/// settles into a stance that keeps its mood (a content sway, or fists on the hips), so a character who
/// stays happy or angry through a scene does not hop or stamp all through it; a happy or angry
/// character who walks walks with that face. Motions are functions of the state's own time, so they
/// start over whenever the state does.
/// </summary>
internal static class PoseSolver
{
    /// <summary>Seconds a reaction bursts out before it starts to settle.</summary>
    public const float BurstSeconds = 2.2f;

    /// <summary>Seconds a reaction takes to settle into its stance.</summary>
    public const float SettleSeconds = 0.6f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// The animation state that poses <paramref name="visual"/>: its own object's, or, for a figure drawn on a
    /// child of the object the story moves, its parent's.
    /// </summary>
    public static AnimationState? StateOf(CharacterVisual visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        return visual.SceneObject.Get<AnimationState>() ?? visual.Transform.Parent?.SceneObject.Get<AnimationState>();
    }

    /// <summary>The pose of a figure driven by <paramref name="state"/> (or standing idle without one) at game time <paramref name="now"/>.</summary>
    public static CharacterPose Solve(AnimationState? state, double now)
    {
        if (state == null || !state.IsActiveAndEnabled)
        {
            return Idle(0f, 0);
        }

        float time = state.StateTime;
        float speed = state.HasParameter(CharacterParameters.MoveSpeed) ? state.GetFloat(CharacterParameters.MoveSpeed) : 0f;
        bool walking = speed > 0.05f;
        if (state.HasParameter(CharacterParameters.IsFail) && state.GetBool(CharacterParameters.IsFail))
        {
            return walking ? WithMood(Walk(time, speed), Mood.Angry) : Angry(Since(state, CharacterParameters.IsFail, now, time));
        }

        if (state.HasParameter(CharacterParameters.IsPass) && state.GetBool(CharacterParameters.IsPass))
        {
            return walking ? WithMood(Walk(time, speed), Mood.Happy) : Happy(Since(state, CharacterParameters.IsPass, now, time));
        }

        if (walking)
        {
            return Walk(time, speed);
        }

        return Idle(time, StrongestStageLayer(state));
    }

    /// <summary>Walking at <paramref name="speed"/> units a second.</summary>
    public static CharacterPose Walk(float time, float speed)
    {
        float amount = Math.Clamp(speed / 2.5f, 0.25f, 1f);
        float phase = time * Tau * 1.7f;
        float s = MathF.Sin(phase);
        return new CharacterPose
        {
            Lift = MathF.Abs(MathF.Cos(phase)) * 0.06f * amount,
            Lean = 4f * amount,
            LeftLegSwing = -34f * amount * s,
            RightLegSwing = 34f * amount * s,
            LeftArmSwing = 30f * amount * s,
            RightArmSwing = -30f * amount * s,
            LeftArmSpread = 6f,
            RightArmSpread = 6f,
            Sway = 2f * s * amount,
        };
    }

    /// <summary>The happy reaction, <paramref name="age"/> seconds in: a hop with the arms up, settling into a content sway.</summary>
    public static CharacterPose Happy(float age)
    {
        float hop = MathF.Abs(MathF.Sin(age * Tau * 1.3f));
        float wave = MathF.Sin(age * Tau * 2.2f);
        var burst = new CharacterPose
        {
            Mood = Mood.Happy,
            Lift = hop * 0.24f,
            LeftArmSwing = -160f + (10f * wave),
            RightArmSwing = -160f - (10f * wave),
            LeftArmSpread = 22f,
            RightArmSpread = 22f,
            LeftLegSwing = -10f * hop,
            RightLegSwing = -10f * hop,
            HeadTilt = -8f,
        };
        float sway = MathF.Sin(age * Tau * 0.45f);
        var stance = new CharacterPose
        {
            Mood = Mood.Happy,
            Lift = 0.015f * MathF.Abs(MathF.Sin(age * Tau * 0.9f)),
            Sway = 3f * sway,
            LeftArmSwing = -6f,
            RightArmSwing = -6f,
            LeftArmSpread = 9f + (2f * sway),
            RightArmSpread = 9f - (2f * sway),
            HeadTilt = -5f,
            HeadTurn = 6f * sway,
            Breath = 0.02f * MathF.Sin(age * Tau * 0.35f),
        };

        // Settling, the arms come down out to the sides, beside the face rather than in front of it.
        float settled = Settled(age);
        CharacterPose pose = Blend(burst, stance, settled);
        float aside = 12f * MathF.Sin(MathF.PI * settled);
        pose.LeftArmSpread += aside;
        pose.RightArmSpread += aside;
        return pose;
    }

    /// <summary>The angry reaction, <paramref name="age"/> seconds in: stamping with the arms out, settling into fists on the hips.</summary>
    public static CharacterPose Angry(float age)
    {
        float stamp = MathF.Max(0f, MathF.Sin(age * Tau * 1.8f));
        float shake = MathF.Sin(age * Tau * 5f);
        float flush = 0.55f + (0.25f * MathF.Sin(age * Tau * 1.2f));
        var burst = new CharacterPose
        {
            Mood = Mood.Angry,
            Lean = 8f,
            RightLegSwing = -30f * stamp,
            Lift = 0.02f * stamp,
            LeftArmSwing = 8f,
            RightArmSwing = 8f,
            LeftArmSpread = 38f + (4f * shake),
            RightArmSpread = 38f - (4f * shake),
            HeadTurn = 7f * shake,
            HeadTilt = 6f,
            Flush = flush,
        };

        // Every few seconds a short shake of the head.
        float cycle = age % 2.8f;
        float no = cycle < 0.6f ? MathF.Sin(cycle / 0.6f * Tau * 1.5f) * MathF.Sin(cycle / 0.6f * MathF.PI) : 0f;
        var stance = new CharacterPose
        {
            Mood = Mood.Angry,
            Lean = 4f,
            LeftArmSwing = 14f,
            RightArmSwing = 14f,
            LeftArmSpread = 24f,
            RightArmSpread = 24f,
            HeadTurn = 12f * no,
            HeadTilt = 5f,
            Flush = flush,
            Breath = 0.03f * MathF.Sin(age * Tau * 0.6f),
        };
        return Blend(burst, stance, Settled(age));
    }

    /// <summary>Standing, with the variation of stage layer <paramref name="layer"/> (0 for none).</summary>
    public static CharacterPose Idle(float time, int layer)
    {
        var pose = new CharacterPose
        {
            Breath = 0.02f * MathF.Sin(time * Tau * 0.35f),
            LeftArmSpread = 7f,
            RightArmSpread = 7f,
        };
        switch (layer)
        {
            case 1:
                // Waiting: every few seconds the left wrist comes up to the chest (never to the chin, where the
                // forearm would cross the mouth) and the head bends down to it.
                float cycle = time % 3.2f;
                float look = cycle < 1.4f ? MathF.Sin(cycle / 1.4f * MathF.PI) : 0f;
                pose.LeftArmSwing = -58f * look;
                pose.LeftArmSpread = 7f - (30f * look);
                pose.HeadTilt = 24f * look;
                pose.HeadTurn = -16f * look;
                pose.HipShift = 0.02f * MathF.Sin(time * Tau * 0.3f);
                break;
            case 2:
                // Hopeful: hands held together in front, a gentle rock.
                pose.LeftArmSwing = -48f;
                pose.RightArmSwing = -48f;
                pose.LeftArmSpread = -24f;
                pose.RightArmSpread = -24f;
                pose.Sway = 3f * MathF.Sin(time * Tau * 0.5f);
                pose.HeadTilt = -6f;
                break;
            case 3:
                // Nervous: weight moves from foot to foot.
                float shift = MathF.Sin(time * Tau * 0.9f);
                pose.HipShift = 0.06f * shift;
                pose.Sway = -5f * shift;
                pose.LeftLegSwing = 6f * MathF.Max(0f, shift);
                pose.RightLegSwing = 6f * MathF.Max(0f, -shift);
                pose.HeadTurn = 10f * MathF.Sin(time * Tau * 0.4f);
                pose.LeftArmSpread = 4f;
                pose.RightArmSpread = 4f;
                break;
        }

        return pose;
    }

    /// <summary>The stage layer (1..3) with the highest weight above one half, or 0.</summary>
    public static int StrongestStageLayer(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        int best = 0;
        float bestWeight = 0.5f;
        int last = Math.Min(3, state.LayerCount - 1);
        for (int layer = 1; layer <= last; layer++)
        {
            float weight = state.GetLayerWeight(layer);
            if (weight > bestWeight)
            {
                best = layer;
                bestWeight = weight;
            }
        }

        return best;
    }

    /// <summary>How far a reaction <paramref name="age"/> seconds in has settled into its stance, 0 to 1, eased.</summary>
    public static float Settled(float age)
    {
        float t = Math.Clamp((age - BurstSeconds) / SettleSeconds, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>The pose <paramref name="amount"/> of the way from <paramref name="from"/> to <paramref name="to"/> (the mood is <paramref name="to"/>'s).</summary>
    public static CharacterPose Blend(in CharacterPose from, in CharacterPose to, float amount)
    {
        if (amount <= 0f)
        {
            return from;
        }

        if (amount >= 1f)
        {
            return to;
        }

        return new CharacterPose
        {
            Mood = to.Mood,
            Lift = Lerp(from.Lift, to.Lift, amount),
            HipShift = Lerp(from.HipShift, to.HipShift, amount),
            Lean = Lerp(from.Lean, to.Lean, amount),
            Sway = Lerp(from.Sway, to.Sway, amount),
            HeadTilt = Lerp(from.HeadTilt, to.HeadTilt, amount),
            HeadTurn = Lerp(from.HeadTurn, to.HeadTurn, amount),
            LeftLegSwing = Lerp(from.LeftLegSwing, to.LeftLegSwing, amount),
            RightLegSwing = Lerp(from.RightLegSwing, to.RightLegSwing, amount),
            LeftArmSwing = Lerp(from.LeftArmSwing, to.LeftArmSwing, amount),
            RightArmSwing = Lerp(from.RightArmSwing, to.RightArmSwing, amount),
            LeftArmSpread = Lerp(from.LeftArmSpread, to.LeftArmSpread, amount),
            RightArmSpread = Lerp(from.RightArmSpread, to.RightArmSpread, amount),
            Breath = Lerp(from.Breath, to.Breath, amount),
            Flush = Lerp(from.Flush, to.Flush, amount),
        };
    }

    private static CharacterPose WithMood(CharacterPose pose, Mood mood)
    {
        pose.Mood = mood;
        if (mood == Mood.Angry)
        {
            pose.Flush = 0.5f;
        }

        return pose;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Since(AnimationState state, string parameter, double now, float stateTime)
    {
        // A reaction plays from when its flag went up, but never from before the state last restarted.
        float age = (float)(now - state.ChangedAt(parameter));
        return Math.Clamp(age, 0f, stateTime);
    }
}
