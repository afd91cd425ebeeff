using System.Runtime.InteropServices;

namespace PerlaStories.Desktop;

/// <summary>What a path names, its symbolic links followed.</summary>
internal enum FileKind
{
    /// <summary>Nothing (or a link to nothing).</summary>
    Missing,

    /// <summary>A regular file: the only kind the game reads or writes.</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A character or block device (/dev/null, a disk, a terminal; NUL or COM1 on Windows).</summary>
    Device,

    /// <summary>A named pipe: opening it waits for the other end.</summary>
    Pipe,

    /// <summary>A socket.</summary>
    Socket,
}

/// <summary>
/// Looks at what a path names before the game opens it: a device, pipe or socket is never opened, as
/// reading one can wait for ever or never end, and replacing one (a settings file saved over /dev/null)
/// would break the machine.
/// </summary>
internal static unsafe partial class FileKinds
{
    // The runtime's own file-status call (the one FileInfo uses), present in every build of the game,
    // the native one included. Its record starts with two 32-bit fields, flags then the mode; the rest
    // is not read, and the buffer is larger than the record.
    private const int StatusBufferBytes = 512;
    private const int TypeMask = 0xF000;
    private const int FifoType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int FolderType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int FileType = 0x8000;
    private const int SocketType = 0xC000;

    private static readonly string[] WindowsDeviceNames =
    [
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>What <paramref name="path"/> names, links followed; its folder's troubles read as <see cref="FileKind.Missing"/>.</summary>
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return FileKind.Missing;
        }

        if (OperatingSystem.IsWindows())
        {
            return OfOnWindows(path);
        }

        byte* status = stackalloc byte[StatusBufferBytes];
        if (Stat(path, status) != 0)
        {
            return FileKind.Missing;
        }

        return (((int*)status)[1] & TypeMask) switch
        {
            FileType => FileKind.File,
            FolderType => FileKind.Folder,
            CharacterDeviceType or BlockDeviceType => FileKind.Device,
            FifoType => FileKind.Pipe,
            SocketType => FileKind.Socket,

            // No other kind is left once links are followed; should one appear, it is no file of ours.
            _ => FileKind.Device,
        };
    }

    /// <summary>"a folder", "a device", "a named pipe", "a socket": how an error line names <paramref name="kind"/>.</summary>
    public static string Named(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Device => "a device",
        FileKind.Pipe => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.File => "a file",
        _ => "nothing",
    };

    /// <summary>
    /// Null when <paramref name="path"/> may be written as a file (it is one, or nothing is there yet);
    /// otherwise why not, as "it is a device, not a file".
    /// </summary>
    public static string? NotAFile(string path)
    {
        FileKind kind = Of(path);
        return kind is FileKind.File or FileKind.Missing ? null : $"it is {Named(kind)}, not a file";
    }

    private static FileKind OfOnWindows(string path)
    {
        string name = Path.GetFileName(path.TrimEnd(' ', '.'));
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        string stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        if (path.StartsWith(@"\\.\", StringComparison.Ordinal) || Array.Exists(WindowsDeviceNames, d => d.Equals(stem, StringComparison.OrdinalIgnoreCase)))
        {
            return FileKind.Device;
        }

        return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.File : FileKind.Missing;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, byte* status);
}
