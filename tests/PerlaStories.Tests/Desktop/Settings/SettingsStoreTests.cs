/*
 * Checks that settings survive a round trip through SettingsStore, and that a missing, damaged or
 * unwritable file still leaves usable settings in memory. Tests call Open with a path and usually
 * lines.Add, so the store's messages collect in lines. Change applies an edit and tries to save
 * it, and a second Open shows what reached the disk. Each instance owns a uniquely named folder,
 * created in the constructor and deleted in Dispose; xUnit makes one instance per case, so nothing
 * carries over.
 */
using System.Text;
using PerlaStories.Desktop;
using PerlaStories.Desktop.Settings;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Desktop.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "perlastories-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = [];

    public SettingsStoreTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Contents are bytes because one case is not valid UTF-8. The huge case is well-formed JSON,
    /// but its padding alone fills MaxFileBytes and the 10 characters around it take the file over
    /// the limit.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"sound\":{\"master\":0.") },
        { "not an object", Encoding.UTF8.GetBytes("[0.2, true]") },
        { "not UTF-8", [0xFF, 0xFE, 0x7B, 0x00, 0x22, 0x00, 0xC3, 0x28] },
        { "a bare word", Encoding.UTF8.GetBytes("loud") },
        { "huge", Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', SettingsStore.MaxFileBytes) + "\"}") },
        { "too deep", Encoding.UTF8.GetBytes(new string('[', 100) + new string(']', 100)) },
    };

    /// <summary>
    /// These files parse as JSON, but each value or section has a wrong type or range. A muted of 1
    /// does not count as true, and 1e400 is beyond what a double can hold.
    /// </summary>
    public static TheoryData<string, string> WrongValues => new()
    {
        { "wrong types", "{\"sound\":{\"master\":\"loud\",\"effects\":[1],\"music\":null,\"muted\":1},\"window\":{\"x\":\"a\",\"y\":0,\"width\":800,\"height\":600,\"fullscreen\":\"yes\"}}" },
        { "out of range", "{\"sound\":{\"master\":7,\"effects\":-0.5,\"music\":1e400},\"window\":{\"x\":0,\"y\":0,\"width\":-5,\"height\":99999999}}" },
        { "sections of the wrong kind", "{\"sound\":3,\"window\":\"big\"}" },
    };

    [Fact]
    public void Settings_written_by_one_run_are_read_by_the_next()
    {
        // The nested folder does not exist yet, so saving has to create it.
        string file = Path.Combine(folder, "nested", "settings.json");
        SettingsStore first = SettingsStore.Open(file, lines.Add);
        first.Change(s =>
        {
            s.MasterVolume = 0.25f;
            s.EffectsVolume = 0.5f;
            s.MusicVolume = 0f;
            s.Muted = true;
            // A negative x is a valid position, as on a monitor to the left of the main one, and
            // must not be rejected like a negative width.
            s.Window = new WindowPlacement(-1200, 40, 720, 1280);
            s.Fullscreen = true;
        });

        // A second store is opened so that the values come from the disk and not from the first
        // store's memory.
        GameSettings read = SettingsStore.Open(file, lines.Add).Current;

        Assert.Equal(0.25f, read.MasterVolume);
        Assert.Equal(0.5f, read.EffectsVolume);
        Assert.Equal(0f, read.MusicVolume);
        Assert.True(read.Muted);
        Assert.Equal(new WindowPlacement(-1200, 40, 720, 1280), read.Window);
        Assert.True(read.Fullscreen);
        // Saving must leave nothing else in the folder, such as a temporary file.
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly_and_is_not_written_until_something_changes()
    {
        string file = Path.Combine(folder, "first start", "settings.json");

        SettingsStore store = SettingsStore.Open(file, lines.Add);
        // Assigns the value it already has: Change must notice that nothing differs and write no
        // file.
        store.Change(s => s.MusicVolume = s.MusicVolume);

        AssertDefaults(store.Current);
        Assert.Empty(lines);
        Assert.False(File.Exists(file));

        store.Change(s => s.Muted = true);
        Assert.True(File.Exists(file));
        Assert.Empty(lines);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_the_defaults_and_one_line(string what, byte[] content)
    {
        string file = Path.Combine(folder, "settings.json");
        File.WriteAllBytes(file, content);

        SettingsStore store = SettingsStore.Open(file, lines.Add);

        AssertDefaults(store.Current);
        // Exactly one message is allowed per broken file, and the case's name is put in front if
        // the count is wrong.
        Assert.True(lines.Count == 1, what + ": " + string.Join(" | ", lines));
        Assert.DoesNotContain('\n', lines[0]);
    }

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void Unreadable_values_keep_their_defaults_and_are_named_in_one_line(string what, string json)
    {
        string file = Path.Combine(folder, "settings.json");
        File.WriteAllText(file, json);

        SettingsStore store = SettingsStore.Open(file, lines.Add);

        AssertDefaults(store.Current);
        Assert.True(lines.Count == 1, what + ": " + string.Join(" | ", lines));
        // Several bad values in one file still share a single message.
        Assert.Contains("ignored", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_value_of_one_kind_loses_no_setting_of_another_kind()
    {
        string file = Path.Combine(folder, "settings.json");
        // The unreadable width costs the whole window placement, because Window ends up null, but
        // fullscreen in the same section is kept.
        File.WriteAllText(file, "{\"sound\":{\"master\":0.3,\"muted\":true},\"window\":{\"x\":10,\"y\":20,\"width\":\"wide\",\"height\":500,\"fullscreen\":true},\"future\":{\"colour\":\"blue\"}}");

        SettingsStore store = SettingsStore.Open(file, lines.Add);
        // This change forces a save, so the second Open tests what survives rewriting and not just
        // reading.
        store.Change(s => s.EffectsVolume = 0.1f);
        GameSettings reread = SettingsStore.Open(file, lines.Add).Current;

        Assert.Equal(0.3f, reread.MasterVolume);
        Assert.Equal(0.1f, reread.EffectsVolume);
        Assert.True(reread.Muted);
        Assert.True(reread.Fullscreen);
        Assert.Null(reread.Window);
        // The space after the colon was not in the input: the file is written anew with its own
        // formatting, yet the unknown section is carried over.
        Assert.Contains("\"colour\": \"blue\"", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_place_keeps_the_settings_in_memory_and_says_so_once()
    {
        // A regular file sits where the parent folder should be, so saving fails whatever
        // permissions the user has.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the settings folder should be");
        SettingsStore store = SettingsStore.Open(Path.Combine(blocker, "settings.json"), lines.Add);
        // Drops anything Open reported, so the count below covers the two failed saves only.
        lines.Clear();

        store.Change(s => s.Muted = true);
        store.Change(s => s.MasterVolume = 0.1f);

        Assert.True(store.Current.Muted);
        Assert.Equal(0.1f, store.Current.MasterVolume);
        // Both changes fail to save, but only the first may say so.
        Assert.Single(lines);
        Assert.Contains("cannot write", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_the_defaults()
    {
        string file = Path.Combine(folder, "settings.json");
        Directory.CreateDirectory(file);

        SettingsStore store = SettingsStore.Open(file, lines.Add);

        AssertDefaults(store.Current);
        Assert.Single(lines);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        string file = Path.Combine(folder, "settings.json");
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON and
        // has to be skipped before parsing.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":1,\"sound\":{\"master\":0.3,\"muted\":true}}")]);

        SettingsStore store = SettingsStore.Open(file, lines.Add);

        Assert.Equal(0.3f, store.Current.MasterVolume);
        Assert.True(store.Current.Muted);
        Assert.Empty(lines);
    }

    /// <summary>
    /// Opening a named pipe for reading can block until a writer appears, so the store has to find
    /// out the kind of a path before opening it.
    /// </summary>
    [Fact]
    public void A_pipe_or_a_socket_in_place_of_the_file_is_never_opened_nor_replaced()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        using var special = new SpecialFiles();
        // The array is built before the loop starts, so the pipe already exists when the link to
        // it is made. The link is reported under its own path but with the kind of its target.
        foreach ((string path, string kind) in new[] { (special.Pipe(), "a named pipe"), (special.Socket(), "a socket"), (special.Link("link", special.In("pipe")), "a named pipe") })
        {
            lines.Clear();
            SettingsStore store = SettingsStore.Open(path, lines.Add);
            store.Change(s => s.Muted = true);

            // Discards its messages so that lines keeps only those of the first store. Defaults
            // here show that the change was not saved.
            AssertDefaults(SettingsStore.Open(path, _ => { }).Current);
            Assert.True(store.Current.Muted);
            // The order matters: the first line comes from Open, the second from the failed save
            // in Change.
            Assert.Equal([$"settings: {path} is {kind}, not a file; using the defaults", $"settings: cannot write {path}: it is {kind}, not a file; changes last until the game closes"], lines);
        }

        // The entries are still a pipe and a socket, so no save put a regular file in their place.
        Assert.Equal(FileKind.Pipe, FileKinds.Of(special.In("pipe")));
        Assert.Equal(FileKind.Socket, FileKinds.Of(special.In("socket")));
        Assert.Equal(["link", "pipe", "socket"], special.Names());
    }

    [Fact]
    public void Settings_kept_behind_a_link_are_saved_into_the_file_it_names()
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        string real = Path.Combine(folder, "dotfiles", "perla.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"sound\":{\"master\":0.5}}");
        string link = Path.Combine(folder, "settings.json");
        File.CreateSymbolicLink(link, real);

        SettingsStore.Open(link, lines.Add).Change(s => s.MasterVolume = 0.2f);

        // Moving a new file over the link would have replaced it; the link must survive with the
        // same target.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Equal(0.2f, SettingsStore.Open(real, lines.Add).Current.MasterVolume);
        Assert.Empty(lines);
    }

    /// <summary>
    /// An absolute XDG_CONFIG_HOME wins over HOME. A relative one is ignored in favour of .config
    /// under HOME, and with neither set there is no path.
    /// </summary>
    [Theory]
    [InlineData("/home/perla", null, "/home/perla/.config/PerlaStories/settings.json")]
    [InlineData("/home/perla", "/xdg", "/xdg/PerlaStories/settings.json")]
    [InlineData("/home/perla", "relative/not/allowed", "/home/perla/.config/PerlaStories/settings.json")]
    [InlineData(null, null, null)]
    public void On_linux_the_file_lives_in_the_configuration_folder(string? home, string? xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The variables come through a lookup function, so the test does not touch the environment
        // of its own process.
        string? path = SettingsStore.DefaultPath(name => name switch
        {
            "HOME" => home,
            "XDG_CONFIG_HOME" => xdg,
            _ => null,
        });

        Assert.Equal(expected, path);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void AssertDefaults(GameSettings settings)
    {
        // Compares with a fresh GameSettings, so changing a default value needs no edit here.
        Assert.True(settings.SameAs(new GameSettings()));
    }
}
