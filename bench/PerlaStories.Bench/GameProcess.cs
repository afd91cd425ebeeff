using System.Diagnostics;
using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// The game's own executable (the Release build copied beside the bench) run as a child process with a
/// probe: what it prints, and the wall time from just before it was started to each line.
/// </summary>
public static class GameProcess
{
    /// <summary>The environment variable that names another build of the game to measure (the native one in <c>dist/</c>, say).</summary>
    public const string ExecutableVariable = "PERLASTORIES_BENCH_GAME";

    /// <summary>The game's executable: the one <see cref="ExecutableVariable"/> names, or the build next to the bench.</summary>
    public static string Executable =>
        Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } named
            ? Path.GetFullPath(named)
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PerlaStories.exe" : "PerlaStories");

    /// <summary>The environment variable that names the native build to hold against the warm JIT (<c>dist/PerlaStories</c> by default).</summary>
    public const string NativeVariable = "PERLASTORIES_BENCH_NATIVE";

    /// <summary>
    /// The native build: the one <see cref="NativeVariable"/> names, or the release published into the
    /// repository's <c>dist/</c>; null when there is none.
    /// </summary>
    public static string? NativeExecutable
    {
        get
        {
            if (Environment.GetEnvironmentVariable(NativeVariable) is { Length: > 0 } named)
            {
                return Path.GetFullPath(named);
            }

            for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "PerlaStories.slnx")))
                {
                    string dist = Path.Combine(folder.FullName, "dist", OperatingSystem.IsWindows() ? "PerlaStories.exe" : "PerlaStories");
                    return File.Exists(dist) ? dist : null;
                }
            }

            return null;
        }
    }

    /// <summary>Which build <see cref="Executable"/> is, for the table: "native" when nothing managed lies beside it.</summary>
    public static string BuildName =>
        File.Exists(Path.ChangeExtension(Executable, ".dll")) ? "JIT build" : "native build";

    /// <summary>
    /// Runs the game with <paramref name="arguments"/> and the probe <paramref name="probe"/>; returns its
    /// output lines, each with the milliseconds since the start, and fails when it exits with an error.
    /// </summary>
    public static IReadOnlyList<(double Milliseconds, string Line)> Run(string probe, int timeoutSeconds, params string[] arguments)
        => RunProgram(Executable, probe, timeoutSeconds, arguments);

    /// <summary>As <see cref="Run"/>, for any <paramref name="program"/>.</summary>
    public static IReadOnlyList<(double Milliseconds, string Line)> RunProgram(string program, string probe, int timeoutSeconds, params string[] arguments)
        => RunProgram(program, probe, timeoutSeconds, new Dictionary<string, string>(), [], arguments);

    /// <summary>
    /// As <see cref="Run"/>, for any <paramref name="program"/>, with <paramref name="environment"/> added to
    /// its environment; what it writes to its error stream is added to <paramref name="errors"/>.
    /// </summary>
    public static IReadOnlyList<(double Milliseconds, string Line)> RunProgram(string program, string probe, int timeoutSeconds, IReadOnlyDictionary<string, string> environment, List<string> errors, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(errors);
        ProcessStartInfo info = StartInfo(program, probe, withInput: false, arguments);
        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }

        var lines = new List<(double, string)>();
        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                double at = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                lock (lines)
                {
                    lines.Add((at, e.Data));
                }
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill();
            throw new BenchFailedException($"{Path.GetFileName(program)} did not exit within {timeoutSeconds} s: {string.Join(' ', arguments)}");
        }

        // The parameterless wait also waits for the output to be read to its end.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new BenchFailedException($"{Path.GetFileName(program)} exited with {process.ExitCode} ({string.Join(' ', arguments)}): {string.Join(" / ", errors)}");
        }

        return lines;
    }

    /// <summary>
    /// How to start <paramref name="program"/> with the probe <paramref name="probe"/> and
    /// <paramref name="arguments"/>: its output and errors (and with <paramref name="withInput"/> its input) to the bench.
    /// </summary>
    public static ProcessStartInfo StartInfo(string program, string probe, bool withInput, params string[] arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = withInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        info.Environment[RunProbe.Variable] = probe;
        return info;
    }

    /// <summary>The first line starting with <paramref name="prefix"/>, or a failure naming what was missing.</summary>
    public static (double Milliseconds, string Remainder) Find(IReadOnlyList<(double Milliseconds, string Line)> lines, string prefix)
    {
        foreach ((double at, string line) in lines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return (at, line[prefix.Length..]);
            }
        }

        throw new BenchFailedException($"the game printed no line starting '{prefix}'");
    }

    /// <summary>The leading number of <paramref name="text"/> ("331 ms after…" gives 331).</summary>
    public static double LeadingNumber(string text)
    {
        int end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.'))
        {
            end++;
        }

        return double.Parse(text.AsSpan(0, end), System.Globalization.CultureInfo.InvariantCulture);
    }
}
