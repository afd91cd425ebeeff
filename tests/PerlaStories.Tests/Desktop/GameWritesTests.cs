/*
 * Runs three writers against a path prepared in a scratch folder and compares what is there before
 * and after. Write is the shared driver: it steps a session for the menu and the recording, or
 * calls IconFiles.WriteAll, and brings the outcome to one form, null for written or else the
 * reason. One test crosses the writers with four kinds of obstacle, the other gives each writer a
 * link to a regular file. Both return early where SpecialFiles is not supported.
 */
using PerlaStories.Desktop;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Desktop;

/// <summary>
/// Every file the game writes of its own accord, met with a thing that is not a file at its path: the
/// settings the pause menu's sliders save, a recording, the icons. Each is refused and left as it was,
/// and nothing is left beside it; a link to a file is followed and stays a link.
/// </summary>
public sealed class GameWritesTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly SpecialFiles files = new();
    /// <summary>
    /// Filled by the settings store in the menu case and searched by Write for a refusal. xUnit
    /// builds a new instance for each case, so no lines carry over from another one.
    /// </summary>
    private readonly List<string> log = [];

    public static TheoryData<string, string> Refusals
    {
        get
        {
            var cases = new TheoryData<string, string>();
            foreach (string writer in new[] { "menu", "recording", "icons" })
            {
                // Three writers times four kinds give 12 cases. The kind strings are matched by
                // the switches in the test, where an unknown one would fall through to the folder
                // case.
                foreach (string kind in new[] { "pipe", "socket", "link to a pipe", "folder" })
                {
                    cases.Add(writer, kind);
                }
            }

            return cases;
        }
    }

    public void Dispose() => files.Dispose();

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_write_meets_a_thing_that_is_no_file_and_leaves_it_as_it_was(string writer, string kind)
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        string folder = Directory.CreateDirectory(files.In("place")).FullName;
        // The icon writer takes only a folder and picks the file names itself, so the obstacle has
        // to stand at the name of one of its icons. The other two writers are given the full path.
        string name = writer == "icons" ? IconFiles.PngName(IconArt.Sizes[0]) : "settings.json";
        string path = Path.Combine(folder, name);
        string named = kind switch
        {
            "pipe" => "a named pipe",
            "socket" => "a socket",
            "link to a pipe" => "a named pipe",
            _ => "a folder",
        };
        switch (kind)
        {
            case "pipe":
                files.Pipe(Path.Combine("place", name));
                break;
            case "socket":
                files.Socket(Path.Combine("place", name));
                break;
            case "link to a pipe":
                files.Link(Path.Combine("place", name), files.Pipe());
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        FileKind before = FileKinds.Of(path);
        string? refusal = Write(writer, folder, path);

        Assert.Equal($"it is {named}, not a file", refusal);
        Assert.Equal(before, FileKinds.Of(path));
        // FileKinds.Of looks through links, so it would report a pipe even if the link had been
        // swapped for one. This line checks that the link itself is still there, and that no other
        // kind has become a link.
        Assert.Equal(kind == "link to a pipe", new FileInfo(path).LinkTarget != null);
        // The obstacle must be the only entry. For the icons this also means that a refusal leaves
        // none of the other icons in the folder.
        Assert.Equal([name], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("recording")]
    [InlineData("icons")]
    public void A_write_through_a_link_fills_the_file_it_names_and_the_link_stays(string writer)
    {
        if (!SpecialFiles.Supported)
        {
            return;
        }

        string folder = Directory.CreateDirectory(files.In("place")).FullName;
        string name = writer == "icons" ? IconFiles.PngName(IconArt.Sizes[0]) : "settings.json";
        // The old text is neither settings, a replay nor a PNG, so the checks below cannot pass on
        // a target that was left alone.
        string target = files.Regular("elsewhere", "old");
        string path = files.Link(Path.Combine("place", name), target);

        Assert.Null(Write(writer, folder, path));

        Assert.Equal(target, new FileInfo(path).LinkTarget);
        byte[] written = File.ReadAllBytes(target);
        switch (writer)
        {
            case "menu":
                Assert.Equal(0.9f, SettingsStore.Open(target, _ => { }).Current.MasterVolume);
                break;
            case "recording":
                // Write has returned and so disposed its session before the recording is read
                // back.
                Assert.True(Program.TryLoadReplay(target, out Replay? replay, out string error), error);
                Assert.True(replay!.FrameCount > 0);
                break;
            default:
                Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, written[..4]);
                break;
        }

        Assert.Equal(["elsewhere", "place"], files.Names());
        // The icon writer may put more files in the folder than this one, so the listing is
        // searched rather than compared whole.
        Assert.Contains(name, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), entry => entry.EndsWith(".tmp", StringComparison.Ordinal));
    }

    // Runs one writer against path (in folder); the reason it gave for not writing, or null when it wrote.
    private string? Write(string writer, string folder, string path)
    {
        switch (writer)
        {
            case "menu":
                {
                    // The master slider moved one step up, as a player at the keys does.
                    using var session = new GameSession(new GameOptions { StartScene = GameScenes.Office, Seed = 3 }, null, null, SettingsStore.Open(path, log.Add));
                    Step(session, 60);
                    // Each key is down for one frame and up for the next, which keeps the two
                    // presses of S apart.
                    foreach (Key key in new[] { Key.Escape, Key.S, Key.S, Key.D })
                    {
                        session.Engine.InputFeed.KeyDown(key);
                        Step(session, 1);
                        session.Engine.InputFeed.KeyUp(key);
                        Step(session, 1);
                    }

                    // Holds whether or not the file could be written: a refused save still leaves
                    // the new volume in memory.
                    Assert.Equal(0.9f, session.Menu.Settings.Current.MasterVolume);
                    string? failed = log.Find(line => line.StartsWith("settings: cannot write", StringComparison.Ordinal));
                    // Cuts the reason out of the log line: from "…: it is a socket, not a file; …"
                    // it takes "it is a socket, not a file". The + 2 skips the colon and the
                    // space, and the first semicolon ends the slice.
                    return failed == null ? null : failed[(failed.IndexOf(": it ", StringComparison.Ordinal) + 2)..failed.IndexOf(';', StringComparison.Ordinal)];
                }

            case "recording":
                {
                    var options = new GameOptions { Headless = true, StartScene = GameScenes.Office, Autoplay = AutopilotPlan.Parse("happy"), Seed = 4, RecordFile = path };
                    using var session = new GameSession(options);
                    Step(session, 30);
                    // The session only tells whether it is recording, so the reason comes from
                    // asking FileKinds about the same path.
                    return session.Recording ? null : FileKinds.NotAFile(Path.GetFullPath(path));
                }

            default:
                try
                {
                    IconFiles.WriteAll(folder);
                    return null;
                }
                catch (IOException e)
                {
                    // The message has the form "name: reason", so the slice below drops the name
                    // and the two characters after it.
                    Assert.StartsWith(Path.GetFileName(path) + ": ", e.Message, StringComparison.Ordinal);
                    return e.Message[(Path.GetFileName(path).Length + 2)..];
                }
        }
    }

    /// <summary>
    /// Advances the game by a fixed 1/60 s a frame, so 60 frames are one second of game time
    /// however long the test takes.
    /// </summary>
    private static void Step(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            session.Frame(Frame);
        }
    }
}
