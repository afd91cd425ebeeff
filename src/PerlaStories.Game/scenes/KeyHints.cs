using System.Numerics;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>
/// The keys and gamepad buttons that press the interface's buttons, with a quiet hint of the key next
/// to each: small text on a faint plate, or plain on the light outcome cards, quiet but
/// readable (at least 4.5:1 against what is behind it). The engine
/// lets a key act only while a tap at its button's centre would.
/// </summary>
internal static class KeyHints
{
    /// <summary>Keys of a screen's main button: Space, Enter and the pad's lower face button (its start button opens the pause menu).</summary>
    public static readonly Key[] Main = [Key.Space, Key.Enter, Key.PadSouth];

    private static readonly Vector4 OnColor = Palette.Hex(0xFFFFFF, 0.85f);
    /// <summary>The colour of a hint on a light outcome card.</summary>
    public static readonly Vector4 OnCardColor = Palette.Hex(0x2D3047, 0.75f);
    private static readonly Vector4 Plate = Palette.Hex(0x2D3047, 0.3f);

    /// <summary>Gives <paramref name="button"/> its keys and a plate centred at <paramref name="at"/> in it that names the first.</summary>
    public static void OnButton(Scene scene, Button button, Vector2 at, params Key[] keys)
    {
        button.Shortcuts = keys;
        string hint = KeyNames.Of(keys[0]);
        SceneObject plate = RectAt(scene, button.SceneObject.Name + " key", button.SceneObject, at, new Vector2(18f + (hint.Length * 11f), 28f));
        Image(plate, Plate, 8f);
        Label(FullRectOf(scene, button.SceneObject.Name + " key text", plate, plate.Require<UiRect>().Size), hint, 17f, OnColor, bold: true);
    }

    /// <summary>
    /// Gives <paramref name="button"/> its keys, and the main keys too when it is the card's main button,
    /// and a plain hint at <paramref name="at"/>, on a light card, that names its first key ("R", or "R or Space").
    /// </summary>
    public static void OnCard(Scene scene, Button button, Vector2 at, bool main, params Key[] keys)
    {
        button.Shortcuts = main ? [.. keys, .. Main] : keys;
        string hint = main ? KeyNames.Of(keys[0]) + " or " + KeyNames.Of(Main[0]) : KeyNames.Of(keys[0]);
        SceneObject text = RectAt(scene, button.SceneObject.Name + " key", button.SceneObject, at, new Vector2(200f, 26f));
        Label(text, hint, 17f, OnCardColor, bold: true);
    }
}
