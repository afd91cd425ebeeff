/*
 * Checks that a recorded run reads back and plays again to the same result, and that a damaged,
 * forged or cut file is refused with a reason. The byte-level tests start from Recording, which
 * plays three fixed frames into memory; Set, WithFloat, WithUInt and WithFormat then change a
 * copy, and Resealed renews its checksum where the reader must get past that. Offsets are counted
 * by hand from a 33-byte header, frames of 11, 29 and 11 bytes and a 9-byte end mark, so a change
 * to the file format or to PlayThreeFrames has to be carried through them. Two small streams stand
 * in for the output: KeepOpen takes any amount, SmallDisk runs full.
 */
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
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and
    /// fixed names such as run.rec cannot collide.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("perla-replay-").FullName;

    /// <summary>
    /// Runs after each case. The delete is recursive because tests leave their files behind, and on
    /// Windows it fails if one of them is still open.
    /// </summary>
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
        // Scene, seed and plan are left out of these options, so an equal trace can only come from
        // what the file holds.
        int replayedExit = HeadlessRun.Run(new GameOptions { Headless = true, Trace = true }, replay, replayed);

        Assert.Equal(recordedExit, replayedExit);
        // Guards against an empty success: two runs that stopped before any level panel would also
        // have equal traces.
        Assert.Contains("panel level_", recorded.ToString(), StringComparison.Ordinal);
        Assert.Equal(recorded.ToString(), replayed.ToString());
        Assert.Equal(new ReplayHeader(GameInfo.Version, seed, scene, ReplayHost.Headless), replay!.Header);
    }

    [Fact]
    public void A_replay_without_the_autopilot_goes_a_different_way_from_the_same_seed()
    {
        // The guard on the test above: the trace comes from the recorded input, not from the seed alone.
        var played = new StringWriter();
        // Neither run here reads a file. Both start live from the same scene and seed and differ
        // in the plan and the time limit.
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
        // The recorder is declared after the host, so it is disposed first, and both are closed
        // before the stream is read below. Each Step closes one frame over the inputs sent since
        // the last Step.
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
            // A frame of zero length without input still has to be recorded; it is the third of
            // the four counted below.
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
        // Only the second host is listened to, so the social calls in the list come from the
        // replay and not from the recording.
        again.Engine.Social.Called += call => seen.Add("social " + call);
        var player = new ReplayPlayer(replay, again.Engine);
        var frames = new List<float>();
        while (!player.IsDone)
        {
            // The difference in pending inputs around FeedNext is what that frame brought. It has
            // to be taken before Tick, which uses the inputs up.
            int before = again.Input.PendingCount;
            frames.Add(player.FeedNext());
            seen.Add($"frame with {again.Input.PendingCount - before} inputs");
            again.Engine.Tick(frames[^1]);
        }

        Assert.Equal([0.02f, 0.5f, 0f, 1f / 60f], frames);
        // Each social call stands before its own frame's line, so FeedNext itself hides or shows
        // the game, ahead of the Tick. The change also counts as an input: pointer move, stick
        // move and hiding make the 3 of the second frame.
        Assert.Equal(["frame with 2 inputs", "social game_hidden", "frame with 3 inputs", "frame with 0 inputs", "social game_shown", "frame with 4 inputs"], seen);
        Assert.False(player.Step());
    }

    /// <summary>
    /// The first string picks an arm of the switch in the test, the second is a part of the
    /// expected message. A name without an arm of its own falls to the last one, the file that is
    /// no recording.
    /// </summary>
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
        // Signature 8, format 2, version length 1, version text 5 ("1.0.0"), then 17 for seed 8,
        // scene 4, host 1 and progress bits 4: 33 in all.
        int header = 8 + 2 + 1 + 5 + 17;
        int firstFrame = header;
        // In the first frame, byte 0 is the record letter, 1 to 4 the seconds, 9 the kind of its
        // first input and 10 the key. The flipped bit sits low in the seconds, so the length stays
        // believable and only the checksum can object. The other changed bytes break the checksum
        // too, yet their own messages are expected, so the reader must check fields before it
        // compares checksums.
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

        // The unharmed file must be accepted, or a refusal below would prove nothing about the
        // damage.
        Assert.True(Replay.TryRead(good, "1.0.0", out _, out string unharmed), unharmed);
        Assert.False(Replay.TryRead(bytes, "1.0.0", out Replay? replay, out string error));
        Assert.Null(replay);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// A null message means the file must be accepted. The pairs mark the limits: 3600 seconds is
    /// the longest frame allowed and 3600.01 is refused; host 1 is allowed and host 2 is not.
    /// </summary>
    public static TheoryData<string, string?> ForgedFiles => new()
    {
        // Whole files with a checksum that matches: what only the reader's own checks can refuse.
        { "end mark counts 4 frames", "corrupt: its end mark counts 4 frames; it holds 3" },
        { "end mark counts 2 frames", "corrupt: its end mark counts 2 frames; it holds 3" },
        { "a frame of an hour", null },
        { "a frame of an hour and a bit", "corrupt: frame 1 has no real length" },
        { "a frame of minus a second", "corrupt: frame 1 has no real length" },
        { "host 1 (the window)", null },
        { "host 2", "corrupt: its header does not hold a run" },
        { "host 255", "corrupt: its header does not hold a run" },
        { "scene -1", "corrupt: its header does not hold a run" },
    };

    [Theory]
    [MemberData(nameof(ForgedFiles))]
    public void A_file_whose_checksum_matches_is_still_checked_field_by_field(string forgery, string? expected)
    {
        byte[] good = Recording("1.0.0");
        // Signature 8, format 2, version length 1, version 5, seed 8 and scene 4 put the host at
        // byte 28; the scene is the four bytes before it, from 24.
        const int Host = 8 + 2 + 1 + 5 + 12;
        const int Scene = Host - 4;
        // After the host, the progress bits (4 bytes), then the first frame's 'F' and its seconds.
        const int FirstFrameSeconds = Host + 1 + 4 + 1;
        // The last 8 bytes of the file are the frame count and the checksum, hence Length - 8 for
        // the count. The last arm writes four 0xFF bytes, which read as a signed scene are -1.
        byte[] bytes = forgery switch
        {
            "end mark counts 4 frames" => WithUInt(good, good.Length - 8, 4),
            "end mark counts 2 frames" => WithUInt(good, good.Length - 8, 2),
            "a frame of an hour" => WithFloat(good, FirstFrameSeconds, 3600f),
            "a frame of an hour and a bit" => WithFloat(good, FirstFrameSeconds, 3600.01f),
            "a frame of minus a second" => WithFloat(good, FirstFrameSeconds, -1f),
            "host 1 (the window)" => Set(good, Host, 1),
            "host 2" => Set(good, Host, 2),
            "host 255" => Set(good, Host, 255),
            _ => WithUInt(good, Scene, uint.MaxValue),
        };

        bool read = Replay.TryRead(Resealed(bytes), "1.0.0", out Replay? replay, out string error);

        // Sealing the unchanged file again must leave it readable, which shows that Resealed
        // covers the same bytes as the reader.
        Assert.True(Replay.TryRead(Resealed(good), "1.0.0", out _, out string unharmed), unharmed);
        Assert.Equal(expected == null, read);
        Assert.Equal(expected == null, replay != null);
        Assert.Contains(expected ?? string.Empty, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_as_cut_short()
    {
        byte[] good = Recording("1.0.0");
        // Runs from 0 bytes to one short of the whole. This includes cuts that fall exactly
        // between two records, such as byte 84 after the third frame, where only the absent end
        // mark tells that something is gone.
        for (int length = 0; length < good.Length; length++)
        {
            bool read = Replay.TryRead(good.AsSpan(0, length), "1.0.0", out Replay? replay, out string error);
            Assert.False(read, $"{length} bytes");
            Assert.Null(replay);
            Assert.Contains("cut short", error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_checksum_is_the_common_crc_32()
    {
        // The check value every CRC-32 (polynomial 0xEDB88320, reflected) gives for these nine digits.
        Assert.Equal(0xCBF43926u, Crc32.Finish(Crc32.Append(Crc32.Initial, "123456789"u8)));
        // With no bytes, the inversion at the end undoes the starting value and leaves zero.
        Assert.Equal(0x00000000u, Crc32.Finish(Crc32.Append(Crc32.Initial, [])));
        // Append returns a running state that can be passed on, so data may come in pieces; Finish
        // belongs only after the last one.
        uint split = Crc32.Append(Crc32.Append(Crc32.Initial, "1234"u8), "56789"u8);
        Assert.Equal(0xCBF43926u, Crc32.Finish(split));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    [InlineData(int.MaxValue)]
    public void A_whole_file_that_starts_at_a_scene_the_game_does_not_have_is_refused(int scene)
    {
        string file = Path.Combine(folder, "scene.rec");
        byte[] good = Recording(GameInfo.Version);
        // The scene follows the signature, format, version length, version text and seed. The
        // text's length is measured here because this file carries the game's real version, which
        // may not be five bytes long.
        int at = 8 + 2 + 1 + System.Text.Encoding.UTF8.GetByteCount(GameInfo.Version) + 8;
        // Sealed again, so that the refusal comes from the scene number and not from a stale
        // checksum.
        File.WriteAllBytes(file, Resealed(WithUInt(good, at, (uint)scene)));

        Assert.False(Program.TryLoadReplay(file, out Replay? replay, out string error));
        Assert.Null(replay);
        Assert.Equal($"it is corrupt: it starts at scene {scene}, which this game does not have", error);

        File.WriteAllBytes(file, good);
        Assert.True(Program.TryLoadReplay(file, out _, out error), error);
    }

    [Fact]
    public void A_replay_takes_about_as_much_memory_as_its_file()
    {
        // 300,000 frames without input: 2.7 MB of file, the worst case of records per byte.
        var stream = new MemoryStream();
        using (var host = new HeadlessHost())
        using (InputRecorder.Start(host.Engine, new KeepOpen(stream), new ReplayHeader("1.0.0", 1, 1, ReplayHost.Headless)))
        {
            // Frames go straight to the recorder's tap without ticking the engine. The tap is only
            // there while the recorder is running.
            for (int i = 0; i < 300_000; i++)
            {
                ((IInputTap)host.Engine.InputFeed.Tap!).Frame(1f / 60f);
            }
        }

        byte[] file = stream.ToArray();
        // Counts this thread's allocations only, so tests running beside this one do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(Replay.TryRead(file, "1.0.0", out Replay? replay, out string error), error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300_000, replay!.FrameCount);
        Assert.Equal(5000.0, replay.TotalSeconds, 0.01);
        // The file is 33 + 300,000 x 9 + 9 = 2,700,042 bytes, so the limit is about 270,000. One
        // byte allocated per frame would already break it, and so would a copy of the file.
        Assert.True(allocated < file.Length / 10, $"{allocated} bytes for a file of {file.Length}");
    }

    /// <summary>
    /// Room 42 is header and end mark, so an empty run still plays back. One frame needs 33 + 11 +
    /// 9 = 53, so 52 falls back to none. Two need 82. Room 84 holds all three frames but no end
    /// mark, so the third is given up for it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(20, 0, false)]
    [InlineData(33, 0, false)]
    [InlineData(42, 0, true)]
    [InlineData(52, 0, true)]
    [InlineData(53, 1, true)]
    [InlineData(82, 2, true)]
    [InlineData(84, 2, true)]
    public void A_recording_that_runs_out_of_room_stops_keeps_its_whole_frames_and_the_game_goes_on(int room, int framesKept, bool replayable)
    {
        // The header takes 33 bytes, the first frames 11, 29 and 11 (with their inputs), each later one 9,
        // and the end mark 9. Where the end mark does not fit after the last whole frame, it takes that
        // frame's place; room for the header alone keeps nothing that plays back.
        var disk = new SmallDisk(room);
        var stops = new List<string>();
        using var host = new HeadlessHost();
        // Not in a using, because its Frames and Replayable are read after Dispose.
        InputRecorder recorder = InputRecorder.Start(host.Engine, disk, new ReplayHeader("1.0.0", 9, 1, ReplayHost.Headless), (frames, kept, reason) => stops.Add($"{frames} {kept} {reason}"));
        PlayThreeFrames(host);
        // Plays on after the disk is full: a write error that escaped into the engine would fail
        // the test here.
        host.RunFor(1.0);
        recorder.Dispose();

        // Exactly one entry: the stop is reported once, though more frames and the Dispose follow
        // it.
        Assert.Equal([$"{framesKept} {replayable} No space left on device"], stops);
        Assert.Equal(framesKept, recorder.Frames);
        Assert.Equal(replayable, recorder.Replayable);
        Assert.True(disk.Length <= room);
        Assert.Equal(replayable, Replay.TryRead(disk.ToArray(), "1.0.0", out Replay? replay, out string error));
        // A refused file gives no replay, and the comparison then passes by itself; the assert
        // above has already checked the refusal.
        Assert.Equal(framesKept, replay?.FrameCount ?? framesKept);
        if (!replayable)
        {
            Assert.Contains("cut short", error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_recording_with_room_to_spare_ends_whole_and_says_nothing()
    {
        var disk = new SmallDisk(1 << 20);
        var stops = new List<string>();
        using var host = new HeadlessHost();
        using (InputRecorder.Start(host.Engine, disk, new ReplayHeader("1.0.0", 9, 1, ReplayHost.Headless), (_, _, reason) => stops.Add(reason)))
        {
            host.RunFor(2.0);
        }

        Assert.Empty(stops);
        Assert.True(Replay.TryRead(disk.ToArray(), "1.0.0", out Replay? replay, out string error), error);
        // Two seconds at 60 frames a second are 120, with one frame either way for rounding.
        Assert.InRange(replay!.FrameCount, 119, 121);
    }

    [Fact]
    public void The_game_refuses_a_broken_file_before_it_starts()
    {
        string file = Path.Combine(folder, "cut.rec");
        // The end mark is 9 bytes, so this cut leaves three whole frames and nothing after them.
        // The game's own version is used so that the version check does not refuse the file first.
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
        // The recorder must be disposed before ToArray, since that is what finishes the file. The
        // length of the version text shifts everything behind it, and the fixed offsets above hold
        // only for five bytes.
        using (InputRecorder.Start(host.Engine, new KeepOpen(stream), new ReplayHeader(version, 9, 1, ReplayHost.Headless)))
        {
            PlayThreeFrames(host);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Inputs wait until the next Step, which puts them in its frame. A frame takes 9 bytes before
    /// its inputs: the key press makes 11, the tap and the hiding 29, the key release 11. The
    /// offsets and the table of disk sizes rest on this order, and "bad key" needs a key as the
    /// very first input.
    /// </summary>
    private static void PlayThreeFrames(HeadlessHost host)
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

    /// <summary>
    /// The exclusive or changes the byte whatever it held, which setting a fixed value would not
    /// ensure.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at) => Set(bytes, at, (byte)(bytes[at] ^ 0x04));

    private static byte[] Set(byte[] bytes, int at, byte value)
    {
        // Works on a copy, as the helpers below do, because the tests read the unharmed bytes
        // again afterwards.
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

    private static byte[] WithUInt(byte[] bytes, int at, uint value)
    {
        byte[] copy = [.. bytes];
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    // The checksum made again over the changed bytes, as a file forged with care would have it.
    private static byte[] Resealed(byte[] bytes)
    {
        byte[] copy = [.. bytes];
        // The checksum is the last four bytes and covers all before them, the end mark's letter
        // and count included.
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), Crc32.Finish(Crc32.Append(Crc32.Initial, copy.AsSpan(0, copy.Length - 4))));
        return copy;
    }

    private static byte[] WithFormat(byte[] bytes, ushort format)
    {
        byte[] copy = [.. bytes];
        // The format number is the two bytes after the 8-byte signature.
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(8), format);
        return copy;
    }

    /// <summary>A memory stream that outlives the recorder, so the test can read what it wrote.</summary>
    private sealed class KeepOpen(MemoryStream inner) : Stream
    {
        public override bool CanRead => false;

        /// <summary>
        /// Seek and SetLength throw, so a recording into this stream has to get by with appending.
        /// </summary>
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

    /// <summary>
    /// A file on a disk with room for <c>room</c> bytes: a write that does not fit puts in what fits and
    /// fails as the system does; the file can be cut back.
    /// </summary>
    private sealed class SmallDisk(int room) : Stream
    {
        private readonly MemoryStream inner = new();

        public override bool CanRead => false;

        /// <summary>
        /// Unlike KeepOpen this one can seek, which lets the recorder take back a half-written
        /// record.
        /// </summary>
        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public byte[] ToArray() => inner.ToArray();

        /// <summary>
        /// Nothing is buffered here, so a full disk shows up in Write and not in Flush.
        /// </summary>
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        /// <summary>
        /// Shortening also pulls the position back to the new end, so the bytes given up count as
        /// free room for the next write.
        /// </summary>
        public override void SetLength(long value) => inner.SetLength(value);

        /// <summary>
        /// Goes through the span overload, so one limit holds for both.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With room for 52 and the position at 44, a write of 9 bytes puts in 8 and then
            // throws. The lower bound of 0 covers a position already past the room.
            int fits = (int)Math.Max(0, Math.Min(buffer.Length, room - inner.Position));
            inner.Write(buffer[..fits]);
            if (fits < buffer.Length)
            {
                throw new IOException("No space left on device");
            }
        }
    }
}
