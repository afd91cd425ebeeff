using System.Buffers.Binary;
using System.Text;

namespace PerlaStories.Platform;

/// <summary>
/// Writes a run's whole input into a stream as it is played: every raw input event and every report
/// of the game shown or hidden, grouped by the frame they come before, with each frame's real time.
/// Each frame is handed to the stream as it starts, so a run that ends early leaves everything up to
/// its last frame; disposing writes the end mark with the checksum. When the stream cannot be written
/// (a full disk), the recording stops there and the game goes on: the piece of a frame that did not fit
/// is cut off and the end mark written after the last whole frame, where there is room for it, so what
/// was recorded still plays back. Recording allocates nothing per frame.
/// </summary>
public sealed class InputRecorder : IInputTap, IDisposable
{
    // A frame's record starts with its tag, its real seconds and its number of inputs.
    private const int FrameHead = 9;

    private readonly Engine engine;
    private readonly Stream output;
    private readonly Action<int, bool, string>? stopped;
    private byte[] pending = new byte[256];
    private int pendingLength = FrameHead;
    private int pendingCount;
    private uint crc = Crc32.Initial;
    private uint frames;
    private bool closed;

    // What the stream is known to hold: its length, checksum and frames after the last whole write.
    private long keptLength;
    private uint keptCrc = Crc32.Initial;
    private uint keptFrames;

    // The same one frame earlier: the end mark takes the place of the last frame when it does not fit after it.
    private long earlierLength;
    private uint earlierCrc = Crc32.Initial;
    private uint earlierFrames;

    private InputRecorder(Engine engine, Stream output, Action<int, bool, string>? stopped)
    {
        this.engine = engine;
        this.output = output;
        this.stopped = stopped;
    }

    /// <summary>Why the recording stopped early (the stream could not be written), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames recorded so far (once stopped, the frames that reached the stream).</summary>
    public int Frames => (int)(Failure == null ? frames : keptFrames);

    /// <summary>
    /// True once the stream holds a whole recording, end mark included: after <see cref="Dispose"/>, or
    /// after a failure for the frames that reached it.
    /// </summary>
    public bool Replayable { get; private set; }

    /// <summary>
    /// Starts recording <paramref name="engine"/>'s input into <paramref name="output"/>, which the
    /// recorder then owns; the header is written at once. If the recording stops early, <paramref name="stopped"/>
    /// hears it once: the frames the stream holds, whether they play back (<see cref="Replayable"/>) and why.
    /// </summary>
    public static InputRecorder Start(Engine engine, Stream output, ReplayHeader header, Action<int, bool, string>? stopped = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(header);
        if (engine.InputFeed.Tap != null)
        {
            throw new InvalidOperationException("The engine's input is already being recorded.");
        }

        var recorder = new InputRecorder(engine, output, stopped);
        recorder.WriteHeader(header);
        engine.InputFeed.Tap = recorder;
        engine.Social.Tap = recorder;
        return recorder;
    }

    /// <summary>Writes the end mark and closes the stream.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        if (ReferenceEquals(engine.InputFeed.Tap, this))
        {
            engine.InputFeed.Tap = null;
        }

        if (ReferenceEquals(engine.Social.Tap, this))
        {
            engine.Social.Tap = null;
        }

        if (Failure == null)
        {
            try
            {
                WriteEnd(crc, frames);
                Replayable = true;
            }
            catch (IOException e)
            {
                Stop(e.Message);
            }
        }

        try
        {
            output.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
    }

    void IInputTap.Input(in InputEvent e)
    {
        if (Failure != null)
        {
            return;
        }

        EnsurePending(9);
        pending[pendingLength++] = ReplayFormat.CodeOf(e.Kind);
        pendingLength += ReplayFormat.WritePayload(pending.AsSpan(pendingLength), e);
        pendingCount++;
    }

    void IInputTap.Shown(bool shown)
    {
        if (Failure != null)
        {
            return;
        }

        EnsurePending(2);
        pending[pendingLength++] = ReplayFormat.ShownCode;
        pending[pendingLength++] = shown ? (byte)1 : (byte)0;
        pendingCount++;
    }

