using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>Small moves both stories make with their characters.</summary>
internal static class StoryMoves
{
    /// <summary>Shows the game's outcome on a character: "isFail" from the game manager's isFail, then "isPass" from its isPass.</summary>
    public static void MirrorOutcome(SceneObject character)
    {
        GameManager manager = GameManager.Shared;
        AnimationState animation = character.Require<AnimationState>();
        animation.SetBool(CharacterParameters.IsFail, manager.isFail);
        animation.SetBool(CharacterParameters.IsPass, manager.isPass);
    }

    /// <summary>Turns a character at once to face a point, looking level (world up as up).</summary>
    public static void FaceHorizontally(Transform character, Vector3 point)
    {
        Vector3 direction = point - character.Position;
        direction.Y = 0f;
        // Standing on the point already: there is no direction to face, so the character keeps its heading.
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        character.Rotation = Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>The line at <paramref name="index"/>, with a missing line shown as the empty text.</summary>
    public static string Line(string[] lines, int index) => lines[index] ?? string.Empty;
}
