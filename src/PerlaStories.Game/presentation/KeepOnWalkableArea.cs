using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// Keeps an object that is moved directly (the puppet) on the scene's walkable area, after its own
/// fixed step has moved it: the arena's edges stop it.
/// </summary>
public sealed class KeepOnWalkableArea : Behaviour
{
    /// <summary>How far the object keeps from the area's edge.</summary>
    public float clearance = 0.4f;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        System.Numerics.Vector3 position = Transform.Position;
        if (!Scene.Navigation.IsWalkable(position, clearance))
        {
            Transform.Position = Scene.Navigation.ClosestWalkablePoint(position, clearance);
        }
    }
}
