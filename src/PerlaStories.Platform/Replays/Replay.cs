using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PerlaStories.Platform;

/// <summary>
/// A recorded run read back and checked whole: its header, and for each frame its real time and the
/// inputs that came before it. A file of another layout or game version, cut short, or with any byte
/// changed is refused with one line that says which.
/// </summary>
public sealed class Replay
{
    /// <summary>Largest file read: hours of play take a few megabytes.</summary>
    public const int MaxFileBytes = 256 * 1024 * 1024;

    private readonly float[] frameSeconds;
    private readonly int[] firstInput;
    private readonly RecordedInput[] inputs;

    private Replay(ReplayHeader header, float[] frameSeconds, int[] firstInput, RecordedInput[] inputs)
    {
        Header = header;
        this.frameSeconds = frameSeconds;
        this.firstInput = firstInput;
        this.inputs = inputs;
    }

    /// <summary>What the run starts from.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Number of frames recorded.</summary>
    public int FrameCount => frameSeconds.Length;

    /// <summary>Real seconds of all frames together.</summary>
    public double TotalSeconds
    {
        get
        {
            double total = 0;
            foreach (float seconds in frameSeconds)
            {
                total += seconds;
            }

            return total;
        }
    }

    /// <summary>Reads a recorded run from <paramref name="bytes"/>, accepting only one made by <paramref name="gameVersion"/>.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, string gameVersion, out Replay? replay, out string error)
    {
        ArgumentNullException.ThrowIfNull(gameVersion);
        replay = null;
        var reader = new Reader(bytes);
        if (!reader.TryHeader(gameVersion, out ReplayHeader? header, out error))
        {
            return false;
        }

        var seconds = new List<float>();
        var starts = new List<int> { 0 };
        var inputs = new List<RecordedInput>();
        while (true)
        {
            if (reader.AtEnd)
            {
                error = $"it is cut short: it ends after frame {seconds.Count.ToString(CultureInfo.InvariantCulture)} without its end mark";
                return false;
            }

            byte tag = reader.Byte();
            if (tag == ReplayFormat.EndTag)
            {
                return reader.TryEnd(seconds.Count, out error) && Made(header!, seconds, starts, inputs, out replay);
            }

            if (tag != ReplayFormat.FrameTag)
            {
                error = $"it is corrupt: an unknown record at byte {(reader.Position - 1).ToString(CultureInfo.InvariantCulture)}";
                return false;
            }

            if (!reader.TryFrame(seconds.Count + 1, seconds, inputs, out error))
            {
                return false;
            }

            starts.Add(inputs.Count);
        }
    }

    /// <summary>Real seconds of frame <paramref name="frame"/>.</summary>
    internal float FrameSeconds(int frame) => frameSeconds[frame];

    /// <summary>The inputs that come before frame <paramref name="frame"/>.</summary>
    internal ReadOnlySpan<RecordedInput> InputsBefore(int frame) => inputs.AsSpan(firstInput[frame], firstInput[frame + 1] - firstInput[frame]);

    private static bool Made(ReplayHeader header, List<float> seconds, List<int> starts, List<RecordedInput> inputs, out Replay? replay)
    {
        replay = new Replay(header, [.. seconds], [.. starts], [.. inputs]);
        return true;
    }

    /// <summary>One recorded input: a raw input event, or (code 9) the game shown or hidden.</summary>
    internal readonly record struct RecordedInput(byte Code, Vector2 Position, Key Key, bool Flag);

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

        public bool TryFrame(int number, List<float> seconds, List<RecordedInput> inputs, out string error)
        {
            string frame = number.ToString(CultureInfo.InvariantCulture);
            if (!Has(8))
            {
                error = $"it is cut short: it ends inside frame {frame}";
                return false;
            }

            float realSeconds = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            at += 8;
            if (!float.IsFinite(realSeconds) || realSeconds < 0f || realSeconds > ReplayFormat.MaxFrameSeconds)
            {
                error = $"it is corrupt: frame {frame} has no real length";
                return false;
            }

            // Every input takes at least one byte: a count past the bytes left is not a count.
            if (count > (uint)(bytes.Length - at))
            {
                error = $"it is cut short: it ends inside frame {frame}";
                return false;
            }

            for (uint i = 0; i < count; i++)
            {
                if (!Has(1))
                {
                    error = $"it is cut short: it ends inside frame {frame}";
                    return false;
                }

                byte code = bytes[at++];
                int payload = ReplayFormat.PayloadLength(code);
                if (payload < 0)
                {
                    error = $"it is corrupt: an unknown input in frame {frame}";
                    return false;
                }

                if (!Has(payload))
                {
                    error = $"it is cut short: it ends inside frame {frame}";
                    return false;
                }

                ReadOnlySpan<byte> data = bytes.Slice(at, payload);
                at += payload;
                if (!TryInput(code, data, out RecordedInput input))
                {
                    error = $"it is corrupt: a bad input in frame {frame}";
                    return false;
                }

                inputs.Add(input);
            }

            seconds.Add(realSeconds);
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
            if (stored != actual || counted != (uint)frames)
            {
                error = "it is corrupt: its checksum does not match its contents";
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

        private static bool TryInput(byte code, ReadOnlySpan<byte> data, out RecordedInput input)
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
