/*
 * Follows sound cues from the moment they are raised to the samples that come out. A SoundCues
 * raises cues, an EngineTrace turns them into text lines, and a SoundPlayer looks up their buffers
 * in a SoundBank and starts them on an AudioMixer. The player tests wire these parts together by
 * hand, mostly at 1000 samples a second, so that one sample is one millisecond. Buffers of a
 * constant level or a ramp let a rendered sample tell what is playing and from where. Rendering is
 * what moves the mixer's time forward, so the order of Play and Render calls matters.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using PerlaStories.Tests.UI;

namespace PerlaStories.Tests.Audio;

public sealed class SoundCuesTests
{
    /// <summary>
    /// Cues made without a kind play over the music as effects here, while the Loop and Sting cues
    /// below replace the music.
    /// </summary>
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
        // One step first, so that the cues carry a time other than zero: one frame of 1/60 s
        // prints as 0.017, two as 0.033.
        host.Step();
        host.Engine.Sound.Play(Calm);
        host.Engine.Sound.Play(Pop);
        host.Engine.Sound.Play(Pop);
        // Calm is already the music, so this call must leave no line in the trace, unlike the
        // second Pop.
        host.Engine.Sound.Play(Calm);
        host.Step();
        host.Engine.Sound.Play(Lively);
        host.Engine.Sound.Play(Cheer);

        Assert.Equal(["t=0.017 sound calm", "t=0.017 sound pop", "t=0.017 sound pop", "t=0.033 sound lively", "t=0.033 sound cheer"], lines);
        // A sting takes the music's place too, so it is what Music holds afterwards.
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
        // The hit count is read at the moment the cue is raised, so "after 0" shows that the click
        // came before the button's action.
        host.Engine.Sound.Raised += cue => heard.Add(cue.Name + " after " + counter.Hits);

        UiFixture.Tap(host, new Vector2(50, 50));
        // The pointer goes down on the button but comes up away from it, which must give neither a
        // hit nor a click.
        UiFixture.Press(host, new Vector2(50, 50));
        UiFixture.Release(host, new Vector2(300, 300));

        Assert.Equal(["clink after 0"], heard);
        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void The_player_plays_effects_and_music_from_the_bank_and_starts_the_wanted_music_once_the_bank_arrives()
    {
        var cues = new SoundCues();
        // Without a limiter the output is the plain mix, so samples can be compared with the
        // buffers' own levels.
        var mixer = new AudioMixer(1000) { Limiter = null };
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

        // With no bank yet, the effect is dropped for good, but the wanted music is remembered
        // until a bank is set.
        cues.Play(Pop);
        cues.Play(Calm);
        Assert.Equal(0, mixer.PlayingEffects);
        Assert.Null(mixer.Music);

        player.Bank = bank;
        Assert.Same(calm, mixer.Music);

        // The effect sounds over the music (the music fading in from silence).
        cues.Play(Pop);
        Assert.Equal(1, mixer.PlayingEffects);
        // The very first sample holds the pop's 0.1 and almost nothing of Calm's 0.2, since its
        // fade-in has only begun.
        Assert.Equal(0.1f, Render(mixer, 1)[0], 0.01f);
        cues.Play(Lively);
        Assert.Same(lively, mixer.Music);
        cues.Play(Cheer);
        Assert.Same(cheer, mixer.Music);

        // Two takes are played in turn: the first went, the second is next.
        Assert.Same(pops[1], bank.Next(Pop));
        // The bank keeps the turn itself, so the player's draw counted as the first take, and with
        // two takes the turn now wraps round.
        Assert.Same(pops[0], bank.Next(Pop));
    }

    [Fact]
    public void Of_three_takes_or_more_each_next_is_another_than_the_last_all_are_heard_and_every_run_alike()
    {
        // Levels of 0.10 to 0.13 make the takes distinct; their index in this array serves as the
        // take's number.
        PcmBuffer[] takes = [.. Enumerable.Range(0, 4).Select(i => Buffer(0.1f + (i * 0.01f), loops: false))];
        // Each call fills a new bank, so two calls giving equal lists show that the choice does
        // not vary from run to run.
        int[] Order()
        {
            var bank = new SoundBank();
            bank.Add(Pop, takes);
            return [.. Enumerable.Range(0, 400).Select(_ => Array.IndexOf(takes, bank.Next(Pop)))];
        }

        int[] order = Order();
        Assert.Equal(order, Order());
        Assert.All(order.Zip(order.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // An even share of 400 draws over 4 takes is 100 each; the range allows 30 either way.
        Assert.All(Enumerable.Range(0, 4), take => Assert.InRange(order.Count(t => t == take), 70, 130));

        // Not a fixed round either: the order of the first takes is not the order of the next ones.
        Assert.NotEqual(order.Take(4), order.Skip(4).Take(4));
    }

    // A loop of 8 s in phrases of 2 s, left after `heard` seconds (fading out over 1.5 s), comes back
    // at its next phrase: its fade-in (1.5 s) begins 1.5 s before it, and never before where it faded out.
    [Theory]
    [InlineData(3.3, 6.5)] // faded out at 4.8 s: the phrase at 8 s (the loop's top), entered at 6.5 s
    [InlineData(0.2, 2.5)] // faded out at 1.7 s: the phrase at 4 s (1.7 + 1.5 = 3.2 s passes the one at 2 s)
    [InlineData(6.4, 0.5)] // faded out at 7.9 s: round the loop, the phrase at 2 s
    public void A_loop_heard_before_comes_back_at_its_next_phrase_from_where_it_left_off(double heard, double entersAt)
    {
        const int rate = 1000;
        var cues = new SoundCues();
        var mixer = new AudioMixer(rate) { Limiter = null };
        using var player = new SoundPlayer(cues, mixer);
        // The loop is a ramp where sample i has the level i / 8000, so a rendered level reveals
        // the position it was read from.
        var calm = new PcmBuffer(Enumerable.Range(0, 8 * rate).Select(i => i / (8f * rate)).ToArray(), rate, loops: true, phraseSamples: 2 * rate);
        var bank = new SoundBank();
        bank.Add(Calm, [calm]);
        bank.Add(Lively, [Buffer(0.1f, loops: true)]);
        player.Bank = bank;

        cues.Play(Calm);
        // Rounding keeps a product such as 3.3 * 1000 from being cut to one sample less.
        Render(mixer, (int)Math.Round(heard * rate));
        cues.Play(Lively);
        // Twenty seconds are far more than the fade-out needs, so the place to return to must
        // depend on where Calm faded out, not on how long it was away.
        Render(mixer, 20 * rate);
        cues.Play(Calm);
        // Read before anything is rendered, so this is the entry point itself.
        Assert.Equal((int)Math.Round(entersAt * rate), mixer.MusicPosition);

        // Half-way through its fade-in it is at half its level (over the other loop at half of its 0.1); the
        // fade ends on the phrase.
        int half = (int)(0.75 * rate);
        float[] fading = Render(mixer, (int)(1.5 * rate) + 1);
        // Entering at 6500, the half-way sample is 7250 and its level 7250 / 8000 = 0.906; the
        // remainder takes care of a position past the loop's end.
        float expected = ((int)Math.Round(entersAt * rate) + half) % (8 * rate) / (8f * rate);
        Assert.Equal((0.5f * expected) + 0.05f, fading[half], 0.005f);
        // Entering at 6500 and rendering 1501 samples leads to 8001, which is 1 after wrapping
        // round the loop.
        Assert.Equal(1, mixer.MusicPosition % (2 * rate)); // one sample past the phrase's start
    }

    [Fact]
    public void After_a_sting_a_loop_starts_from_its_beginning_and_the_sting_hands_over_to_its_own_loop()
    {
        const int rate = 1000;
        var quiet = new SoundCue("quiet", SoundCueKind.Loop);
        // The sting names the loop that follows it, so no further Play is needed for the
        // hand-over.
        var cheer = new SoundCue("cheer", SoundCueKind.Sting, then: quiet);
        var cues = new SoundCues();
        var mixer = new AudioMixer(rate) { Limiter = null };
        using var player = new SoundPlayer(cues, mixer);
        PcmBuffer calm = new(Enumerable.Range(0, 8 * rate).Select(i => i / (8f * rate)).ToArray(), rate, loops: true, phraseSamples: 2 * rate);
        PcmBuffer cheerBuffer = new(Enumerable.Repeat(0.3f, 3 * rate).ToArray(), rate, loops: false);
        PcmBuffer quietBuffer = Buffer(0.05f, loops: true);
        var bank = new SoundBank();
        bank.Add(Calm, [calm]);
        bank.Add(cheer, [cheerBuffer]);
        bank.Add(quiet, [quietBuffer]);
        player.Bank = bank;

        cues.Play(Calm);
        // Three seconds in, Calm has a place it could return to, which makes the zero position
        // checked below meaningful.
        Render(mixer, 3 * rate);
        cues.Play(cheer);
        // The sting lasts 3 s, so after 4 s it has ended and its follow-up loop must be the music.
        Render(mixer, 4 * rate);
        Assert.Same(quietBuffer, mixer.Music);

        cues.Play(Calm);
        Assert.Same(calm, mixer.Music);
        Assert.Equal(0, mixer.MusicPosition);
        // Only a sting may name a follow-up here; giving one to a loop is rejected when the cue is
        // constructed.
        Assert.Throws<ArgumentException>(() => new SoundCue("odd", SoundCueKind.Loop, then: quiet));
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
        // One frame of sound: 44100 / 60 = 735 samples.
        var block = new float[735];
        long bytes = Allocations.SteadyBytes(
            i =>
            {
                host.Engine.Sound.Play(Pop);
                // The music changes every 20 frames, so the measured frames cover both switching
                // loops and asking for the one already playing.
                host.Engine.Sound.Play(i % 40 < 20 ? Calm : Lively);
                mixer.Render(block);
            },
            warmupFrames: 100,
            windowFrames: 400);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Half a second of one constant level at 1000 samples a second.
    /// </summary>
    private static PcmBuffer Buffer(float value, bool loops) => new(Enumerable.Repeat(value, 500).ToArray(), 1000, loops);

    /// <summary>
    /// Returns the next samples and thereby advances the mixer by that many, so a call made just to
    /// look still changes what follows.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }
}
