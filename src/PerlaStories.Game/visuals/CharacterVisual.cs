using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.visuals;

/// <summary>Hair shapes of the characters.</summary>
public enum HairStyle
{
    /// <summary>No hair shape.</summary>
    None,

    /// <summary>A short cap of hair.</summary>
    Short,

    /// <summary>Long hair falling to the shoulders.</summary>
    Long,

    /// <summary>Hair gathered in a bun on top.</summary>
    Bun,
}

/// <summary>
/// A character figure built by the renderer from a few shapes (capsule body, sphere head with a face,
/// arms, legs, hair), about 1.8 units tall at scale 1 with its feet on the object's origin and facing +z.
/// It is posed from the <see cref="AnimationState"/> on the same object: a walk cycle from "MoveSpeed",
/// a happy reaction for "isPass", an angry one for "isFail", an idle variation per stage layer.
/// </summary>
public sealed class CharacterVisual : Behaviour
{
    /// <summary>Shirt, jacket or dress.</summary>
    public Vector4 Top { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>Trousers or skirt.</summary>
    public Vector4 Bottom { get; set; } = new(0.2f, 0.25f, 0.35f, 1f);

    /// <summary>Skin.</summary>
    public Vector4 Skin { get; set; } = new(0.945f, 0.761f, 0.49f, 1f);

    /// <summary>Hair.</summary>
    public Vector4 Hair { get; set; } = new(0.24f, 0.17f, 0.18f, 1f);

    /// <summary>Hair shape.</summary>
    public HairStyle HairStyle { get; set; } = HairStyle.Short;

    /// <summary>A dress instead of trousers (the heroine).</summary>
    public bool Dress { get; set; }

    /// <summary>Tie colour; transparent for none (the boss).</summary>
    public Vector4 Tie { get; set; }

    /// <summary>Overall size: 1 for an adult, larger for a heavier build.</summary>
    public float Build { get; set; } = 1f;

    /// <summary>A simple figure without a face (the small carriers).</summary>
    public bool Simple { get; set; }

    /// <summary>A ring drawn on the floor under the feet (the puppet), transparent for none.</summary>
    public Vector4 Ring { get; set; }
}
