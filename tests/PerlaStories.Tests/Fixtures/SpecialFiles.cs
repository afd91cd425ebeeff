using System.Diagnostics;
using System.Net.Sockets;

namespace PerlaStories.Tests.Fixtures;

/// <summary>
/// A temporary folder holding the kinds of file the game must never open or replace: a named pipe, a
/// socket, links to them, a folder and a file. A pipe and a socket take the same path through the game
/// as a device, so the tests never need to point the game at one of the machine's own devices.
/// </summary>
internal sealed class SpecialFiles : IDisposable
{
    private readonly List<IDisposable> held = [];

    public SpecialFiles()
    {
        Folder = Directory.CreateTempSubdirectory("perla-special-").FullName;
    }

    /// <summary>The temporary folder; everything is made in it.</summary>
    public string Folder { get; }

    /// <summary>True where the system has pipes, sockets and links of this kind (not on Windows).</summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>A path in the folder.</summary>
    public string In(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// A named pipe, held open at both ends by the test (without waiting) so that code which wrongly
    /// opened it would not wait for ever but fail its test.
    /// </summary>
    public string Pipe(string name = "pipe")
    {
        string path = In(name);
        using (Process make = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
        {
            make.WaitForExit();
            if (make.ExitCode != 0)
            {
                throw new IOException($"mkfifo {path} failed");
            }
        }

        // Open for reading and writing at once, which does not wait for another end. Closed after a
        // minute at the latest, so that code which wrongly read it would see it end and fail its test
        // rather than hang it.
        var end = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        held.Add(end);
        held.Add(new Timer(_ => end.Dispose(), null, TimeSpan.FromMinutes(1), Timeout.InfiniteTimeSpan));
        return path;
    }

    /// <summary>A socket bound at a path in the folder.</summary>
    public string Socket(string name = "socket")
    {
        string path = In(name);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        held.Add(socket);
        return path;
    }

    /// <summary>A symbolic link in the folder to <paramref name="target"/>.</summary>
    public string Link(string name, string target)
    {
        string path = In(name);
        File.CreateSymbolicLink(path, target);
        return path;
    }

    /// <summary>A regular file in the folder holding <paramref name="text"/>.</summary>
    public string Regular(string name, string text)
    {
        string path = In(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The names in the folder, sorted.</summary>
    public string[] Names() => [.. Directory.EnumerateFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        foreach (IDisposable item in held)
        {
            item.Dispose();
        }

        Directory.Delete(Folder, recursive: true);
    }
}
