using System.Globalization;
using System.Text.Json;

namespace PerlaStories.Desktop.Settings;

/// <summary>
/// The settings file: read once at start, written whole and atomically (a temporary file beside it,
/// then a rename) whenever a setting changes. Nothing about the file can stop the game: a missing,
/// corrupt, unreadable or unwritable file gives the defaults (or keeps the settings in memory) and one
/// line in the log, and a value that cannot be read costs only that value.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>A settings file larger than this is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The file format's version, written into the file.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    private readonly Action<string> log;
    private readonly Dictionary<string, JsonElement> otherSections = new(StringComparer.Ordinal);
    private bool writeFailureLogged;

    private SettingsStore(string? path, Action<string> log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The settings file, or null when there is no configuration folder to keep it in.</summary>
    public string? Path { get; }

    /// <summary>The settings now in force.</summary>
    public GameSettings Current { get; private set; } = new();

    /// <summary>
    /// Opens the settings at <paramref name="path"/>, or at the platform's place for them when it is null.
    /// Problems go to <paramref name="log"/> as one line each.
    /// </summary>
    public static SettingsStore Open(string? path, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var store = new SettingsStore(path ?? DefaultPath(Environment.GetEnvironmentVariable), log);
        store.Load();
        return store;
    }

    /// <summary>
    /// Settings kept in memory only, at the defaults: for a run that must not touch the player's file (a
    /// headless run given no --settings).
    /// </summary>
    public static SettingsStore InMemory() => new(null, static _ => { });

    /// <summary>
    /// Where the settings live: XDG_CONFIG_HOME or ~/.config on Linux, the application-data folder on
    /// Windows, Application Support on macOS; null when the environment names no such folder.
    /// </summary>
    public static string? DefaultPath(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? folder;
        if (OperatingSystem.IsWindows())
        {
            folder = NonEmpty(environment("APPDATA")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        }
        else
        {
            string? home = NonEmpty(environment("HOME"));
            if (OperatingSystem.IsMacOS())
            {
                folder = home == null ? null : System.IO.Path.Combine(home, "Library", "Application Support");
            }
            else
            {
                string? xdg = NonEmpty(environment("XDG_CONFIG_HOME"));
                folder = xdg != null && System.IO.Path.IsPathRooted(xdg) ? xdg : home == null ? null : System.IO.Path.Combine(home, ".config");
            }
        }

        return folder == null ? null : System.IO.Path.Combine(folder, "PerlaStories", "settings.json");
    }

    /// <summary>Changes the settings and writes the file when anything changed.</summary>
    public void Change(Action<GameSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        GameSettings next = Current.Clone();
        change(next);
        Sanitise(next);
        if (next.SameAs(Current))
        {
            return;
        }

        Current = next;
        Save();
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static void Sanitise(GameSettings settings)
    {
        settings.MasterVolume = Volume(settings.MasterVolume, GameSettings.DefaultMasterVolume);
        settings.EffectsVolume = Volume(settings.EffectsVolume, GameSettings.DefaultEffectsVolume);
        settings.MusicVolume = Volume(settings.MusicVolume, GameSettings.DefaultMusicVolume);
        if (settings.Window is { IsPlausible: false })
        {
            settings.Window = null;
        }
    }

    private static float Volume(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;

    private void Load()
    {
        if (Path == null)
        {
            log("settings: no configuration folder (HOME is not set); settings last until the game closes");
            return;
        }

        byte[] bytes;
        try
        {
            var file = new FileInfo(Path);
            if (!file.Exists)
            {
                // No file yet is every first start: the defaults, quietly; the file comes with the first change.
                if (Directory.Exists(Path))
                {
                    log($"settings: {Path} is a folder, not a file; using the defaults");
                }

                return;
            }

            // A device, a pipe or a socket is never opened: reading one may wait for ever or never end.
            FileKind kind = FileKinds.Of(Path);
            if (kind == FileKind.Missing)
            {
                // A link to a file not made yet: saving makes it.
                log($"settings: none yet at {Path}; using the defaults");
                return;
            }

            if (kind != FileKind.File)
            {
                log($"settings: {Path} is {FileKinds.Named(kind)}, not a file; using the defaults");
                return;
            }

            if (file.Length > MaxFileBytes)
            {
                log($"settings: {Path} is too large ({file.Length.ToString(CultureInfo.InvariantCulture)} bytes); using the defaults");
                return;
            }

            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            byte[]? read = FileCheck.ReadCapped(stream, MaxFileBytes, out _);
            if (read == null)
            {
                log($"settings: {Path} is too large (more than {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes); using the defaults");
                return;
            }

            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            log($"settings: cannot read {Path}: {e.Message}; using the defaults");
            return;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(FileCheck.WithoutByteOrderMark(bytes), ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"settings: {Path} does not hold settings; using the defaults");
                return;
            }

            var ignored = new List<string>();
            Current = Read(document.RootElement, ignored);
            if (ignored.Count > 0)
            {
                log($"settings: {Path}: ignored {string.Join(", ", ignored)}; they keep their defaults");
            }
        }
        catch (JsonException e)
        {
            otherSections.Clear();
            log($"settings: {Path} is not readable JSON ({OneLine(e.Message)}); using the defaults");
        }
    }

    private GameSettings Read(JsonElement root, List<string> ignored)
    {
        var settings = new GameSettings();
        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    break;
                case "sound" when section.Value.ValueKind == JsonValueKind.Object:
                    ReadSound(section.Value, settings, ignored);
                    break;
                case "window" when section.Value.ValueKind == JsonValueKind.Object:
                    ReadWindow(section.Value, settings, ignored);
                    break;
                case "sound" or "window":
                    ignored.Add(section.Name);
                    break;
                default:
                    // A section a later version of the game wrote: kept as it is when the file is rewritten.
                    otherSections[section.Name] = section.Value.Clone();
                    break;
            }
        }

        return settings;
    }

    private static void ReadSound(JsonElement sound, GameSettings settings, List<string> ignored)
    {
        settings.MasterVolume = ReadVolume(sound, "master", GameSettings.DefaultMasterVolume, ignored);
        settings.EffectsVolume = ReadVolume(sound, "effects", GameSettings.DefaultEffectsVolume, ignored);
        settings.MusicVolume = ReadVolume(sound, "music", GameSettings.DefaultMusicVolume, ignored);
        settings.Muted = ReadBool(sound, "sound.muted", "muted", ignored);
    }

    private static void ReadWindow(JsonElement window, GameSettings settings, List<string> ignored)
    {
        settings.Fullscreen = ReadBool(window, "window.fullscreen", "fullscreen", ignored);
        bool any = TryFind(window, "width", out _) || TryFind(window, "height", out _)
            || TryFind(window, "x", out _) || TryFind(window, "y", out _);
        if (!any)
        {
            return;
        }

        if (TryInt(window, "x", out int x) && TryInt(window, "y", out int y) && TryInt(window, "width", out int width)
            && TryInt(window, "height", out int height) && new WindowPlacement(x, y, width, height) is { IsPlausible: true } placement)
        {
            settings.Window = placement;
        }
        else
        {
            ignored.Add("window placement");
        }
    }

    private static float ReadVolume(JsonElement section, string name, float fallback, List<string> ignored)
    {
        if (!TryFind(section, name, out JsonElement value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number) && number is >= 0 and <= 1)
        {
            return (float)number;
        }

        ignored.Add("sound." + name);
        return fallback;
    }

    private static bool ReadBool(JsonElement section, string label, string name, List<string> ignored)
    {
        if (!TryFind(section, name, out JsonElement value))
        {
            return false;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        ignored.Add(label);
        return false;
    }

    private static bool TryInt(JsonElement section, string name, out int result)
    {
        result = 0;
        return TryFind(section, name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result);
    }

    // A setting by name; the sections are a handful of values, so a walk over them is all it takes.
    private static bool TryFind(JsonElement section, string name, out JsonElement value)
    {
        foreach (JsonProperty property in section.EnumerateObject())
        {
            if (property.NameEquals(name))
            {
                value = property.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private void Save()
    {
        if (Path == null)
        {
            return;
        }

        if (!SafeFile.TryReplace(Path, Write, out string error) && !writeFailureLogged)
        {
            writeFailureLogged = true;
            log($"settings: cannot write {Path}: {error}; changes last until the game closes");
        }
    }

    private void Write(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        GameSettings settings = Current;
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("sound");
        writer.WriteNumber("master", Math.Round(settings.MasterVolume, 3));
        writer.WriteNumber("effects", Math.Round(settings.EffectsVolume, 3));
        writer.WriteNumber("music", Math.Round(settings.MusicVolume, 3));
        writer.WriteBoolean("muted", settings.Muted);
        writer.WriteEndObject();
        writer.WriteStartObject("window");
        if (settings.Window is { } window)
        {
            writer.WriteNumber("x", window.X);
            writer.WriteNumber("y", window.Y);
            writer.WriteNumber("width", window.Width);
            writer.WriteNumber("height", window.Height);
        }

        writer.WriteBoolean("fullscreen", settings.Fullscreen);
        writer.WriteEndObject();
        foreach (KeyValuePair<string, JsonElement> section in otherSections)
        {
            writer.WritePropertyName(section.Key);
            section.Value.WriteTo(writer);
        }

        writer.WriteEndObject();
    }
}
