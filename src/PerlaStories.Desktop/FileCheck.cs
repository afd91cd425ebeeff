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
            if (Directory.Exists(full))
            {
                error = $"{option}: {shown} is a folder, not a file";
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
    /// Reads the file at <paramref name="path"/> whole, at most <paramref name="maxBytes"/>; on failure
    /// <paramref name="error"/> says why, in the system's words.
    /// </summary>
    public static byte[]? TryReadAll(string path, long maxBytes, out string error)
    {
        error = string.Empty;
        try
        {
            if (Directory.Exists(path))
            {
                error = "it is a folder, not a file";
                return null;
            }

            var file = new FileInfo(path);
            if (file.Exists && file.Length > maxBytes)
            {
                error = $"it is too large ({file.Length} bytes)";
                return null;
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = Reason(e, path);
            return null;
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

        string message = e.Message;
        if (path.Length > 0 && !path.Contains('\0', StringComparison.Ordinal))
        {
            message = message.Replace("'" + Path.GetFullPath(path) + "'", "it", StringComparison.Ordinal)
                .Replace(Path.GetFullPath(path), "it", StringComparison.Ordinal);
        }

        message = message.Replace("'" + path + "'", "it", StringComparison.Ordinal).Replace(path, "it", StringComparison.Ordinal);
        return message.Replace(" : it", string.Empty, StringComparison.Ordinal).TrimEnd('.').ReplaceLineEndings(" ");
    }
}
