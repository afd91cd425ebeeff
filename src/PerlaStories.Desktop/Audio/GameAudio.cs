using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Settings;
using PerlaStories.Desktop.Window;
using PerlaStories.Game.sound;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Audio;

/// <summary>
/// The window's sound: once the first frame is on the screen, opens the device on a worker and then
/// renders the game's sounds on workers (so neither delays that frame), plays the engine's cues on a mixer and feeds it to the device
/// every frame. Volumes and mute come from the settings, and M, the speaker button and the minus and
/// plus keys change them there (and the pause menu's sliders). The music pauses while the game is hidden and
/// goes on quieter under the pause menu. With no device the game plays
/// silently after one line saying so; a device that stops taking sound is reported once, never fatally.
/// </summary>
internal sealed class GameAudio : IDisposable
{
    // Seconds the volume stays written beside the speaker after a change.
    private const float VolumeShownFor = 1.5f;

    // The music's share under the pause menu: about 9 dB down.
    private const float MenuMusicDuck = 0.35f;

    // A device that has read nothing for this long has stopped.
    private const double StallSeconds = 2.0;

    private readonly Engine engine;
    private readonly SettingsStore settings;
    private readonly Action<string> log;
    private readonly AudioMixer mixer = GameSoundBank.NewMixer(AudioDevice.SampleRate);
    private readonly SoundPlayer player;
    private readonly SpeakerButton speaker = new();
    private readonly float[] scratch = new float[1024];
    private readonly char[] label = new char[16];
    private Task<(bool Open, string Reason)>? opening;
    private Task<SoundBank>? rendering;
    private bool deviceOpen;
    private bool silent;
    private long frames;
    private long lastRead;
    private double stalled;
    private bool stallReported;
    private float volumeShown;
    private int labelLength;

    /// <summary>Sound for <paramref name="engine"/>'s cues, at the volumes of <paramref name="settings"/>.</summary>
    public GameAudio(Engine engine, SettingsStore settings, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        this.engine = engine;
        this.settings = settings;
        this.log = log;
        player = new SoundPlayer(engine.Sound, mixer);
        ApplySettings();
    }

    /// <summary>The mixer the cues play on.</summary>
    public AudioMixer Mixer => mixer;

    /// <summary>True once the device has failed or stopped: nothing more is mixed.</summary>
    public bool IsSilent => silent;

    /// <summary>
    /// Lets the speaker button see the pointer before the game does; true while it holds a press (the
    /// window then passes the pointer on to nobody).
    /// </summary>
    public bool TakePointer(UiSystem ui, bool gameHoldsPress, in Letterbox letterbox)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 canvas = letterbox.WindowToCanvas(touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
        bool held = speaker.Update(down, canvas, gameHoldsPress, ui, out bool toggled);
        if (toggled)
        {
            ToggleMute();
        }

        return held;
    }

    /// <summary>Forgets a press the speaker holds (the window lost the focus).</summary>
    public void ForgetPointer() => speaker.Forget();

    /// <summary>One frame's sound work, after the engine's frame: keys, settings, pause, and feeding the device.</summary>
    public void Frame(float realSeconds)
    {
        frames++;
        ReadKeys(realSeconds);
        ApplySettings();
        // Hidden, the game is silent where it stands; under the pause menu the music goes on, quieter.
        mixer.Paused = engine.Time.Hidden || engine.Time.TimeScale == 0f;
        mixer.MusicDuck = engine.Time.PausedByPlayer ? MenuMusicDuck : 1f;
        if (silent)
        {
            return;
        }

        // The device opens (loading the sound libraries) and the sounds are made after the first frame is
        // on the screen, so neither ever delays it.
        if (frames < 2)
        {
            return;
        }

        opening ??= Task.Run(() => AudioDevice.TryOpen(out string reason) ? (true, string.Empty) : (false, reason));
        if (!deviceOpen && !CheckDevice())
        {
            return;
        }

        rendering ??= Task.Run(() => GameSoundBank.Render(AudioDevice.SampleRate));

        if (player.Bank == null && rendering is { IsCompleted: true })
        {
            if (!rendering.IsCompletedSuccessfully)
            {
                GoSilent("the game's sounds could not be made (" + rendering.Exception?.GetBaseException().Message + ")");
                return;
            }

            player.Bank = rendering.Result;

            // The bank is made: the buffers its sounds were mixed in are garbage.
            LoadingGarbage.GiveBack();
        }

        Feed(realSeconds);
        Watch(realSeconds);
    }

    /// <summary>A drawing callback that draws the speaker (and the volume after a change), then <paramref name="other"/>.</summary>
    public Action<SceneRenderer> WithOverlay(Action<SceneRenderer>? other) => renderer =>
    {
        Draw(renderer);
        other?.Invoke(renderer);
    };

