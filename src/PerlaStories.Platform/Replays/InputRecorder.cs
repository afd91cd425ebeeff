using System.Buffers.Binary;
using System.Text;

namespace PerlaStories.Platform;

/// <summary>
/// Writes a run's whole input into a stream as it is played: every raw input event and every report
/// of the game shown or hidden, grouped by the frame they come before, with each frame's real time.
/// Each frame is handed to the stream as it starts, so a run that ends early leaves everything up to
/// its last frame; disposing writes the end mark with the checksum. Recording allocates nothing per frame.
/// </summary>
public sealed class InputRecorder : IInputTap, IDisposable
{
    private readonly Engine engine;
    private readonly Stream output;
    private byte[] pending = new byte[256];
    private int pendingLength;
    private int pendingCount;
    private readonly byte[] frame = new byte[9];
    private uint crc = Crc32.Initial;
    private uint frames;
    private bool closed;

    private InputRecorder(Engine engine, Stream output)
    {
        this.engine = engine;
        this.output = output;
    }

    /// <summary>Why the recording stopped early (the stream could not be written), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => (int)frames;

    /// <summary>
    /// Starts recording <paramref name="engine"/>'s input into <paramref name="output"/>, which the
    /// recorder then owns; the header is written at once.
    /// </summary>
    public static InputRecorder Start(Engine engine, Stream output, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(header);
        if (engine.InputFeed.Tap != null)
        {
            throw new InvalidOperationException("The engine's input is already being recorded.");
        }

        var recorder = new InputRecorder(engine, output);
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

        try
        {
            if (Failure == null)
            {
                Span<byte> end = stackalloc byte[9];
                end[0] = ReplayFormat.EndTag;
                BinaryPrimitives.WriteUInt32LittleEndian(end[1..], frames);
                crc = Crc32.Append(crc, end[..5]);
                BinaryPrimitives.WriteUInt32LittleEndian(end[5..], Crc32.Finish(crc));
                output.Write(end);
                output.Flush();
            }

            output.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= e.Message;
        }
    }

    void IInputTap.Input(in InputEvent e)
    {
        EnsurePending(9);
        pending[pendingLength++] = ReplayFormat.CodeOf(e.Kind);
        pendingLength += ReplayFormat.WritePayload(pending.AsSpan(pendingLength), e);
        pendingCount++;
    }

    void IInputTap.Shown(bool shown)
    {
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

        frame[0] = ReplayFormat.FrameTag;
        BinaryPrimitives.WriteSingleLittleEndian(frame.AsSpan(1), realSeconds);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(5), (uint)pendingCount);
        try
        {
            Write(frame);
            Write(pending.AsSpan(0, pendingLength));
            output.Flush();
        }
        catch (IOException e)
        {
            // A full disk must not stop the game: the recording ends here, without its end mark.
            Failure = e.Message;
        }

        pendingLength = 0;
        pendingCount = 0;
        frames++;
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
        Write(bytes);
        output.Flush();
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        crc = Crc32.Append(crc, bytes);
        output.Write(bytes);
    }

    private void EnsurePending(int more)
    {
        if (pendingLength + more > pending.Length)
        {
            Array.Resize(ref pending, pending.Length * 2);
        }
    }
}
