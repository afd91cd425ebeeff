/*
 * Checks FileKinds, FileCheck and SafeFile against real pipes, sockets, folders and links that the
 * SpecialFiles fixture makes in a folder of its own. The tests cover naming the kind of a path,
 * refusing it for reading or writing, and replacing a file as a whole, and they compare exact
 * error texts as well as what is left on disk. The capped reads use no such files: Endless, a
 * stream defined at the end, acts as a pipe, a device or a growing file through the length it
 * reports. Tests that need pipes, sockets or links return early where SpecialFiles is not
 * supported.
 */
using PerlaStories.Desktop;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Desktop;

/// <summary>
/// What the player points the game at: only regular files are read or written, a device, pipe, socket or
/// folder is refused before anything opens it, a link is followed, and a write is whole or not at all.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the listings from files.Names() hold only
    /// what that one case has made.
    /// </summary>
    private readonly SpecialFiles files = new();

    public void Dispose() => files.Dispose();

    [Fact]
    public void The_kind_of_a_path_is_read_through_its_links()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        string pipe = files.Pipe();
        string socket = files.Socket();
        string file = files.Regular("file", "text");
        (string Path, FileKind Kind)[] cases =
        [
            (file, FileKind.File),
            (files.Folder, FileKind.Folder),
            (pipe, FileKind.Pipe),
            (socket, FileKind.Socket),
            (files.Link("to-file", file), FileKind.File),
            (files.Link("to-pipe", pipe), FileKind.Pipe),
            (files.Link("to-link-to-pipe", files.In("to-pipe")), FileKind.Pipe),
            (files.Link("to-nothing", files.In("nothing")), FileKind.Missing),
            (files.In("nothing"), FileKind.Missing),

            // Only looked at: the machine's empty device.
            (Path.Combine("/dev", "null"), FileKind.Device),
        ];

        // A link has the kind of whatever it ends at, over two hops as well: to-link-to-pipe leads
        // through to-pipe to a Pipe, and a link to nothing is Missing. The array is evaluated from
        // top to bottom, so to-pipe exists before the second link names it.
        foreach ((string path, FileKind kind) in cases)
        {
            Assert.True(kind == FileKinds.Of(path), $"{path}: {FileKinds.Of(path)}, expected {kind}");
        }
    }

    [Fact]
    public void A_file_to_write_that_is_a_pipe_a_socket_or_a_folder_is_refused_and_left_as_it_was()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        string pipe = files.Pipe();
        (string Path, string Expected)[] cases =
        [
            (pipe, "is a named pipe, not a file"),
            (files.Socket(), "is a socket, not a file"),
            (files.Link("link-to-pipe", pipe), "is a named pipe, not a file"),
            (files.Folder, "is a folder, not a file"),
        ];

        // The expected texts leave out their subject because the two calls word it differently:
        // CanWrite names the option and the path, TryReplace says "it".
        foreach ((string path, string expected) in cases)
        {
            Assert.False(FileCheck.CanWrite("--record", path, null, out string error), path);
            Assert.StartsWith("--record: '", error, StringComparison.Ordinal);
            Assert.EndsWith(expected, error, StringComparison.Ordinal);

            Assert.False(SafeFile.TryReplace(path, s => s.Write("{}"u8), out error), path);
            Assert.Equal("it " + expected, error);
        }

        Assert.Equal(FileKind.Pipe, FileKinds.Of(pipe));
        Assert.NotNull(new FileInfo(files.In("link-to-pipe")).LinkTarget);
        // Exactly the three entries made above, so neither call has left a trial or temporary file
        // behind.
        Assert.Equal(["link-to-pipe", "pipe", "socket"], files.Names());
    }

    [Fact]
    public void A_file_to_read_that_is_a_pipe_or_a_socket_is_refused_before_it_is_opened()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        (string Path, string Expected)[] cases =
        [
            (files.Pipe(), "it is a named pipe, not a file"),
            (files.Socket(), "it is a socket, not a file"),
            (files.Folder, "it is a folder, not a file"),
            (files.In("nothing"), "no such file or folder"),
        ];

        // Opening a named pipe for reading blocks until something opens it for writing, so a check
        // that came after the open would hang the test instead of failing it.
        foreach ((string path, string expected) in cases)
        {
            Assert.Null(FileCheck.TryReadAll(path, 1024, out string error));
            Assert.Equal(expected, error);
        }
    }

    /// <summary>
    /// The limit is inclusive: 16 bytes pass a limit of 16 and 17 do not. A length reported over
    /// the limit gives an error with the exact size. A stream that reports no length, or one that
    /// is too small, is only found out by reading, and then the error can say no more than "more
    /// than" the limit.
    /// </summary>
    public static TheoryData<string, int, int, string?> CappedReads => new()
    {
        // what the stream is, its bytes, the limit, the error (null: read whole)
        { "a file under the limit", 10, 16, null },
        { "a file at the limit", 16, 16, null },
        { "a file one byte over", 17, 16, "it is too large (17 bytes)" },
        { "a pipe under the limit", 100_000, 200_000, null },
        { "a pipe at the limit", 200_000, 200_000, null },
        { "a pipe one byte over", 200_001, 200_000, "it is too large (more than 200000 bytes)" },
        { "a pipe without end", int.MaxValue, 100_000, "it is too large (more than 100000 bytes)" },
        { "a device that reports 0 bytes", int.MaxValue, 100_000, "it is too large (more than 100000 bytes)" },
        { "a file that grows while read", 300, 200, "it is too large (more than 200 bytes)" },
    };

    [Theory]
    [MemberData(nameof(CappedReads))]
    public void A_read_stops_at_its_limit_whatever_length_the_file_reports(string what, int bytes, int limit, string? expected)
    {
        // The row's text selects the stream, so a reworded row may fall through to the plain
        // MemoryStream. The device row passes no length and gets the default, int.MaxValue; the
        // growing file claims 100 bytes, under its limit of 200, but delivers 300.
        Stream stream = what switch
        {
            "a device that reports 0 bytes" => new Endless(reportedLength: 0),
            "a file that grows while read" => new Endless(reportedLength: 100, bytes),
            _ when what.StartsWith("a pipe", StringComparison.Ordinal) => new Endless(reportedLength: null, bytes),
            _ => new MemoryStream(Pattern(bytes)),
        };

        byte[]? read = FileCheck.ReadCapped(stream, limit, out string error);

        if (expected != null)
        {
            Assert.Null(read);
            Assert.Equal(expected, error);
            // One byte past the limit is enough to tell a stream that ends exactly there from a
            // longer one, so at a limit of 200,000 no more than 200,001 bytes may be taken.
            Assert.True(stream.Position <= limit + 1, $"read {stream.Position} bytes");
            return;
        }

        // Endless hands over at most 4,096 bytes a call, so the 200,000 of the pipe at its limit
        // take at least 49 reads, and the result must join them without loss.
        Assert.Equal(Pattern(bytes), read);
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_byte_for_byte_and_nothing_beside_it()
    {
        string file = files.Regular("settings.json", "old settings");

        // The callback fails after eight bytes have gone out, so a replace that wrote straight
        // into the old file would already have damaged it. The exception does not reach the
        // caller: it becomes a false result with its message as the error.
        bool written = SafeFile.TryReplace(file, stream =>
        {
            stream.Write("new sett"u8);
            throw new IOException("No space left on device");
        }, out string error);

        Assert.False(written);
        Assert.Equal("No space left on device", error);
        Assert.Equal("old settings", File.ReadAllText(file));
        Assert.Equal(["settings.json"], files.Names());
    }

    [Fact]
    public void A_write_through_a_link_replaces_the_file_it_names_and_the_link_stays()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        Directory.CreateDirectory(files.In("real"));
        string target = Path.Combine(files.In("real"), "settings.json");
        File.WriteAllText(target, "old");
        // The link's target is relative, so it is resolved from the folder the link is in, not
        // from the working directory. The link must afterwards hold this same relative text.
        string link = files.Link("settings.json", Path.Combine("real", "settings.json"));

        Assert.True(SafeFile.TryReplace(link, s => s.Write("new"u8), out string error), error);

        Assert.Equal(Path.Combine("real", "settings.json"), new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        // Looks beside the target rather than beside the link, since a temporary file could have
        // been left there too.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(files.In("real")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_not_followed()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        string victim = files.Regular("victim", "not the game's");
        string file = files.In("settings.json");
        // Puts a link at the file's name plus the process id and .tmp before the write begins. A
        // write that opened this name and followed the link would end up in victim.
        files.Link($"settings.json.{Environment.ProcessId}.tmp", victim);

        Assert.True(SafeFile.TryReplace(file, s => s.Write("new"u8), out string error), error);

        Assert.Equal("new", File.ReadAllText(file));
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(files.In($"settings.json.{Environment.ProcessId}.tmp")).LinkTarget);
    }

    [Fact]
    public void A_folder_for_pictures_must_be_one_that_takes_files()
    {
        string file = files.Regular("a-file", "x");
        (string Folder, string? Expected)[] cases =
        [
            (files.In("new/sheets"), null),
            (files.Folder, null),
            (string.Empty, "--contact-sheet: give the path of a folder"),
            (file, "--contact-sheet: '" + file + "' is a file, not a folder"),
            (Path.Combine(file, "sheets"), "--contact-sheet: cannot write into '" + Path.Combine(file, "sheets") + "': '" + file + "' is a file, not a folder"),
        ];

        // A null Expected means success, and the error must then be an empty string, not null. In
        // the last case the path runs through a regular file, so the message names both the folder
        // asked for and the parent that blocks it.
        foreach ((string folder, string? expected) in cases)
        {
            bool ok = FileCheck.CanWriteInto("--contact-sheet", folder, out string error);
            Assert.True(ok == (expected == null), $"{folder}: {error}");
            Assert.Equal(expected ?? string.Empty, error);
        }

        // The check itself creates the missing folder, here two levels deep, and must leave it
        // empty.
        Assert.True(Directory.Exists(files.In("new/sheets")));
        Assert.Empty(Directory.GetFileSystemEntries(files.In("new/sheets")));
    }

    /// <summary>
    /// Byte i is i * 7 cut to eight bits: index 36 gives 252, and index 37 gives 259 - 256 = 3.
    /// Endless.Read uses the same formula on its position, so the two must change together.
    /// </summary>
    private static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = (byte)(i * 7);
        }

        return bytes;
    }

    /// <summary>A stream of <see cref="Pattern"/> bytes that may report a wrong length, or none (a pipe).</summary>
    private sealed class Endless(long? reportedLength, int length = int.MaxValue) : Stream
    {
        /// <summary>
        /// Counts the bytes handed over so far. The test reads it through Position to see how far a
        /// refused read went, which works even when the stream cannot seek.
        /// </summary>
        private long position;

        public override bool CanRead => true;

        /// <summary>
        /// A null reportedLength makes the stream unseekable and Length throw, as .NET streams over
        /// a pipe do. A reported length is only a claim; the number of bytes delivered is set by
        /// length.
        /// </summary>
        public override bool CanSeek => reportedLength != null;

        public override bool CanWrite => false;

        public override long Length => reportedLength ?? throw new NotSupportedException();

        public override long Position { get => position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A pipe hands over a few kilobytes at a time.
            int n = (int)Math.Min(Math.Min(buffer.Length, 4096), length - position);
            // With a length of 5,000 and a large buffer, successive calls give 4,096, then 904,
            // then 0, which tells the reader that the stream has ended.
            for (int i = 0; i < n; i++)
            {
                buffer[i] = (byte)((position + i) * 7);
            }

            position += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
