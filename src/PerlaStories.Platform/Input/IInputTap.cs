namespace PerlaStories.Platform;

/// <summary>
/// Sees everything a host gives an engine, in order: raw input events, the game shown or hidden, and
/// each frame's real time as the frame starts. A recording of the run is one.
/// </summary>
internal interface IInputTap
{
    /// <summary>An event reached the input feed.</summary>
    void Input(in InputEvent e);

    /// <summary>The host reported the game shown (<c>true</c>) or hidden.</summary>
    void Shown(bool shown);

    /// <summary>A frame of <paramref name="realSeconds"/> starts.</summary>
    void Frame(float realSeconds);
}