    void IInputTap.Frame(float realSeconds)
    {
        if (closed || Failure != null)
        {
            return;
        }

        pending[0] = ReplayFormat.FrameTag;
        BinaryPrimitives.WriteSingleLittleEndian(pending.AsSpan(1), realSeconds);
        BinaryPrimitives.WriteUInt32LittleEndian(pending.AsSpan(5), (uint)pendingCount);
        pendingCount = 0;
        frames++;
        try
        {
            Write(pending.AsSpan(0, pendingLength));
        }
        catch (IOException e)
        {
            // A full disk must not stop the game: the recording ends here.
            Stop(e.Message);
        }

        pendingLength = FrameHead;
    }

    private void WriteHeader(ReplayHeader header)
    {
        byte[] version = Encoding.UTF8.GetBytes(header.GameVersion);
        if (version.Length > byte.MaxValue)
        {
            throw new ArgumentException("The game's version is too long to record.", nameof(header));
        }

        var bytes = new byte[ReplayFormat.Magic.Length + 2 + 1 + version.Length + 8 + 4 + 1 + 4];
        Span<byte> at = bytes;
        ReplayFormat.Magic.CopyTo(at);
        at = at[ReplayFormat.Magic.Length..];
        BinaryPrimitives.WriteUInt16LittleEndian(at, ReplayHeader.FormatVersion);
        at[2] = (byte)version.Length;
        version.CopyTo(at[3..]);
        at = at[(3 + version.Length)..];
        BinaryPrimitives.WriteUInt64LittleEndian(at, header.Seed);
        BinaryPrimitives.WriteInt32LittleEndian(at[8..], header.FirstScene);
        at[12] = (byte)header.Host;
        BinaryPrimitives.WriteUInt32LittleEndian(at[13..], header.Progress);
        try
        {
            Write(bytes);
        }
        catch (IOException e)
        {
            Stop(e.Message);
        }
    }

    // Hands bytes to the stream; once they are all in it, they count as kept.
    private void Write(ReadOnlySpan<byte> bytes)
    {
        crc = Crc32.Append(crc, bytes);
        output.Write(bytes);
        output.Flush();
        (earlierLength, earlierCrc, earlierFrames) = (keptLength, keptCrc, keptFrames);
        keptLength += bytes.Length;
        keptCrc = crc;
        keptFrames = frames;
    }

    private void WriteEnd(uint running, uint frameCount)
    {
        Span<byte> end = stackalloc byte[9];
        end[0] = ReplayFormat.EndTag;
        BinaryPrimitives.WriteUInt32LittleEndian(end[1..], frameCount);
        running = Crc32.Append(running, end[..5]);
        BinaryPrimitives.WriteUInt32LittleEndian(end[5..], Crc32.Finish(running));
        output.Write(end);
        output.Flush();
    }

    // The recording ends: a stream that can be cut back loses the bytes after the last whole write and
    // gets its end mark there, or in place of the last frame when there is no room after it (a frame
    // takes at least as much as the end mark); otherwise it ends as far as it got.
    private void Stop(string reason)
    {
        Failure = reason;
        if (output.CanSeek && (TryEndAt(keptLength, keptCrc) || (keptFrames > 0 && TryEndAt(earlierLength, earlierCrc, drop: true))))
        {
            Replayable = true;
        }

        stopped?.Invoke((int)keptFrames, Replayable, reason);
    }

    private bool TryEndAt(long length, uint running, bool drop = false)
    {
        if (length == 0)
        {
            return false;
        }

        try
        {
            output.SetLength(length);
            output.Position = length;
            if (drop)
            {
                (keptLength, keptCrc, keptFrames) = (earlierLength, earlierCrc, earlierFrames);
            }

            WriteEnd(running, keptFrames);
            return true;
        }
        catch (IOException)
        {
            // No room even for the end mark here.
            return false;
        }
    }

    private void EnsurePending(int more)
    {
        if (pendingLength + more > pending.Length)
        {
            Array.Resize(ref pending, pending.Length * 2);
        }
    }
}
