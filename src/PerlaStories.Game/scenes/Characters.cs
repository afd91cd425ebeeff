/*
 * Holds the recipes for how the story characters look: each factory method returns a new
 * CharacterVisual on every call, so a scene can change its own without touching another's. The
 * scene builders pass the result to the character they create.
 */
using PerlaStories.Game.visuals;

namespace PerlaStories.Game.scenes;

/// <summary>The looks of the story characters.</summary>
internal static class Characters
{
    /// <summary>
    /// Top and Bottom take the same colour because Dress is set, which no other look here does.
    /// </summary>
    public static CharacterVisual Perla() => new()
    {
        Top = Palette.PerlaDress,
        Bottom = Palette.PerlaDress,
        Skin = Palette.Skin,
        Hair = Palette.PerlaHair,
        HairStyle = HairStyle.Long,
        Dress = true,
        Build = 0.95f,
    };

    public static CharacterVisual Boyfriend() => new()
    {
        Top = Palette.BoyShirt,
        Bottom = Palette.BoyTrousers,
        Skin = Palette.Skin,
        Hair = Palette.Hex(0x4A3426),
        HairStyle = HairStyle.Short,
        Build = 1f,
    };

    public static CharacterVisual NewBoyfriend() => new()
    {
        Top = Palette.NewBoyJacket,
        Bottom = Palette.Hex(0x2D3047),
        Skin = Palette.Hex(0xC68642),
        Hair = Palette.Hex(0x1B1B1B),
        HairStyle = HairStyle.Bun,
        Build = 1.02f,
    };

    /// <summary>
    /// The one look here that sets Tie.
    /// </summary>
    public static CharacterVisual Boss() => new()
    {
        Top = Palette.BossSuit,
        Bottom = Palette.Hex(0x495057),
        Skin = Palette.Hex(0xE0AC69),
        Hair = Palette.Hex(0x9E9E9E),
        HairStyle = HairStyle.Short,
        Tie = Palette.BossTie,
        Build = 1.15f,
    };
}
