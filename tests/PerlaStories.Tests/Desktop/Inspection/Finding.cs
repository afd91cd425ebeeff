namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>What a look check found wrong in one frame: the check, the game time, and what is wrong where.</summary>
internal readonly record struct Finding(string Check, double Time, string What)
{
    public override string ToString() => $"t={Time:0.000} {Check}: {What}";
}
