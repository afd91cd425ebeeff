namespace PerlaStories.Desktop.Rendering;

/// <summary>Expression painted on a character's face.</summary>
internal enum Mood
{
    /// <summary>Calm.</summary>
    Neutral,

    /// <summary>Smiling (a pass).</summary>
    Happy,

    /// <summary>Frowning and flushed (a fail).</summary>
    Angry,
}

/// <summary>
/// A character's pose for one frame. Angles are in degrees in the figure's own space (it faces +z):
/// a swing about x moves a hanging limb forward when negative, a spread about z moves it away from the
/// body when positive.
/// </summary>
internal struct CharacterPose
{
    public Mood Mood;

    /// <summary>Lift of the whole figure (walk bob, hop), units.</summary>
    public float Lift;

    /// <summary>Sideways shift of the hips, units (shifting weight).</summary>
    public float HipShift;

    /// <summary>Forward lean of the upper body.</summary>
    public float Lean;

    /// <summary>Sideways tilt of the upper body.</summary>
    public float Sway;

    /// <summary>Head nod (positive looks down) and turn (positive toward the figure's right).</summary>
    public float HeadTilt;

    public float HeadTurn;

    public float LeftLegSwing;

    public float RightLegSwing;

    public float LeftArmSwing;

    public float RightArmSwing;

    public float LeftArmSpread;

    public float RightArmSpread;

    /// <summary>Chest rise of breathing, as a fraction of the torso height.</summary>
    public float Breath;

    /// <summary>Red flush of the skin, 0..1.</summary>
    public float Flush;
}
