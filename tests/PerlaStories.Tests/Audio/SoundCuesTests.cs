using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using PerlaStories.Tests.UI;

namespace PerlaStories.Tests.Audio;

public sealed class SoundCuesTests
{
    private static readonly SoundCue Pop = new("pop");
    private static readonly SoundCue Clink = new("clink");
    private static readonly SoundCue Calm = new("calm", SoundCueKind.Loop);
    private static readonly SoundCue Lively = new("lively", SoundCueKind.Loop);
    private static readonly SoundCue Cheer = new("cheer", SoundCueKind.Sting);

    [Fact]
    public void Effects_are_traced_every_time_and_music_only_when_it_changes()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        using var trace = new EngineTrace(host.Engine, lines.Add);
        host.Step();
        host.Engine.Sound.Play(Calm);
        host.Engine.Sound.Play(Pop);
        host.Engine.Sound.Play(Pop);
        host.Engine.Sound.Play(Calm);
        host.Step();
        host.Engine.Sound.Play(Lively);
        host.Engine.Sound.Play(Cheer);

        Assert.Equal(["t=0.017 sound calm", "t=0.017 sound pop", "t=0.017 sound pop", "t=0.033 sound lively", "t=0.033 sound cheer"], lines);
        Assert.Same(Cheer, host.Engine.Sound.Music);
    }

    [Fact]
    public void Every_button_raises_the_interfaces_click_cue_before_it_acts_and_a_refused_press_raises_none()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        Counter counter = null!;
        host.Engine.LoadScene("fixture", scene =>
        {
            counter = UiFixture.AddCounter(scene);
            UiFixture.AddButton(scene, "ok", 0, 0, 100, 100, counter);
            scene.Ui.ClickCue = Clink;
        });
        host.Engine.Sound.Raised += cue => heard.Add(cue.Name + " after " + counter.Hits);

        UiFixture.Tap(host, new Vector2(50, 50));
        UiFixture.Press(host, new Vector2(50, 50));
        UiFixture.Release(host, new Vector2(300, 300));

        Assert.Equal(["clink after 0"], heard);
        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void The_player_plays_effects_and_music_from_the_bank_and_starts_the_wanted_music_once_the_bank_arrives()
    {
        var cues = new SoundCues();
        var mixer = new AudioMixer(1000);
        using var player = new SoundPlayer(cues, mixer);
        PcmBuffer calm = Buffer(0.2f, loops: true);
        PcmBuffer lively = Buffer(0.3f, loops: true);
        PcmBuffer cheer = Buffer(0.4f, loops: false);
        PcmBuffer[] pops = [Buffer(0.1f, loops: false), Buffer(0.11f, loops: false)];
        var bank = new SoundBank();
        bank.Add(Pop, pops);
        bank.Add(Calm, [calm]);
        bank.Add(Lively, [lively]);
        bank.Add(Cheer, [cheer]);

        cues.Play(Pop);
        cues.Play(Calm);
        Assert.Equal(0, mixer.PlayingEffects);
        Assert.Null(mixer.Music);

        player.Bank = bank;
        Assert.Same(calm, mixer.Music);

        // The effect sounds over the music (the music fading in from silence).
        cues.Play(Pop);
        Assert.Equal(1, mixer.PlayingEffects);
        Assert.Equal(0.1f, Render(mixer, 1)[0], 0.01f);
        cues.Play(Lively);
        Assert.Same(lively, mixer.Music);
        cues.Play(Cheer);
        Assert.Same(cheer, mixer.Music);

        // Takes are played in turn: the first went, the second is next.
        Assert.Same(pops[1], bank.Next(Pop));
        Assert.Same(pops[0], bank.Next(Pop));
    }

    [Fact]
    public void Raising_cues_allocates_nothing_with_the_trace_off_and_a_player_listening()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer(44100);
        using var player = new SoundPlayer(host.Engine.Sound, mixer);
        var bank = new SoundBank();
        bank.Add(Pop, [Buffer(0.1f, loops: false)]);
        bank.Add(Calm, [Buffer(0.1f, loops: true)]);
        bank.Add(Lively, [Buffer(0.1f, loops: true)]);
        player.Bank = bank;
        var block = new float[735];
        long bytes = Allocations.SteadyBytes(
            i =>
            {
                host.Engine.Sound.Play(Pop);
                host.Engine.Sound.Play(i % 40 < 20 ? Calm : Lively);
                mixer.Render(block);
            },
            warmupFrames: 100,
            windowFrames: 400);
        Assert.Equal(0, bytes);
    }

    private static PcmBuffer Buffer(float value, bool loops) => new(Enumerable.Repeat(value, 500).ToArray(), 1000, loops);

    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }
}