    public void Dispose()
    {
        player.Dispose();
        if (opening is { IsCompleted: false })
        {
            // A device still opening is let finish (a while at most), so it can be closed.
            ((IAsyncResult)opening).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(3));
        }

        // A device that stopped taking sound is not closed at all: its thread waits on a server that is
        // gone, and the system frees it with the process. Any other closes, or is left behind, in a second.
        if (stalled >= StallSeconds)
        {
            return;
        }

        if (!AudioDevice.Close(DeviceClosing.Limit))
        {
            log("sound: the audio device did not close in time; it is left to the system");
        }
    }

    private bool CheckDevice()
    {
        if (opening is not { IsCompleted: true })
        {
            return false;
        }

        (bool open, string reason) = opening.IsCompletedSuccessfully ? opening.Result : (false, opening.Exception?.GetBaseException().Message ?? "unknown");
        if (!open)
        {
            GoSilent(reason);
            return false;
        }

        deviceOpen = true;
        lastRead = AudioDevice.Ring.TotalRead;
        return true;
    }

    private void GoSilent(string reason)
    {
        silent = true;
        log("sound: off, " + reason + "; the game plays without sound");
    }

    // Keeps the device a few frames ahead: enough to ride out a slow frame, little enough to stay prompt.
    private void Feed(float realSeconds)
    {
        AudioRing ring = AudioDevice.Ring;
        float ahead = Math.Clamp(2.5f * realSeconds, 0.06f, 0.2f);
        int want = Math.Min((int)(ahead * AudioDevice.SampleRate) - ring.Buffered, ring.Capacity - ring.Buffered);
        while (want > 0)
        {
            int n = Math.Min(want, scratch.Length);
            Span<float> block = scratch.AsSpan(0, n);
            mixer.Render(block);
            ring.Write(block);
            want -= n;
        }
    }

    private void Watch(float realSeconds)
    {
        long read = AudioDevice.Ring.TotalRead;
        if (read != lastRead)
        {
            lastRead = read;
            stalled = 0;
            return;
        }

        stalled += realSeconds;
        if (stalled >= StallSeconds && !stallReported)
        {
            stallReported = true;
            log("sound: the audio device stopped taking sound; the game goes on, silent until it takes sound again");
        }
    }

    private void ReadKeys(float realSeconds)
    {
        volumeShown = MathF.Max(0f, volumeShown - realSeconds);
        if (Raylib.IsKeyPressed(KeyboardKey.M))
        {
            ToggleMute();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Minus) || Raylib.IsKeyPressed(KeyboardKey.KpSubtract))
        {
            StepVolume(-1);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Equal) || Raylib.IsKeyPressed(KeyboardKey.KpAdd))
        {
            StepVolume(1);
        }
    }

    private void ToggleMute()
    {
        SoundSettings.ToggleMute(settings);
        ShowVolume(settings.Current);
    }

    private void StepVolume(int steps)
    {
        SoundSettings.StepVolume(settings, steps);
        ShowVolume(settings.Current);
    }

    private void ApplySettings()
    {
        GameSettings now = settings.Current;
        mixer.MasterVolume = now.MasterVolume;
        mixer.EffectsVolume = now.EffectsVolume;
        mixer.MusicVolume = now.MusicVolume;
        mixer.Muted = now.Muted;
    }

    private void ShowVolume(GameSettings now)
    {
        volumeShown = VolumeShownFor;
        labelLength = 0;
        if (now.Muted)
        {
            Append("sound off");
            return;
        }

        Append("volume ");
        ((int)MathF.Round(now.MasterVolume * 100f)).TryFormat(label.AsSpan(labelLength), out int written, provider: System.Globalization.CultureInfo.InvariantCulture);
        labelLength += written;
        Append("%");
    }

    private void Append(string text)
    {
        foreach (char c in text)
        {
            if (labelLength < label.Length)
            {
                label[labelLength++] = c;
            }
        }
    }

    private void Draw(SceneRenderer renderer)
    {
        speaker.Draw(settings.Current.Muted);
        if (volumeShown <= 0f)
        {
            return;
        }

        float alpha = Math.Min(1f, volumeShown / 0.3f);
        var box = new Rect(352f, 34f, 120f, 28f);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 8, new Color(45, 48, 71, (int)(170 * alpha)));
        TextLayout layout = renderer.Text.LayoutOnce(label.AsSpan(0, labelLength), 18f, true, box.Width, TextAlign.Center);
        renderer.Text.Draw(layout, new Rect(box.X, box.Y + 3f, box.Width, box.Height), layout.Count, new Vector4(1f, 1f, 1f, alpha), default, 1f);
    }
}
