namespace PerlaStories.Desktop;

/// <summary>
/// One option of the command line, as it is read and as the help shows it.
/// </summary>
/// <param name="Name">The option with its dashes, e.g. <c>--seed</c>.</param>
/// <param name="ValueName">What its value is called in the help (<c>N</c>, <c>FILE</c>); null for a switch.</param>
/// <param name="Description">What it does, in a sentence or two: the help's text and the README's.</param>
/// <param name="Repeats">True when it may be given more than once (each value is kept).</param>
public sealed record CommandOption(string Name, string? ValueName, string Description, bool Repeats = false)
{
    /// <summary>The option as the help's left column shows it: <c>--seed N</c>.</summary>
    public string Shown => ValueName == null ? Name : Name + " " + ValueName;
}
