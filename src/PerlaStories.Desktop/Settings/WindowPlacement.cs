namespace PerlaStories.Desktop.Settings;

/// <summary>A window's top-left corner and client size in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Sizes past this are not a window anyone had.</summary>
    public const int MaxSide = 16384;

    /// <summary>Whether the numbers could describe a real window.</summary>
    public bool IsPlausible => Width is > 0 and <= MaxSide && Height is > 0 and <= MaxSide
        && Math.Abs((long)X) <= MaxSide * 4L && Math.Abs((long)Y) <= MaxSide * 4L;
}
