using System.Buffers.Binary;
using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The layout of a recorded run, little-endian throughout:
/// <list type="bullet">
/// <item>header: the 8 bytes "PERLAREC", the layout version (u16), the game's version (u8 length and
/// UTF-8 bytes), the seed (u64), the first scene's build index (i32), the host (u8: 0 headless,
/// 1 window) and the game's progress bits when the run began (u32);</item>
/// <item>one frame record per engine frame: 'F', the frame's real seconds (f32), the number of inputs
/// before it (u32), then each input: a code (u8) and its payload;</item>
/// <item>the end mark: 'E', the number of frames (u32) and the CRC-32 of every byte before the
/// checksum.</item>
/// </list>
/// Input codes: 1 pointer down, 2 pointer move, 3 pointer up (each x, y as f32), 4 pointer cancel,
/// 5 key down, 6 key up (the key as u8), 7 focus, 9 game shown (1 or 0 as u8), 8 gamepad stick
/// (x, y as f32).
/// </summary>
internal static class ReplayFormat
{
    public const byte FrameTag = (byte)'F';
    public const byte EndTag = (byte)'E';
    public const byte ShownCode = 9;

    /// <summary>Longest frame a file may hold; anything longer is not a frame the engine ran.</summary>
    public const float MaxFrameSeconds = 3600f;

    public static ReadOnlySpan<byte> Magic => "PERLAREC"u8;

    /// <summary>Bytes of the payload that follows an input code, or -1 for an unknown code.</summary>
    public static int PayloadLength(byte code) => code switch
    {
        1 or 2 or 3 or 8 => 8,
        4 => 0,
        5 or 6 or 7 or ShownCode => 1,
        _ => -1,
    };

    public static byte CodeOf(InputEventKind kind) => kind switch
    {
        InputEventKind.PointerDown => 1,
        InputEventKind.PointerMove => 2,
        InputEventKind.PointerUp => 3,
        InputEventKind.PointerCancel => 4,
        InputEventKind.KeyDown => 5,
        InputEventKind.KeyUp => 6,
        InputEventKind.Focus => 7,
        InputEventKind.Stick => 8,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "An input kind without a code."),
    };

    public static InputEventKind KindOf(byte code) => code switch
    {
        1 => InputEventKind.PointerDown,
        2 => InputEventKind.PointerMove,
        3 => InputEventKind.PointerUp,
        4 => InputEventKind.PointerCancel,
        5 => InputEventKind.KeyDown,
        6 => InputEventKind.KeyUp,
        7 => InputEventKind.Focus,
        _ => InputEventKind.Stick,
    };

    /// <summary>Writes the payload of <paramref name="e"/> at <paramref name="at"/>; returns the bytes written.</summary>
    public static int WritePayload(Span<byte> at, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp or InputEventKind.Stick:
                BinaryPrimitives.WriteSingleLittleEndian(at, e.Position.X);
                BinaryPrimitives.WriteSingleLittleEndian(at[4..], e.Position.Y);
                return 8;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                at[0] = (byte)e.Key;
                return 1;
            case InputEventKind.Focus:
                at[0] = e.Focused ? (byte)1 : (byte)0;
                return 1;
            default:
                return 0;
        }
    }

    public static Vector2 ReadVector(ReadOnlySpan<byte> at) =>
        new(BinaryPrimitives.ReadSingleLittleEndian(at), BinaryPrimitives.ReadSingleLittleEndian(at[4..]));
}
