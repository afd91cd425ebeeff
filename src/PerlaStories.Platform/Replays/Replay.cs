using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PerlaStories.Platform;

/// <summary>
/// A recorded run read back and checked whole: its header, and for each frame its real time and the
/// inputs that came before it. A file of another layout or game version, cut short, or with any byte
/// changed is refused with one line that says which. Once checked, the file's own bytes are kept and
/// read frame by frame as the run is played, so a replay takes no more memory than its file.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Largest file read. The autopilot's play records about 40 KiB a minute and a mouse dragged every
    /// frame about 64 KiB, so this holds a session of 17 hours at the least.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly byte[] data;

    private Replay(ReplayHeader header, byte[] data, int firstFrame, int frameCount, double totalSeconds)
    {
        Header = header;
        this.data = data;
        FirstFrame = firstFrame;
        FrameCount = frameCount;
        TotalSeconds = totalSeconds;
    }

    /// <summary>What the run starts from.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Number of frames recorded.</summary>
    public int FrameCount { get; }

    /// <summary>Real seconds of all frames together.</summary>
    public double TotalSeconds { get; }

    /// <summary>Where the first frame's record starts in the file.</summary>
    internal int FirstFrame { get; }

    /// <summary>Reads a recorded run from <paramref name="bytes"/>, accepting only one made by <paramref name="gameVersion"/>.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, string gameVersion, out Replay? replay, out string error) =>
        TryRead(bytes.ToArray(), gameVersion, out replay, out error);

    /// <summary>
    /// As <see cref="TryRead(ReadOnlySpan{byte}, string, out Replay?, out string)"/>, keeping
    /// <paramref name="bytes"/> itself (not a copy) for the replay: it must not change afterwards.
    /// </summary>
    public static bool TryRead(byte[] bytes, string gameVersion, out Replay? replay, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(gameVersion);
        replay = null;
        var reader = new Reader(bytes);
        if (!reader.TryHeader(gameVersion, out ReplayHeader? header, out error))
        {
            return false;
        }

        int firstFrame = reader.Position;
        int frames = 0;
        double total = 0;
        while (true)
        {
            if (reader.AtEnd)
            {
                error = $"it is cut short: it ends after frame {frames.ToString(CultureInfo.InvariantCulture)} without its end mark";
                return false;
            }

            byte tag = reader.Byte();
            if (tag == ReplayFormat.EndTag)
            {
                if (!reader.TryEnd(frames, out error))
                {
                    return false;
                }

                replay = new Replay(header!, bytes, firstFrame, frames, total);
                return true;
            }

            if (tag != ReplayFormat.FrameTag)
            {
                error = $"it is corrupt: an unknown record at byte {(reader.Position - 1).ToString(CultureInfo.InvariantCulture)}";
                return false;
            }

            if (!reader.TryFrame(frames + 1, out float seconds, out error))
            {
                return false;
            }

            frames++;
            total += seconds;
        }
    }

    /// <summary>The frame record that starts at <paramref name="at"/> (<see cref="FirstFrame"/>, then each one's <see cref="FrameRecord.End"/>).</summary>
    internal FrameRecord FrameAt(int at) => new(data, at);

    /// <summary>One recorded input: a raw input event, or (code 9) the game shown or hidden.</summary>
    internal readonly record struct RecordedInput(byte Code, Vector2 Position, Key Key, bool Flag);

    /// <summary>
    /// One frame of a checked file: its real seconds, then its inputs one by one; once they are all read,
    /// <see cref="End"/> is where the next record starts.
    /// </summary>
    internal ref struct FrameRecord
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int at;
        private uint left;

        public FrameRecord(byte[] bytes, int at)
        {
            this.bytes = bytes;
            Seconds = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at + 1));
            left = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 5));
            this.at = at + 9;
        }

        /// <summary>Real seconds of the frame.</summary>
        public float Seconds { get; }

        /// <summary>Where the next record starts (once every input has been read).</summary>
        public readonly int End => at;

        /// <summary>The next input before the frame; false when there is none left.</summary>
        public bool NextInput(out RecordedInput input)
        {
            if (left == 0)
            {
                input = default;
                return false;
            }

            byte code = bytes[at];
            int payload = ReplayFormat.PayloadLength(code);
            Reader.TryInput(code, bytes.Slice(at + 1, payload), out input);
            at += 1 + payload;
            left--;
            return true;
        }
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int at;

        public Reader(ReadOnlySpan<byte> bytes)
        {
            this.bytes = bytes;
        }

        public readonly bool AtEnd => at >= bytes.Length;

        public readonly int Position => at;

        public byte Byte() => bytes[at++];

        public bool TryHeader(string gameVersion, out ReplayHeader? header, out string error)
        {
            header = null;
            ReadOnlySpan<byte> magic = ReplayFormat.Magic;
            if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
            {
                error = bytes.Length < magic.Length && magic.StartsWith(bytes)
                    ? "it is cut short: it ends inside its header"
                    : "it is not a recorded run of PerlaStories";
                return false;
            }

            at = magic.Length;
            if (!Has(3))
            {
                error = "it is cut short: it ends inside its header";
                return false;
            }

            int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            if (format != ReplayHeader.FormatVersion)
            {
                error = $"it is written in replay format {format.ToString(CultureInfo.InvariantCulture)}; this version of the game reads format {ReplayHeader.FormatVersion.ToString(CultureInfo.InvariantCulture)}";
                return false;
            }

            int versionLength = bytes[at + 2];
            at += 3;
            if (!Has(versionLength + 17))
            {
                error = "it is cut short: it ends inside its header";
                return false;
            }

            string version;
            try
            {
                version = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.Slice(at, versionLength));
            }
            catch (DecoderFallbackException)
            {
                error = "it is corrupt: its game version is not text";
                return false;
            }

            at += versionLength;
            ulong seed = BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]);
            int scene = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 8)..]);
            byte host = bytes[at + 12];
            uint progress = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 13)..]);
            at += 17;
            if (version != gameVersion)
            {
                error = $"it was recorded by version {CommandLineText(version)} of the game; this is version {gameVersion}";
                return false;
            }

            if (host > (byte)ReplayHost.Window || scene < 0)
            {
                error = "it is corrupt: its header does not hold a run";
                return false;
            }

            header = new ReplayHeader(version, seed, scene, (ReplayHost)host, progress);
            error = string.Empty;
            return true;
        }

        public bool TryFrame(int number, out float realSeconds, out string error)
        {
            realSeconds = 0f;
            if (!Has(8))
            {
                error = $"it is cut short: it ends inside frame {Number(number)}";
                return false;
            }

            realSeconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            at += 8;
            if (!float.IsFinite(realSeconds) || realSeconds < 0f || realSeconds > ReplayFormat.MaxFrameSeconds)
            {
                error = $"it is corrupt: frame {Number(number)} has no real length";
                return false;
            }

            // Every input takes at least one byte: a count past the bytes left is not a count.
            if (count > (uint)(bytes.Length - at))
            {
                error = $"it is cut short: it ends inside frame {Number(number)}";
                return false;
            }

            for (uint i = 0; i < count; i++)
            {
                if (!Has(1))
                {
                    error = $"it is cut short: it ends inside frame {Number(number)}";
                    return false;
                }

                byte code = bytes[at++];
                int payload = ReplayFormat.PayloadLength(code);
                if (payload < 0)
                {
                    error = $"it is corrupt: an unknown input in frame {Number(number)}";
                    return false;
                }

                if (!Has(payload))
                {
                    error = $"it is cut short: it ends inside frame {Number(number)}";
                    return false;
                }

                ReadOnlySpan<byte> data = bytes.Slice(at, payload);
                at += payload;
                if (!TryInput(code, data, out _))
                {
                    error = $"it is corrupt: a bad input in frame {Number(number)}";
                    return false;
                }
            }

            error = string.Empty;
            return true;
        }

        public bool TryEnd(int frames, out string error)
        {
            if (!Has(8))
            {
                error = "it is cut short: it ends inside its end mark";
                return false;
            }

            uint counted = BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            uint actual = Crc32.Finish(Crc32.Append(Crc32.Initial, bytes[..(at + 4)]));
            at += 8;
            if (stored != actual)
            {
                error = "it is corrupt: its checksum does not match its contents";
                return false;
            }

            if (counted != (uint)frames)
            {
                error = $"it is corrupt: its end mark counts {counted.ToString(CultureInfo.InvariantCulture)} frames; it holds {Number(frames)}";
                return false;
            }

            if (!AtEnd)
            {
                error = $"it is corrupt: {(bytes.Length - at).ToString(CultureInfo.InvariantCulture)} bytes follow its end mark";
                return false;
            }

            error = string.Empty;
            return true;
        }

        private readonly bool Has(int count) => count <= bytes.Length - at;

        private static string Number(int number) => number.ToString(CultureInfo.InvariantCulture);

        public static bool TryInput(byte code, ReadOnlySpan<byte> data, out RecordedInput input)
        {
            input = default;
            switch (ReplayFormat.PayloadLength(code))
            {
                case 8:
                    Vector2 position = ReplayFormat.ReadVector(data);
                    if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
                    {
                        return false;
                    }

                    input = new RecordedInput(code, position, default, false);
                    return true;
                case 1 when code is 5 or 6:
                    if (!Enum.IsDefined((Key)data[0]))
                    {
                        return false;
                    }

                    input = new RecordedInput(code, default, (Key)data[0], false);
                    return true;
                case 1:
                    if (data[0] > 1)
                    {
                        return false;
                    }

                    input = new RecordedInput(code, default, default, data[0] == 1);
                    return true;
                default:
                    input = new RecordedInput(code, default, default, false);
                    return true;
            }
        }

        private static string CommandLineText(string version)
        {
            var shown = new StringBuilder(version.Length);
            foreach (char c in version)
            {
                shown.Append(char.IsControl(c) ? '?' : c);
            }

            return shown.ToString();
        }
    }
}
