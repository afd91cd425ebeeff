namespace PerlaStories.Desktop.Rendering;

/// <summary>What a part of a character figure is.</summary>
internal enum BodyPart
{
    /// <summary>The puppet's ring on the floor.</summary>
    Ring,

    /// <summary>A leg from the hip.</summary>
    Leg,

    /// <summary>A shoe.</summary>
    Shoe,

    /// <summary>The body from hips to shoulders.</summary>
    Torso,

    /// <summary>A dress's skirt.</summary>
    Dress,

    /// <summary>The trousers' waistband.</summary>
    Belt,

    /// <summary>A tie.</summary>
    Tie,

    /// <summary>An arm from the shoulder.</summary>
    Arm,

    /// <summary>A hand.</summary>
    Hand,

    /// <summary>The head (or the simple figures' ball).</summary>
    Head,

    /// <summary>Hair on the head.</summary>
    Hair,
}
