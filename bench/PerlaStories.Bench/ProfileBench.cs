using System.Diagnostics;
using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// Makes the native compiler's profile of the game (<see cref="MibcWriter"/>): plays the JIT build with the
/// runtime's profiling on and its counts written at exit, in the steady arena of several crowds and the
/// headless office playthrough, and writes what they counted to the file <see cref="OutputVariable"/> names
/// (the native build reads <c>src/PerlaStories.Desktop/profile/game.mibc</c>).
/// </summary>
public static class ProfileBench
{
    /// <summary>The environment variable that names the profile to write.</summary>
    public const string OutputVariable = "PERLASTORIES_BENCH_MIBC";

    private static readonly string[][] Runs =
    [
        ["arena:5x1000:3000:100"],
        ["arena:20x200:3000:100"],
        ["arena:50x60:3000:100"],
        ["arena:200x100:3000:100"],
        ["arena:10x5000:3000:100"],
        [string.Empty, "--scene", "office", "--autoplay", "happy,happy,happy", "--seed", "7"],
        [string.Empty, "--scene", "dating", "--autoplay", "happy,happy,happy", "--seed", "7"],
    ];

    public static void Run(ResultTable table)
    {
        string output = Environment.GetEnvironmentVariable(OutputVariable) is { Length: > 0 } named
            ? Path.GetFullPath(named)
            : throw new BenchFailedException($"name the profile to write in {OutputVariable}");
        string folder = Path.Combine(Path.GetTempPath(), "perlastories-profile-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            var runs = new List<List<MibcWriter.MethodCounts>>();
            for (int r = 0; r < Runs.Length; r++)
            {
                string counts = Path.Combine(folder, $"run{r}.txt");
                Play(Runs[r], counts, Path.Combine(folder, "settings.json"));
                runs.Add(MibcWriter.Read(counts));
            }

            List<MibcWriter.MethodCounts> merged = MibcWriter.Merge(runs);
            string[] assemblies = ["PerlaStories.Platform.dll", "PerlaStories.Game.dll", "PerlaStories.dll"];
            int written = MibcWriter.Write(merged, [.. assemblies.Select(a => Path.Combine(AppContext.BaseDirectory, a))], output);
            table.Add("profile", "methods with counts (of the game's, from the runs)", $"{written} (of {merged.Count})");
            table.Add("profile", "written to", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Play(string[] run, string counts, string settings)
    {
        var info = new ProcessStartInfo(GameProcess.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--headless");
        info.ArgumentList.Add("--settings");
        info.ArgumentList.Add(settings);
        foreach (string argument in run.Skip(1))
        {
            info.ArgumentList.Add(argument);
        }

        if (run[0].Length > 0)
        {
            info.Environment[RunProbe.Variable] = run[0];
        }

        // Every method counted from its first call to the end of the run: instrumented from the start and
        // never moved on to optimised code (which counts nothing).
        info.Environment["DOTNET_TieredPGO"] = "1";
        info.Environment["DOTNET_TieredPGO_InstrumentOnlyHotCode"] = "0";
        info.Environment["DOTNET_TC_CallCounting"] = "0";
        info.Environment["DOTNET_TC_OnStackReplacement"] = "0";
        info.Environment["DOTNET_WritePGOData"] = "1";
        info.Environment["DOTNET_PGODataPath"] = counts;
        using Process process = Process.Start(info) ?? throw new BenchFailedException("could not start " + info.FileName);
        process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(counts))
        {
            throw new BenchFailedException($"the profiled run {string.Join(' ', run)} exited with {process.ExitCode} and wrote {(File.Exists(counts) ? "its counts" : "no counts")}");
        }
    }
}
