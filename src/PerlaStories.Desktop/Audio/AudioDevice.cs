using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PerlaStories.Desktop.Audio;

/// <summary>
/// The sound card through raylib: opened on a worker while the window opens, then fed by the game's
/// thread through a ring that the device's own thread reads from a callback. One per process (raylib's
/// stream callback carries no state of its own). Opening may fail (no device, a server, a machine with
/// sound off); then nothing is played and the game goes on.
/// </summary>
internal static unsafe class AudioDevice
{
    /// <summary>Samples per second of the stream.</summary>
    public const int SampleRate = PerlaStories.Platform.Synth.DefaultSampleRate;

    // raylib spreads a stream over two speakers by a pan law that leaves each 3.25 dB down in the middle
    // (0.6875); the stream's volume makes up for it, so the speakers play the mix at the level it was made.
    private const float CentrePanLevel = 0.6875f;

    private static readonly AudioRing Shared = new(SampleRate / 2);
    private static AudioStream stream;
    private static bool open;

    /// <summary>The ring the game writes the mixed sound into.</summary>
    public static AudioRing Ring => Shared;

    /// <summary>True once the device is open and playing the stream.</summary>
    public static bool IsOpen => Volatile.Read(ref open);

    /// <summary>Opens the default device and starts the stream; false with a reason when there is none.</summary>
    public static bool TryOpen(out string reason)
    {
        try
        {
            QuietenAlsa();

            // raylib warns of a missing device itself; the game says it once in its own words instead.
            // (Only while the device opens: the window's own warnings stay on.)
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "no audio device could be opened";
                return false;
            }

            stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                reason = "the audio device took no sound stream";
                return false;
            }

            Raylib.SetAudioStreamVolume(stream, 1f / CentrePanLevel);
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
            Volatile.Write(ref open, true);
            reason = string.Empty;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "the sound library is missing (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Stops the stream and closes the device, if open, waiting for it <paramref name="limit"/> at most
    /// (see <see cref="DeviceClosing"/>); false when it did not close in that time.
    /// </summary>
    public static bool Close(TimeSpan limit)
    {
        if (!Volatile.Read(ref open))
        {
            return true;
        }

        Volatile.Write(ref open, false);
        return DeviceClosing.Run(CloseNow, limit);
    }

    private static void CloseNow()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    // Runs on the device's thread: copies what the game mixed, silence when it has fallen behind.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames) => Shared.Read(new Span<float>(buffer, (int)frames));

    // ALSA prints a page of errors on a machine without a sound card; the game says so in one line instead.
    private static void QuietenAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&IgnoreAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
