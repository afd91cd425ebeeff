using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Works out a transform's pose when it is wanted instead of every frame: something that moves many
/// objects in a way nobody may be looking at (items spinning in a hidden corner of a level) hands the
/// transform its pose only when it is read or written. While a transform defers to one, everything that
/// reads or writes its pose, or the world pose of anything below it, first has it settled
/// (<see cref="Settle"/>), so no one ever sees a pose that is not up to date. The trigger pass asks
/// <see cref="TryReach"/> first and settles only what a body comes near.
/// </summary>
public interface IDeferredPose
{
    /// <summary>
    /// Writes the pose up to date into <paramref name="transform"/>, which has just stopped deferring to
    /// this (so reading and writing it here settles nothing).
    /// </summary>
    void Settle(Transform transform);

    /// <summary>
    /// Where <paramref name="transform"/>'s world position could be, without settling it, from now for as
    /// long as this deferral lasts (until the pose is settled, or deferred anew): within the box from
    /// <paramref name="min"/> to <paramref name="max"/>, with no axis of its world scale larger than
    /// <paramref name="largestScale"/>; false when that is not known (the pose is then settled and read).
    /// </summary>
    bool TryReach(Transform transform, out Vector3 min, out Vector3 max, out float largestScale);
}
