namespace PerlaStories.Platform;

/// <summary>Shape of a trigger volume.</summary>
public enum TriggerShape
{
    /// <summary>A ball of <see cref="TriggerVolume.Radius"/>.</summary>
    Sphere,

    /// <summary>An oriented box of <see cref="TriggerVolume.Size"/>, turning with its object.</summary>
    Box,
}
