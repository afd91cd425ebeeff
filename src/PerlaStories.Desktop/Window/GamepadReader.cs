using System.Numerics;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>Reads the first connected gamepad through raylib into a <see cref="PadSnapshot"/>.</summary>
internal static class GamepadReader
{
    private const int MaxPads = 4;

    // In the bit order of GamepadMap.Buttons.
    private static readonly GamepadButton[] Buttons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
    ];

    /// <summary>This frame's state of the first pad that is connected.</summary>
    public static PadSnapshot Read()
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            uint held = 0;
            for (int i = 0; i < Buttons.Length; i++)
            {
                if (Raylib.IsGamepadButtonDown(pad, Buttons[i]))
                {
                    held |= 1u << i;
                }
            }

            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return new PadSnapshot(true, held, stick);
        }

        return default;
    }
}
