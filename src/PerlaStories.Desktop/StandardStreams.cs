using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace PerlaStories.Desktop;

/// <summary>
/// Standard output and error as the game writes them on every system: UTF-8 without a byte-order mark,
/// each line ended by "\n", so a trace or an error line is the same bytes on Windows as on Linux,
/// whatever the locale or code page. A Windows console is written in its own characters instead. On
/// Windows the game is a windowed program, which gets no console of its own: started from a terminal
/// with nothing redirected, it writes to the terminal's console.
/// </summary>
internal static partial class StandardStreams
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint FileTypeChar = 2;
    private const uint GenericReadWrite = 0xC0000000;
    private const uint ShareReadWrite = 3;
    private const uint OpenExisting = 3;

    /// <summary>The encoding of everything the game prints: UTF-8, no byte-order mark.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces <see cref="Console.Out"/> and <see cref="Console.Error"/>; call before anything is printed.</summary>
    public static void Use()
    {
        if (OperatingSystem.IsWindows())
        {
            UseOnWindows();
            return;
        }

        Console.SetOut(Over(Console.OpenStandardOutput()));
        Console.SetError(Over(Console.OpenStandardError()));
    }

    /// <summary>A writer of UTF-8 "\n"-ended lines over <paramref name="stream"/>, flushed at every write, safe across threads.</summary>
    public static TextWriter Over(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return TextWriter.Synchronized(new StreamWriter(stream, Utf8, bufferSize: 1024, leaveOpen: true) { AutoFlush = true, NewLine = "\n" });
    }

    [SupportedOSPlatform("windows")]
    private static void UseOnWindows()
    {
        nint output = GetStdHandle(StdOutput);
        nint error = GetStdHandle(StdError);

        // A windowed program started from a terminal has no standard handles: the parent's console takes
        // its output (a program started from the desktop has no parent console, and prints nowhere).
        if (!IsHandle(output) || !IsHandle(error))
        {
            nint console = AttachConsole(AttachParentProcess) ? CreateFileW("CONOUT$", GenericReadWrite, ShareReadWrite, 0, OpenExisting, 0, 0) : -1;
            output = IsHandle(output) ? output : console;
            error = IsHandle(error) ? error : console;
        }

        Console.SetOut(WriterFor(output));
        Console.SetError(WriterFor(error));
    }

    [SupportedOSPlatform("windows")]
    private static TextWriter WriterFor(nint handle)
    {
        if (!IsHandle(handle))
        {
            return TextWriter.Null;
        }

        if (GetFileType(handle) == FileTypeChar && GetConsoleMode(handle, out _))
        {
            return TextWriter.Synchronized(new ConsoleWriter(handle));
        }

        return Over(new FileStream(new SafeFileHandle(handle, ownsHandle: false), FileAccess.Write, bufferSize: 0));
    }

    private static bool IsHandle(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetConsoleMode(nint handle, out uint mode);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool WriteConsoleW(nint handle, char* text, uint length, out uint written, nint reserved);

    // A console shows characters, not bytes: written as UTF-16, whatever the console's code page.
    private sealed class ConsoleWriter : TextWriter
    {
        private readonly nint handle;

        public ConsoleWriter(nint handle)
        {
            this.handle = handle;
            NewLine = "\n";
        }

        public override Encoding Encoding => Encoding.Unicode;

        public override void Write(char value) => Write([value]);

        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

        public override void Write(string? value) => Write(value.AsSpan());

        public override unsafe void Write(ReadOnlySpan<char> buffer)
        {
            while (!buffer.IsEmpty)
            {
                fixed (char* text = buffer)
                {
                    if (!WriteConsoleW(handle, text, (uint)buffer.Length, out uint written, 0) || written == 0)
                    {
                        return;
                    }

                    buffer = buffer[(int)written..];
                }
            }
        }
    }
}
