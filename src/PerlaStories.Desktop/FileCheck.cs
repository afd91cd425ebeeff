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

    // The system's message, without the path it repeats (already shown, and maybe very long).
    private static string Reason(Exception e, string path)
    {
        string message = e.Message;
        if (path.Length > 0 && !path.Contains('\0', StringComparison.Ordinal))
        {
            message = message.Replace(Path.GetFullPath(path), "it", StringComparison.Ordinal);
        }

        return message.Replace(path, "it", StringComparison.Ordinal).TrimEnd('.').ReplaceLineEndings(" ");
    }
}
