using System.Diagnostics;

namespace PerlaStories.Bench;

/// <summary>
/// A PulseAudio server of the bench's own, with one null sink, living in a temporary folder (its socket,
/// state and configuration): a game started with <see cref="Environment"/> opens its sound device on it
/// as on a real speaker, on a machine with no sound hardware too. Null when pulseaudio is not installed
/// or does not come up.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    private readonly Process server;

    private PrivateSoundServer(Process server, Dictionary<string, string> environment)
    {
        this.server = server;
        Environment = environment;
    }

    /// <summary>What a program's environment needs to play on this server.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Starts a server in <paramref name="folder"/>; null (with <paramref name="problem"/>) when it cannot.</summary>
    public static PrivateSoundServer? Start(string folder, out string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            problem = "a private PulseAudio server is set up on Linux only";
            return null;
        }

        string run = Path.Combine(folder, "run");
        string home = Path.Combine(folder, "home");
        Directory.CreateDirectory(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(home, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string socket = Path.Combine(run, "native");
        string configuration = Path.Combine(folder, "default.pa");
        File.WriteAllText(configuration, $"load-module module-null-sink sink_name=bench rate=44100 channels=2\nload-module module-native-protocol-unix socket={socket} auth-anonymous=1\nset-default-sink bench\n");
        var environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = run,
            ["PULSE_RUNTIME_PATH"] = Path.Combine(run, "pulse"),
            ["PULSE_STATE_PATH"] = Path.Combine(run, "state"),
            ["HOME"] = home,
            ["PULSE_SERVER"] = "unix:" + socket,
        };

        var info = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList = { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--system=no", "-F", configuration },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }

        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            problem = "no pulseaudio to open a sound device on (apt-get install pulseaudio)";
            return null;
        }

        // Its output is not read: drained so the server never blocks on a full pipe.
        server.OutputDataReceived += static (_, _) => { };
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();

        // Up once its socket takes connections (a few tenths of a second).
        var started = Stopwatch.StartNew();
        while (started.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
        {
            if (File.Exists(socket))
            {
                problem = "";
                return new PrivateSoundServer(server, environment);
            }

            Thread.Sleep(50);
        }

        problem = "the bench's pulseaudio server did not come up";
        if (!server.HasExited)
        {
            server.Kill();
        }

        server.Dispose();
        return null;
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }
}
