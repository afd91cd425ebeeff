/*
 * Holds the colours shared by scenes and interface as RGBA vectors with channels from 0 to 1, each
 * made once by Hex from a 0xRRGGBB literal when the class is initialised.
 */
using System.Numerics;

namespace PerlaStories.Game.scenes;

/// <summary>The game's colours: warm pastel sets, saturated characters and emoji, white rounded interface.</summary>
internal static class Palette
{
    public static readonly Vector4 Ink = Hex(0x2D3047);
    public static readonly Vector4 White = Hex(0xFFFFFF);
    public static readonly Vector4 Panel = Hex(0xFFFFFF, 0.95f);
    public static readonly Vector4 HappyFace = Hex(0xFFD23F);
    public static readonly Vector4 BarA = Hex(0x3BCEAC);
    public static readonly Vector4 AngryFace = Hex(0xEE4266);
    public static readonly Vector4 BarB = Hex(0xEE4266);
    public static readonly Vector4 Money = Hex(0xF4A100);
    public static readonly Vector4 PerlaDress = Hex(0x9B5DE5);
    public static readonly Vector4 PerlaHair = Hex(0x3D2C2E);
    public static readonly Vector4 Skin = Hex(0xF1C27D);
    public static readonly Vector4 BoyShirt = Hex(0x00BBF9);
    public static readonly Vector4 BoyTrousers = Hex(0x33415C);
    public static readonly Vector4 BossSuit = Hex(0x6C757D);
    public static readonly Vector4 BossTie = Hex(0xC1121F);
    public static readonly Vector4 NewBoyJacket = Hex(0x00C49A);
    public static readonly Vector4 Carrier = Hex(0x4CC9F0);
    public static readonly Vector4 Puppet = Hex(0xFF8C42);
    public static readonly Vector4 Mat = Hex(0xA8E6CF);
    public static readonly Vector4 MatBorder = Hex(0x7FD1AE);
    /// <summary>
    /// Shadow, Dim and Band repeat Ink's RGB with their own alpha, so a change to Ink does not
    /// reach them. StoryCanvas also reads Dim.W as the strength of its full-screen dim.
    /// </summary>
    public static readonly Vector4 Shadow = Hex(0x2D3047, 0.25f);
    public static readonly Vector4 Dim = Hex(0x2D3047, 0.55f);
    public static readonly Vector4 Band = Hex(0x2D3047, 0.6f);
    public static readonly Vector4 Go = Hex(0x3BCEAC);
    public static readonly Vector4 Failed = Hex(0xEE4266);
    public static readonly Vector4 Completed = Hex(0x1E8A55);

    /// <summary>The buttons' two colours, deep enough for their white captions (at least 4.5:1).</summary>
    public static readonly Vector4 ButtonWarm = Hex(0xC44D0C);

    /// <inheritdoc cref="ButtonWarm"/>
    public static readonly Vector4 ButtonCool = Hex(0x2563D6);

    /// <summary>
    /// Shifts each byte down, masks it and divides by 255: 0xF4A100 gives 244/255, 161/255 and 0,
    /// about (0.957, 0.631, 0). Bits above the lowest 24 are dropped, so opacity comes only from
    /// alpha, which is passed on unclamped.
    /// </summary>
    public static Vector4 Hex(uint rgb, float alpha = 1f) => new(
        ((rgb >> 16) & 0xFF) / 255f,
        ((rgb >> 8) & 0xFF) / 255f,
        (rgb & 0xFF) / 255f,
        alpha);
}
