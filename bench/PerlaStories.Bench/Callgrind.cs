using System.Diagnostics;
using System.Globalization;
using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// Instruction counts of the game's executable under valgrind's callgrind: repeatable on a busy machine,
/// where times are not. The native build's symbols file is left out of a copy (this valgrind cannot read
/// it), the count goes to a temporary folder.
/// </summary>
public static class Callgrind
{
    private const int Warmup = 300;
    private const int Frames = 300;

    /// <summary>Whether valgrind is installed.</summary>
    public static bool IsAvailable => FindOnPath("valgrind") != null;

    /// <summary>
    /// Instructions per steady arena frame in <paramref name="executable"/>: the count of a run with
    /// <see cref="Frames"/> measured frames less that of one with none, over the frames.
    /// </summary>
    public static long InstructionsPerArenaFrame(string executable, int carriers, int items)
    {
        string folder = Directory.CreateTempSubdirectory("perlastories-callgrind").FullName;
        try
        {
            string copy = CopyWithoutSymbols(executable, folder);
            long none = Count(copy, folder, FormattableString.Invariant($"{RunProbe.ArenaWord}{carriers}x{items}:{Warmup}:0"), "--headless");
            long some = Count(copy, folder, FormattableString.Invariant($"{RunProbe.ArenaWord}{carriers}x{items}:{Warmup}:{Frames}"), "--headless");
            return (some - none) / Frames;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Instructions of one whole run of <paramref name="executable"/> with <paramref name="arguments"/>.</summary>
    public static long Instructions(string executable, params string[] arguments)
    {
        string folder = Directory.CreateTempSubdirectory("perlastories-callgrind").FullName;
        try
        {
            return Count(CopyWithoutSymbols(executable, folder), folder, "", arguments);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string CopyWithoutSymbols(string executable, string folder)
    {
        string from = Path.GetDirectoryName(executable)!;
        foreach (string file in Directory.EnumerateFiles(from))
        {
            if (!file.EndsWith(".dbg", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
        }

        string fonts = Path.Combine(from, "fonts");
        if (Directory.Exists(fonts))
        {
            Directory.CreateDirectory(Path.Combine(folder, "fonts"));
            foreach (string file in Directory.EnumerateFiles(fonts))
            {
                File.Copy(file, Path.Combine(folder, "fonts", Path.GetFileName(file)));
            }
        }

        return Path.Combine(folder, Path.GetFileName(executable));
    }

    private static long Count(string executable, string folder, string probe, params string[] arguments)
    {
        var info = new ProcessStartInfo("valgrind") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("--tool=callgrind");
        info.ArgumentList.Add("--callgrind-out-file=" + Path.Combine(folder, "callgrind.out"));
        info.ArgumentList.Add(executable);
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment[RunProbe.Variable] = probe;
        using Process process = Process.Start(info) ?? throw new BenchFailedException("valgrind did not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = output.Result;
        foreach (string line in errors.Split('\n'))
        {
            int at = line.IndexOf("Collected : ", StringComparison.Ordinal);
            if (at >= 0)
            {
                return long.Parse(line[(at + 12)..].Trim(), NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            }
        }

        throw new BenchFailedException($"valgrind gave no count for {string.Join(' ', arguments)}: {errors.Trim().Split('\n')[^1]}");
    }

    private static string? FindOnPath(string program)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(folder, program);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
