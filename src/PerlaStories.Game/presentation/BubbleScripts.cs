using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>Makes an object start collapsed, so a speech bubble can grow from nothing.</summary>
public sealed class BubbleScripts : Behaviour
{
    /// <inheritdoc />
    protected override void Awake() => Transform.LocalScale = Vector3.Zero;
}
