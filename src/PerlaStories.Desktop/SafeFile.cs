using System.Globalization;

namespace PerlaStories.Desktop;

/// <summary>
/// Writes a file whole or not at all: into a new temporary file beside it, flushed to the disk, then
/// renamed over it, so a full disk or a kill leaves the old file as it was. A symbolic link is followed:
/// the file it names is the one replaced, beside itself, and the link stays a link. Only a regular file
/// (or nothing) is ever replaced: a device, a named pipe, a socket or a folder at the path is refused.
/// </summary>
internal static class SafeFile
{
    /// <summary>
    /// Replaces the file at <paramref name="path"/> with what <paramref name="write"/> writes; false with the
    /// reason in <paramref name="error"/> (one line, without the path) when it could not.
    /// </summary>
    public static bool TryReplace(string path, Action<Stream> write, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        string? temporary = null;
        try
        {
            string target = FinalTarget(Path.GetFullPath(path));
            if (FileKinds.NotAFile(target) is { } refusal)
            {
                error = refusal;
                return false;
            }

            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (FileStream stream = CreateTemporary(target, out temporary))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            // Looked at again just before the rename: the path may have been changed meanwhile.
            if (FileKinds.NotAFile(target) is { } changed)
            {
                TryDelete(temporary);
                error = changed;
                return false;
            }

            File.Move(temporary, target, overwrite: true);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            if (temporary != null)
            {
                TryDelete(temporary);
            }

            error = FileCheck.Reason(e, path);
            return false;
        }
    }

    /// <summary>The file <paramref name="path"/> names once its symbolic links are followed (itself when it is none).</summary>
    public static string FinalTarget(string path) =>
        new FileInfo(path).LinkTarget != null ? File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path : path;

    // A new file beside the target, never an existing one (a link or a pipe planted at the temporary
    // name is not followed): the process id names it, or a random name when that one is taken.
    private static FileStream CreateTemporary(string target, out string temporary)
    {
        string name = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        FileStream stream;
        try
        {
            stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (Path.Exists(name) || new FileInfo(name).LinkTarget != null)
        {
            name = target + "." + Path.GetRandomFileName() + ".tmp";
            stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }

        // Named only once made, so a failure never removes a file that was there before.
        temporary = name;
        return stream;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the file it would have replaced is untouched.
        }
    }
}
