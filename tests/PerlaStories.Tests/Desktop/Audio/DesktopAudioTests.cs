using System.Numerics;
using PerlaStories.Desktop.Audio;
using PerlaStories.Desktop.Settings;
using PerlaStories.Platform;
using PerlaStories.Tests.UI;

namespace PerlaStories.Tests.Desktop.Audio;

public sealed class DesktopAudioTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "perlastories-sound-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_ring_hands_samples_over_in_order_and_when_starved_fades_to_silence_then_resumes_where_it_stopped()
    {
        var ring = new AudioRing(8);
        Assert.Equal(6, ring.Write([1f, 2f, 3f, 4f, 5f, 6f]));
        Assert.Equal(2, ring.Write([7f, 8f, 9f]));

        var out1 = new float[5];
        ring.Read(out1);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], out1);
        Assert.Equal(3, ring.Buffered);

        // Starved: the three left, then the last one dying away rather than a jump to zero.
        var out2 = new float[6];
        ring.Read(out2);
        Assert.Equal([6f, 7f, 8f], out2[..3]);
        Assert.True(out2[3] < 8f && out2[3] > 7.5f && out2[5] < out2[3]);

        ring.Write([10f, 11f]);
        var out3 = new float[2];
        ring.Read(out3);
        Assert.Equal([10f, 11f], out3);
        Assert.Equal(10, ring.TotalRead);
    }

    [Fact]
    public void The_speaker_toggles_on_a_press_released_on_it_and_never_takes_a_press_from_a_game_control()
    {
        using var host = new HeadlessHost();
        Counter counter = null!;
        host.Engine.LoadScene("fixture", scene =>
        {
            counter = UiFixture.AddCounter(scene);
            UiFixture.AddButton(scene, "under the speaker", 470, 20, 60, 20, counter);
        });
        host.Step();
        UiSystem ui = host.Scene.Ui;
        var speaker = new SpeakerButton();
        Vector2 free = SpeakerButton.Centre + new Vector2(0f, 10f);
        Vector2 onButton = SpeakerButton.Centre + new Vector2(0f, -18f);
        Assert.True(SpeakerButton.Hits(onButton));

        // A tap on the free part of it: held while down, toggles when released on it.
        Assert.True(speaker.Update(true, free, false, ui, out bool toggled));
        Assert.False(toggled);
        Assert.True(speaker.Update(false, free, false, ui, out toggled));
        Assert.True(toggled);

        // Released off it: no toggle. A press the game holds, or one on a game button, is not taken.
        speaker.Update(true, free, false, ui, out _);
        speaker.Update(false, new Vector2(300f, 500f), false, ui, out toggled);
        Assert.False(toggled);
        Assert.False(speaker.Update(true, free, true, ui, out _));
        speaker.Update(false, free, false, ui, out _);
        Assert.False(speaker.Update(true, onButton, false, ui, out _));
        speaker.Update(false, onButton, false, ui, out _);

        // A press that began elsewhere and slides onto it stays the game's.
        speaker.Update(true, new Vector2(300f, 500f), false, ui, out _);
        Assert.False(speaker.Update(true, free, false, ui, out _));
    }

    [Fact]
    public void Mute_and_volume_steps_are_kept_in_the_settings_file()
    {
        string file = Path.Combine(folder, "settings.json");
        var lines = new List<string>();
        SettingsStore store = SettingsStore.Open(file, lines.Add);
        SoundSettings.ToggleMute(store);
        Assert.True(SettingsStore.Open(file, lines.Add).Current.Muted);

        // A volume step unmutes and stays on the tenths, within 0 and 1.
        SoundSettings.StepVolume(store, -3);
        GameSettings read = SettingsStore.Open(file, lines.Add).Current;
        Assert.False(read.Muted);
        Assert.Equal(0.5f, read.MasterVolume);
        SoundSettings.StepVolume(store, 9);
        Assert.Equal(1f, SettingsStore.Open(file, lines.Add).Current.MasterVolume);
        Assert.Equal(GameSettings.DefaultMusicVolume, SettingsStore.Open(file, lines.Add).Current.MusicVolume);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
