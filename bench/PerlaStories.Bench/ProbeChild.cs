using System.Diagnostics;
using PerlaStories.Desktop;

namespace PerlaStories.Bench;

/// <summary>
/// The game run as a child process with a probe that talks back: the bench writes it lines and reads the
/// lines it prints as they come (the steady arena measured in blocks, <see cref="RunProbe.RunArena"/>).
/// </summary>
public sealed class ProbeChild : IDisposable
{
    private readonly Process process;
    private readonly List<string> errors = [];
    private readonly string name;

    private ProbeChild(Process process, string name)
    {
        this.process = process;
        this.name = name;
    }

    /// <summary>The process's id, which is also its main thread's (the one that runs the probe).</summary>
    public int Id => process.Id;

    /// <summary>Starts <paramref name="program"/> with the probe <paramref name="probe"/> and <paramref name="arguments"/>.</summary>
    public static ProbeChild Start(string program, string probe, params string[] arguments)
    {
        ProcessStartInfo info = GameProcess.StartInfo(program, probe, withInput: true, arguments);
        Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        var child = new ProbeChild(process, Path.GetFileName(program));
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (child.errors)
                {
                    child.errors.Add(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Sends one line to the child's standard input.</summary>
    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>
    /// Reads the child's output up to the next line starting with <paramref name="prefix"/> and returns the
    /// rest of it; fails when the child ends first. A blocking read: the bench's thread sleeps meanwhile
    /// rather than spinning on the processor the child may share.
    /// </summary>
    public string ReadLine(string prefix)
    {
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line[prefix.Length..];
            }
        }

        process.WaitForExit();
        string said;
        lock (errors)
        {
            said = string.Join(" / ", errors);
        }

        throw new BenchFailedException($"{name} ended (exit {process.ExitCode}) before printing '{prefix}': {said}");
    }

    /// <summary>Closes the child's input (a probe waiting for lines then ends) and waits for it to exit.</summary>
    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(60_000))
            {
                process.Kill();
            }
        }
        finally
        {
            process.Dispose();
        }
    }
}
