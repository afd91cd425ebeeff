/*
 * Lists the benchmarks as data, pairing a name with a static method that is handed the ResultTable
 * to fill, so building the list measures nothing until a case's Run is invoked.
 */
namespace PerlaStories.Bench;

/// <summary>One benchmark: a name, the code that measures it into the table, and whether "all" runs it.</summary>
public sealed record BenchCase(string Name, Action<ResultTable> Run, bool InAll = true)
{
    /// <summary>
    /// InAll defaults to true, so a new entry joins "all" unless it passes false. One class can
    /// supply two cases: ArenaWindowBench gives "crowd", which "all" includes, and "scale", which
    /// it leaves out.
    /// </summary>
    public static IReadOnlyList<BenchCase> All { get; } =
    [
        new("core", CoreBench.Run),
        new("world", WorldBench.Run),
        new("ui", UiBench.Run),
        new("sim", SimulationBench.Run),
        new("arena", ArenaBench.Run),
        new("crowd", ArenaWindowBench.Run),
        new("startup", StartupBench.Run),
        new("memory", MemoryBench.Run),
        new("renderer", RendererBench.Run),
        new("window", HostileWindowBench.Run),
        new("sound", SoundBench.Run),
        new("loudness", LoudnessBench.Run),
        new("retry", RetryBench.Run),
        new("soak", SoakBench.Run, InAll: false),
        new("scale", ArenaWindowBench.RunScale, InAll: false),
        new("session", SessionBench.Run, InAll: false),
        new("profile", ProfileBench.Run, InAll: false),
    ];
}
