using System.Text.Json;
using PerlaStories.Game.flow;

namespace PerlaStories.Desktop.Settings;

/// <summary>
/// The player's progress file, <c>progress.json</c> beside the settings file: whether the first arena's
/// lesson has been learnt and which levels have been completed. Read once at start; when the progress
/// is kept, written whole the settings' careful way at each change. Like the settings, nothing about the
/// file can stop the game: a missing file is a new player, a broken one gives one line and a new player.
/// </summary>
public sealed class ProgressStore
{
    /// <summary>The file's name, in the settings file's folder.</summary>
    public const string FileName = "progress.json";

    /// <summary>A progress file larger than this is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The file format's version, written into the file.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 4 };

    private readonly Action<string> log;
    private bool writeFailureLogged;

    private ProgressStore(string? path, Action<string> log, PlayerProgress progress)
    {
        Path = path;
        this.log = log;
        Progress = progress;
    }

    /// <summary>The progress file, or null when there is none to keep it in.</summary>
    public string? Path { get; }

    /// <summary>The player's progress, as read; changes to it are written when the store keeps them.</summary>
    public PlayerProgress Progress { get; }

    /// <summary>Where the progress lives for the settings file <paramref name="settingsFile"/>: beside it; null without one.</summary>
    public static string? PathBeside(string? settingsFile)
    {
        if (string.IsNullOrEmpty(settingsFile))
        {
            return null;
        }

        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(settingsFile));
        return folder == null ? null : System.IO.Path.Combine(folder, FileName);
    }

    /// <summary>
    /// Reads the progress at <paramref name="path"/> (null: none, a new player). With <paramref name="keep"/>
    /// every change is written back; without, changes last until the game closes. Problems go to
    /// <paramref name="log"/> as one line each.
    /// </summary>
    public static ProgressStore Open(string? path, Action<string> log, bool keep) => Open(path, log, keep, null);

    /// <summary>As <see cref="Open(string?, Action{string}, bool)"/>, starting from <paramref name="given"/> instead of a file when it is not null.</summary>
    public static ProgressStore Open(string? path, Action<string> log, bool keep, PlayerProgress? given)
    {
        ArgumentNullException.ThrowIfNull(log);
        PlayerProgress progress = given ?? (path == null ? new PlayerProgress() : Read(path, log));
        var store = new ProgressStore(path, log, progress);
        if (keep && path != null)
        {
            progress.Changed += store.Save;
        }

        return store;
    }

    private static PlayerProgress Read(string path, Action<string> log)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            // No file yet: a new player, quietly; the file comes with the first thing learnt or completed.
            return new PlayerProgress();
        }

        byte[]? bytes = FileCheck.TryReadAll(path, MaxFileBytes, out string error);
        if (bytes == null)
        {
            log($"progress: cannot read {path}: {error}; starting as a new player");
            return new PlayerProgress();
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(FileCheck.WithoutByteOrderMark(bytes), ReadOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log($"progress: {path} does not hold progress; starting as a new player");
                return new PlayerProgress();
            }

            bool learnt = false;
            var completed = new List<string>();
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case "lessonLearnt":
                        learnt = entry.Value.ValueKind == JsonValueKind.True;
                        break;
                    case "completed" when entry.Value.ValueKind == JsonValueKind.Array:
                        completed.Clear();
                        ReadCompleted(entry.Value, completed);
                        break;
                }
            }

            return PlayerProgress.Of(learnt, completed);
        }
        catch (JsonException e)
        {
            log($"progress: {path} is not readable JSON ({e.Message.ReplaceLineEndings(" ")}); starting as a new player");
            return new PlayerProgress();
        }
    }

    private void Save()
    {
        if (Path != null && !SafeFile.TryReplace(Path, Write, out string error) && !writeFailureLogged)
        {
            writeFailureLogged = true;
            log($"progress: cannot write {Path}: {error}; it lasts until the game closes");
        }
    }

    private static void ReadCompleted(JsonElement levels, List<string> completed)
    {
        foreach (JsonElement level in levels.EnumerateArray())
        {
            if (level.ValueKind == JsonValueKind.String && level.GetString() is { Length: > 0 and <= 64 } name)
            {
                completed.Add(name);
            }
        }
    }

    private void Write(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteBoolean("lessonLearnt", Progress.LessonLearnt);
        writer.WriteStartArray("completed");
        foreach (string level in Progress.Completed)
        {
            writer.WriteStringValue(level);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
