using System.Globalization;

namespace PerlaStories.Desktop;

/// <summary>
/// Whether a file the run will write can be written, asked of the file system before the run starts:
/// its folder is made (the run would make it anyway) and the file is opened for writing, then left as
/// it was. A refusal carries the system's own reason.
/// </summary>
internal static class FileCheck
{
    /// <summary>
    /// True when <paramref name="path"/> can be written; otherwise <paramref name="error"/> names
    /// <paramref name="option"/>, the path and why. <paramref name="extension"/>, when given, is the
    /// ending the file must have.
    /// </summary>
    public static bool CanWrite(string option, string path, string? extension, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = $"{option}: give the path of a file";
            return false;
        }

        string shown = "'" + CommandLine.Shorten(path) + "'";
        if (extension != null && !path.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            error = $"{option}: {shown} must end in {extension}";
            return false;
        }

        try
        {
            string full = Path.GetFullPath(path);

            // Looked at before anything opens it: opening a pipe for writing waits for a reader, and a
            // device is never the game's to write.
            FileKind kind = FileKinds.Of(full);
            if (kind is not (FileKind.File or FileKind.Missing))
            {
                error = $"{option}: {shown} is {FileKinds.Named(kind)}, not a file";
                return false;
            }

            string? folder = Path.GetDirectoryName(full);
            for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    error = $"{option}: cannot write {shown}: '{CommandLine.Shorten(up)}' is a file, not a folder";
                    return false;
                }
            }

            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            bool existed = File.Exists(full);
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = $"{option}: cannot write {shown}: {Reason(e, path)}";
            return false;
        }
    }

    /// <summary>
    /// True when files can be written into the folder <paramref name="folder"/>: it is made when missing
    /// and a file is made in it and removed again. Otherwise <paramref name="error"/> names
    /// <paramref name="option"/>, the folder and why.
    /// </summary>
    public static bool CanWriteInto(string option, string folder, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(folder))
        {
            error = $"{option}: give the path of a folder";
            return false;
        }

        string shown = "'" + CommandLine.Shorten(folder) + "'";
        string? probe = null;
        try
        {
            string full = Path.GetFullPath(folder);
            FileKind kind = FileKinds.Of(full);
            if (kind is not (FileKind.Folder or FileKind.Missing))
            {
                error = $"{option}: {shown} is {FileKinds.Named(kind)}, not a folder";
                return false;
            }

            for (string? up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    error = $"{option}: cannot write into {shown}: '{CommandLine.Shorten(up)}' is a file, not a folder";
                    return false;
                }
            }

            Directory.CreateDirectory(full);
            probe = Path.Combine(full, "." + Path.GetRandomFileName());
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = $"{option}: cannot write into {shown}: {Reason(e, probe ?? folder)}";
            return false;
        }
    }

    /// <summary>The JSON in <paramref name="bytes"/> without a UTF-8 byte-order mark (as some editors write), which is no part of it.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes.AsMemory();
        return json.Span.StartsWith("\uFEFF"u8) ? json[3..] : json;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/> whole, at most <paramref name="maxBytes"/>; on failure
    /// <paramref name="error"/> says why, in the system's words. Only a regular file is opened (a pipe
    /// would wait for a writer, a device might never end), and the limit holds for what is read, whatever
    /// length the file reports.
    /// </summary>
    public static byte[]? TryReadAll(string path, long maxBytes, out string error)
    {
        error = string.Empty;
        try
        {
            FileKind kind = FileKinds.Of(path);
            if (kind is not (FileKind.File or FileKind.Missing))
            {
                error = $"it is {FileKinds.Named(kind)}, not a file";
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            return ReadCapped(stream, maxBytes, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = Reason(e, path);
            return null;
        }
    }

    /// <summary>
    /// Everything left in <paramref name="stream"/>, or null (with <paramref name="error"/>) once it holds
    /// more than <paramref name="maxBytes"/>: the length it reports is a first guess, never trusted.
    /// </summary>
    internal static byte[]? ReadCapped(Stream stream, long maxBytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, (long)Array.MaxLength);
        error = string.Empty;
        long reported = stream.CanSeek ? stream.Length - stream.Position : -1;
        if (reported > maxBytes)
        {
            error = $"it is too large ({reported.ToString(CultureInfo.InvariantCulture)} bytes)";
            return null;
        }

        // Sized as reported; a stream that reports nothing (or grows) is read in growing pieces.
        var bytes = new byte[reported > 0 ? reported : Math.Min(64 * 1024, maxBytes + 1)];
        int length = 0;
        Span<byte> one = stackalloc byte[1];
        while (true)
        {
            if (length == bytes.Length)
            {
                if (bytes.Length > maxBytes)
                {
                    error = $"it is too large (more than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes)";
                    return null;
                }

                // Full: one byte more says whether it goes on, without growing for a file that ends here.
                if (stream.Read(one) == 0)
                {
                    return bytes;
                }

                Array.Resize(ref bytes, (int)Math.Min(Math.Max(bytes.Length * 2L, 1024), maxBytes + 1));
                bytes[length++] = one[0];
                continue;
            }

            int read = stream.Read(bytes, length, bytes.Length - length);
            if (read == 0)
            {
                return length == bytes.Length ? bytes : bytes[..length];
            }

            length += read;
        }
    }

    /// <summary>The system's reason for <paramref name="e"/>, without the path it repeats (already shown, and maybe very long).</summary>
    public static string Reason(Exception e, string path)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(path);
        if (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "no such file or folder";
        }

        if (e is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        return WithoutPath(e.Message, path);
    }

    /// <summary>A system message about <paramref name="path"/> without the path it repeats, on one line.</summary>
    public static string WithoutPath(string message, string path)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length > 0 && !path.Contains('\0', StringComparison.Ordinal))
        {
            message = message.Replace("'" + Path.GetFullPath(path) + "'", "it", StringComparison.Ordinal)
                .Replace(Path.GetFullPath(path), "it", StringComparison.Ordinal);
        }

        message = message.Replace("'" + path + "'", "it", StringComparison.Ordinal).Replace(path, "it", StringComparison.Ordinal);
        message = message.Replace(" : it", string.Empty, StringComparison.Ordinal);

        // The system names the file it failed on last, after " : ", and that may be a file of the game's
        // own beside the one shown (a temporary one): the reason is what comes before.
        int named = message.LastIndexOf(" : '", StringComparison.Ordinal);
        if (named > 0 && message.EndsWith('\''))
        {
            message = message[..named];
        }

        return message.TrimEnd('.').ReplaceLineEndings(" ");
    }
}
