namespace PerlaStories.Platform;

/// <summary>The names of the keys as a player reads them, for hints next to the buttons they press.</summary>
public static class KeyNames
{
    /// <summary>The name of <paramref name="key"/>: "Space", "P", "Esc", "Pad A" for a pad's lower face button.</summary>
    public static string Of(Key key) => key switch
    {
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.W => "W",
        Key.A => "A",
        Key.S => "S",
        Key.D => "D",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Escape => "Esc",
        Key.F3 => "F3",
        Key.R => "R",
        Key.N => "N",
        Key.P => "P",
        Key.T => "T",
        Key.PadSouth => "Pad A",
        Key.PadEast => "Pad B",
        Key.PadWest => "Pad X",
        Key.PadNorth => "Pad Y",
        Key.PadStart => "Start",
        Key.PadUp => "Pad up",
        Key.PadDown => "Pad down",
        Key.PadLeft => "Pad left",
        Key.PadRight => "Pad right",
        Key.E => "E",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "not a key of the game"),
    };
}
