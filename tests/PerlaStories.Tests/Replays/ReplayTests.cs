using System.Buffers.Binary;
using System.Numerics;
using PerlaStories.Desktop;
using PerlaStories.Game;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("perla-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(GameScenes.Office, "happy,angry,happy", 3UL)]
    [InlineData(GameScenes.Dating, "timeout", 11UL)]
    public void A_recorded_autopilot_level_replays_to_the_same_trace(int scene, string plan, ulong seed)
    {
        string file = Path.Combine(folder, "run.rec");
        var recorded = new StringWriter();
        int recordedExit = HeadlessRun.Run(new GameOptions { Headless = true, StartScene = scene, Autoplay = AutopilotPlan.Parse(plan), Seed = seed, Trace = true, RecordFile = file }, recorded);

        Assert.True(Program.TryLoadReplay(file, out Replay? replay, out string error), error);
        var replayed = new StringWriter();
        int replayedExit = HeadlessRun.Run(new GameOptions { Headless = true, Trace = true }, replay, replayed);

        Assert.Equal(recordedExit, replayedExit);
        Assert.Contains("panel level_", recorded.ToString(), StringComparison.Ordinal);
        Assert.Equal(recorded.ToString(), replayed.ToString());
        Assert.Equal(new ReplayHeader(GameInfo.Version, seed, scene, ReplayHost.Headless), replay!.Header);
    }

    [Fact]
    public void A_replay_without_the_autopilot_goes_a_different_way_from_the_same_seed()
    {
        // The guard on the test above: the trace comes from the recorded input, not from the seed alone.
        var played = new StringWriter();
        HeadlessRun.Run(new GameOptions { Headless = true, StartScene = GameScenes.Office, Autoplay = AutopilotPlan.Parse("happy"), Seed = 5, Trace = true }, played);
        var idle = new StringWriter();
        HeadlessRun.Run(new GameOptions { Headless = true, StartScene = GameScenes.Office, Seed = 5, Trace = true, MaxSeconds = 40 }, idle);

        Assert.NotEqual(played.ToString(), idle.ToString());
    }

    [Fact]
    public void Every_kind_of_input_comes_back_in_its_frame_and_order()
    {
        var stream = new MemoryStream();
        var header = new ReplayHeader("test", 42, 2, ReplayHost.Window);
        var seen = new List<string>();
        using (var host = new HeadlessHost())
        {
            using InputRecorder recorder = InputRecorder.Start(host.Engine, new KeepOpen(stream), header);
            host.Input.PointerDown(new Vector2(10.5f, 20.25f));
            host.Input.KeyDown(Key.PadSouth);
            host.Step(0.02f);
            host.Input.PointerMove(new Vector2(11f, 21f));
            host.Input.StickMove(new Vector2(-0.5f, 0.75f));
            host.Engine.SetGameShown(false);
            host.Step(0.5f);
            host.Step(0f);
            host.Engine.SetGameShown(true);
            host.Input.KeyUp(Key.PadSouth);
            host.Input.PointerUp(new Vector2(12f, 22f));
            host.Input.PointerCancel();
            host.Step(1f / 60f);
        }

        Assert.True(Replay.TryRead(stream.ToArray(), "test", out Replay? replay, out string error), error);
        Assert.Equal(header, replay!.Header);
        Assert.Equal(4, replay.FrameCount);

        using var again = new HeadlessHost();
        again.Engine.Social.Called += call => seen.Add("social " + call);
        var player = new ReplayPlayer(replay, again.Engine);
        var frames = new List<float>();
        while (!player.IsDone)
        {
            int before = again.Input.PendingCount;
            frames.Add(player.FeedNext());
            seen.Add($"frame with {again.Input.PendingCount - before} inputs");
            again.Engine.Tick(frames[^1]);
        }

        Assert.Equal([0.02f, 0.5f, 0f, 1f / 60f], frames);
        Assert.Equal(["frame with 2 inputs", "social game_hidden", "frame with 3 inputs", "frame with 0 inputs", "social game_shown", "frame with 4 inputs"], seen);
        Assert.False(player.Step());
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "empty", "cut short: it ends inside its header" },
        { "header cut", "cut short: it ends inside its header" },
        { "frame cut", "cut short: it ends inside frame" },
        { "no end mark", "cut short: it ends after frame 3 without its end mark" },
        { "end mark cut", "cut short: it ends inside its end mark" },
        { "flipped bit", "corrupt: its checksum does not match" },
        { "unknown record", "corrupt: an unknown record at byte" },
        { "unknown input", "corrupt: an unknown input in frame 1" },
        { "bad key", "corrupt: a bad input in frame 1" },
        { "bad frame time", "corrupt: frame 1 has no real length" },
        { "bytes after the end", "corrupt: 3 bytes follow its end mark" },
        { "other game version", "recorded by version 0.1.0 of the game; this is version 1.0.0" },
        { "other format", "replay format 7; this version of the game reads format 2" },
        { "not a recording", "not a recorded run of PerlaStories" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_one_line_that_says_why(string damage, string expected)
    {
        byte[] good = Recording("1.0.0");
        int header = 8 + 2 + 1 + 5 + 17;
        int firstFrame = header;
        byte[] bytes = damage switch
        {
            "empty" => [],
            "header cut" => good[..12],
            "frame cut" => good[..(firstFrame + 6)],
            "no end mark" => good[..^9],
            "end mark cut" => good[..^4],
            "flipped bit" => Flip(good, firstFrame + 2),
            "unknown record" => Set(good, firstFrame, (byte)'Z'),
            "unknown input" => Set(good, firstFrame + 9, 77),
            "bad key" => Set(good, firstFrame + 10, 250),
            "bad frame time" => WithFloat(good, firstFrame + 1, float.NaN),
            "bytes after the end" => [.. good, 1, 2, 3],
            "other game version" => Recording("0.1.0"),
            "other format" => WithFormat(good, 7),
            _ => "PK\u0003\u0004 a zip, not a run"u8.ToArray(),
        };

        Assert.True(Replay.TryRead(good, "1.0.0", out _, out string unharmed), unharmed);
        Assert.False(Replay.TryRead(bytes, "1.0.0", out Replay? replay, out string error));
        Assert.Null(replay);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_game_refuses_a_broken_file_before_it_starts()
    {
        string file = Path.Combine(folder, "cut.rec");
        File.WriteAllBytes(file, Recording(GameInfo.Version)[..^9]);

        Assert.False(Program.TryLoadReplay(file, out _, out string error));
        Assert.Contains("without its end mark", error, StringComparison.Ordinal);
        Assert.False(Program.TryLoadReplay(Path.Combine(folder, "none.rec"), out _, out error));
        Assert.Equal("no such file or folder", error);
    }

    /// <summary>Three frames: a key press and release around a pointer tap, with the game hidden once.</summary>
    private static byte[] Recording(string version)
    {
        var stream = new MemoryStream();
        using var host = new HeadlessHost();
        using (InputRecorder.Start(host.Engine, new KeepOpen(stream), new ReplayHeader(version, 9, 1, ReplayHost.Headless)))
        {
            host.Input.KeyDown(Key.Space);
            host.Step();
            host.Input.PointerDown(new Vector2(5f, 6f));
            host.Input.PointerUp(new Vector2(5f, 6f));
            host.Engine.Social.SetGameShown(false);
            host.Step();
            host.Input.KeyUp(Key.Space);
            host.Step();
        }

        return stream.ToArray();
    }

    private static byte[] Flip(byte[] bytes, int at) => Set(bytes, at, (byte)(bytes[at] ^ 0x04));

    private static byte[] Set(byte[] bytes, int at, byte value)
    {
        byte[] copy = [.. bytes];
        copy[at] = value;
        return copy;
    }

    private static byte[] WithFloat(byte[] bytes, int at, float value)
    {
        byte[] copy = [.. bytes];
        BinaryPrimitives.WriteSingleLittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] WithFormat(byte[] bytes, ushort format)
    {
        byte[] copy = [.. bytes];
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(8), format);
        return copy;
    }

    /// <summary>A memory stream that outlives the recorder, so the test can read what it wrote.</summary>
    private sealed class KeepOpen(MemoryStream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    }
}
