using System.Globalization;

namespace PerlaStories.Desktop;

/// <summary>
/// Writes a file whole or not at all: into a new temporary file beside it, flushed to the disk, then
/// renamed over it, so a full disk or a kill leaves the old file as it was. The settings and the
/// player's progress are both written this way.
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
        string temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            TryDelete(temporary);
            error = e.Message;
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: what was to be written stays in memory.
        }
    }
}
