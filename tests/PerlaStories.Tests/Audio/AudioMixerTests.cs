/*
 * Exercises AudioMixer by rendering short blocks into arrays and comparing single samples with
 * levels worked out by hand. Most tests take a mixer without its limiter and feed it constant or
 * ramp buffers, so a sample's value tells which sounds are playing, how loud, and where in the
 * music the mix is. Tests of joined strikes and of the limiter use sine tones at 44100 samples a
 * second and measure peak or loudness instead. Time moves only through rendering, so the order and
 * length of the Render calls are part of each test.
 */
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// At 1000 samples a second one sample is one millisecond, so an index into a rendered block
    /// reads directly as a time.
    /// </summary>
    private const int Rate = 1000;

    [Fact]
    public void A_new_effect_of_the_same_group_cuts_the_one_playing_without_a_click_and_other_groups_play_on()
    {
        AudioMixer mixer = Plain();
        mixer.Play(Constant(0.5f, 1f), "pop");
        mixer.Play(Constant(0.25f, 1f), "clink");
        Render(mixer, 100);
        mixer.Play(Constant(0.1f, 1f), "pop");

        // The old pop fades over 6 ms (at 1000 samples a second): in steps, not at once.
        float[] fade = Render(mixer, 10);
        // Clink 0.25 and the new pop 0.1 are at full level from the first sample; the rest, 0.3 to
        // 0.5, is what remains of the old pop.
        Assert.InRange(fade[0], 0.25f + 0.1f + 0.3f, 0.25f + 0.1f + 0.5f + 0.001f);
        Assert.InRange(fade[3], 0.25f + 0.1f + 0.05f, 0.25f + 0.1f + 0.3f);
        Assert.Equal(0.35f, fade[9], 0.001f);
        // Clink and the new pop: the old pop's voice is free again once its fade has ended.
        Assert.Equal(2, mixer.PlayingEffects);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0.2f + 0.15f + 0.3f)]
    public void With_every_voice_busy_the_oldest_effect_gives_way(bool firstVoiceFreedAndTakenAgain, float expected)
    {
        // Every effect below has its own group, so none is cut by its group and only the shortage
        // of voices can silence one.
        var mixer = new AudioMixer(Rate, voiceCount: firstVoiceFreedAndTakenAgain ? 3 : 2) { Limiter = null };
        if (firstVoiceFreedAndTakenAgain)
        {
            // The first voice's short effect ends and a newer one takes it: the oldest is then on another voice.
            mixer.Play(Constant(0.05f, 0.01f), "a");
            mixer.Play(Constant(0.1f, 1f), "b");
            mixer.Play(Constant(0.2f, 1f), "c");
            // Effect a lasts 10 samples, so after 20 its voice is free and d takes it. When e
            // arrives, b is the oldest, leaving 0.2 + 0.15 + 0.3 = 0.65; choosing the first voice
            // would drop d instead and give 0.6.
            Render(mixer, 20);
            mixer.Play(Constant(0.15f, 1f), "d");
            mixer.Play(Constant(0.3f, 1f), "e");
        }
        else
        {
            // With two voices c replaces a, leaving 0.2 + 0.4 = 0.6.
            mixer.Play(Constant(0.1f, 1f), "a");
            mixer.Play(Constant(0.2f, 1f), "b");
            mixer.Play(Constant(0.4f, 1f), "c");
        }

        // The very first sample is read, so the replaced effect must already be gone from the mix,
        // with no fade as in a group cut.
        Assert.Equal(expected, Render(mixer, 1)[0], 0.001f);
    }

    [Fact]
    public void Loops_crossfade_and_the_new_one_starts_from_its_beginning()
    {
        AudioMixer mixer = Plain();
        mixer.SetMusic(Ramp(100), 0f, 0f);
        Render(mixer, 250);
        // 250 samples into a loop of 100 is two whole rounds and 50 more.
        Assert.Equal(50, mixer.MusicPosition);

        PcmBuffer next = Constant(0.5f, 0.1f, loops: true);
        mixer.SetMusic(next, fadeOut: 1f, fadeIn: 1f);
        float[] mid = Render(mixer, 1000);
        // Music names the incoming buffer, not the one fading out.
        Assert.Same(next, mixer.Music);

        // Halfway through, each is at half its level; at the end only the new one sounds.
        float oldHalf = ((50 + 500) % 100) / 100f * 0.5f;
        // The old loop stands at sample 50 again, so it gives 0.5 × 0.5 = 0.25 and the new one
        // 0.25, 0.5 together. The tolerance covers a ramp step or two and the fade's own steps.
        Assert.Equal(oldHalf + 0.25f, mid[500], 0.02f);
        Assert.Equal(0.5f, Render(mixer, 1)[0], 0.001f);
    }

    [Fact]
    public void A_sting_plays_once_then_leaves_silence()
    {
        AudioMixer mixer = Plain();
        // The buffer holds 50 samples and does not loop, so sample 10 lies inside it and sample 60
        // past its end.
        mixer.SetMusic(Constant(0.3f, 0.05f), 0f, 0f);
        float[] out1 = Render(mixer, 80);
        Assert.Equal(0.3f, out1[10], 0.001f);
        Assert.Equal(0f, out1[60]);
        Assert.Null(mixer.Music);
    }

    [Fact]
    public void Paused_it_fades_out_and_stands_still_then_resumes_where_it_was()
    {
        AudioMixer mixer = Plain();
        mixer.SetMusic(Ramp(1000), 0f, 0f);
        Render(mixer, 200);
        mixer.Paused = true;
        // This block gives the fade-out time to finish, so the position read next is the one at
        // rest.
        Render(mixer, 200);
        int stoppedAt = mixer.MusicPosition;
        float[] paused = Render(mixer, 500);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.Equal(stoppedAt, mixer.MusicPosition);

        mixer.Paused = false;
        float[] resumed = Render(mixer, 100);
        Assert.True(resumed[1] < resumed[99], "the sound comes back gradually");
        // The position advances by the full 100 samples, so the fade-in plays over moving music
        // and does not hold it back.
        Assert.Equal(stoppedAt + 100, mixer.MusicPosition);
    }

    [Fact]
    public void Ducked_the_music_goes_on_quieter_and_the_effects_keep_their_level()
    {
        AudioMixer mixer = Plain();
        mixer.SetMusic(Constant(0.4f, 1f, loops: true), 0f, 0f);
        Assert.Equal(0.4f, Render(mixer, 100)[99], 0.001f);

        mixer.MusicDuck = 0.35f;
        int before = mixer.MusicPosition;
        float[] ducked = Render(mixer, 200);
        Assert.True(ducked[2] > ducked[100], "the music goes down gradually");
        // 0.4 × 0.35 = 0.14. The position check that follows shows that ducking changes only the
        // level and the music runs on at full pace.
        Assert.Equal(0.14f, ducked[199], 0.002f);
        Assert.Equal(before + 200, mixer.MusicPosition);

        mixer.Play(Constant(0.3f, 1f), "a");
        // 0.14 of ducked music plus the effect at its full 0.3; lifting the duck then gives 0.4 +
        // 0.3 = 0.7.
        Assert.Equal(0.44f, Render(mixer, 100)[99], 0.002f);
        mixer.MusicDuck = 1f;
        Assert.Equal(0.7f, Render(mixer, 300)[299], 0.002f);
    }

    /// <summary>
    /// A master volume of 0.25 brings 0.5 down to 0.0625, an eighth and not a quarter, so the
    /// setting is not a plain multiplier of the samples.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.25f, 1f, false, 0.0625f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    public void Volumes_and_mute_set_the_level_smoothly(float master, float effects, bool muted, float expected)
    {
        AudioMixer mixer = Plain();
        mixer.Play(Constant(0.5f, 2f), "a");
        mixer.MasterVolume = master;
        mixer.EffectsVolume = effects;
        mixer.Muted = muted;
        float[] out1 = Render(mixer, 200);
        // The first row changes no setting, so it has no glide to catch. In the others the third
        // sample must still be more than 0.01 away from the final level.
        if (expected != 0.5f)
        {
            Assert.NotEqual(expected, out1[2], 0.01f);
        }

        Assert.Equal(expected, out1[199], 0.005f);
    }

    [Fact]
    public void Many_loud_sounds_together_stay_under_the_limiters_ceiling_between_the_samples_too()
    {
        var mixer = new AudioMixer(SoundRate) { Level = 2f };
        for (int i = 0; i < 12; i++)
        {
            // A group for each tone keeps them from cutting one another, and a decay of 0 holds
            // them at full level so that they pile up.
            mixer.Play(Tone(0.9f, 440f * (1 + (i * 0.13f)), 1f, decay: 0f), "g" + i);
        }

        // At a quarter of the sample rate and 45° off its crest, this sine has each sample at
        // about 0.707 of its real peak, so a limiter that looked only at samples would let the
        // wave between them through.
        mixer.SetMusic(new PcmBuffer(Sine(0.9f, 11025f, SoundRate, 0.25f), SoundRate, loops: true), 0f, 0f);
        float[] out1 = Render(mixer, SoundRate);
        Assert.InRange(TruePeak.Of(out1), 0.5f, mixer.Limiter!.Ceiling * 1.01f);
        // Only the second half second is read, after the limiter has had time to settle; this
        // catches one that turns the mix down too far.
        Assert.True(PcmBuffer.PeakOf(out1.AsSpan(SoundRate / 2)) > 0.8f * mixer.Limiter.Ceiling, "held at the ceiling, not far below it");
    }

    /// <summary>
    /// The limits are in dB relative to a single strike. In the third row the fifth strike comes
    /// about 67 ms after the first but only 17 ms after the fourth, so the window has to count from
    /// the latest strike.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.0, 0.05)] // one is one
    [InlineData(5, 0, 0.5, 2.0)] // five in one frame: a fuller one, at most 2 dB up
    [InlineData(5, 1, 0.0, 2.0)] // five a frame (17 ms) apart, each close after the last: joined after the first strike
    [InlineData(3, 1, 0.0, 2.0)]
    public void The_same_effect_started_again_within_30_ms_joins_one_sound_at_most_2_dB_louder(int count, int framesApart, double least, double most)
    {
        (double onePeak, double oneLoudness) = Onsets(1, 0);
        (double peak, double loudness) = Onsets(count, framesApart);
        Assert.InRange(peak - onePeak, least, most);
        // Each row's least is 0 or more, so the lower bound here is −0.05 dB throughout: joining
        // may leave the loudness nearly unchanged but must not reduce it.
        Assert.InRange(loudness - oneLoudness, Math.Min(least, 0.0) - 0.05, most);
    }

    [Fact]
    public void The_same_effect_started_well_after_the_last_is_heard_again_and_another_kind_still_cuts()
    {
        var source = new object();
        AudioMixer mixer = PlainAt(SoundRate);
        PcmBuffer clink = Tone(0.5f, 1300f, 0.3f, decay: 0.1f);
        mixer.Play(clink, "clink", 1f, source);
        Render(mixer, SoundRate / 10);
        mixer.Play(clink, "clink", 1f, source);
        float[] again = Render(mixer, SoundRate / 50);
        // After 100 ms the first clink has died to about 0.37 of its 0.5 peak, so only a new
        // strike can pass 0.45.
        Assert.True(PcmBuffer.PeakOf(again) > 0.45f, "a new strike 100 ms later sounds at full level");
        Assert.Equal(1, mixer.PlayingEffects);

        // Another cue of the group (its own source) within the window cuts as before, and does not join.
        mixer.Play(Tone(0.2f, 800f, 0.3f, decay: 0.1f), "clink", 1f, new object());
        // The cut effect still counts while it fades; 20 ms later it has gone and only the new one
        // is left.
        Assert.Equal(2, mixer.PlayingEffects);
        Render(mixer, SoundRate / 50);
        Assert.Equal(1, mixer.PlayingEffects);
    }

    [Fact]
    public void An_effect_joined_as_it_plays_grows_louder_smoothly()
    {
        var source = new object();
        AudioMixer mixer = PlainAt(SoundRate);
        PcmBuffer held = Constant(0.4f, 0.2f, SoundRate);
        mixer.Play(held, "hum", 1f, source);
        // 400 samples are about 9 ms, well inside the joining window.
        Render(mixer, 400);
        mixer.Play(held, "hum", 1f, source);
        float[] after = Render(mixer, 200);

        // Up by one step of 0.5 dB, over a few dozen samples rather than at once.
        Assert.Equal(0.4f, after[0], 0.005f);
        Assert.InRange(after[32], 0.405f, 0.42f);
        // 0.5 dB is a factor of 10^(0.5/20) = 1.0593, so 0.4 rises to about 0.424.
        Assert.Equal(0.4f * 1.0593f, after[199], 0.002f);
    }

    [Fact]
    public void A_sting_hands_over_to_its_loop_which_fades_in_under_its_last_seconds()
    {
        AudioMixer mixer = Plain();
        PcmBuffer sting = Constant(0.3f, 4f);
        PcmBuffer after = Constant(0.1f, 1f, loops: true);
        // The sting lasts 4000 samples and the loop fades in over 2000, so the handover falls at
        // sample 2000, where Music changes to the loop.
        mixer.SetMusic(sting, 0f, 0f, then: after, thenFadeIn: 2f);
        Render(mixer, 1000);
        Assert.Same(sting, mixer.Music);

        // Two seconds from the sting's end the loop begins, reaching its level as the sting ends.
        Render(mixer, 1000);
        Assert.Same(after, mixer.Music);
        // Sample 2999 is halfway through the fade-in: the sting is still at its full 0.3 and the
        // loop at half of 0.1.
        Assert.Equal(0.3f + 0.05f, Render(mixer, 1000)[999], 0.005f);
        Render(mixer, 1000);
        Assert.Equal(0.1f, Render(mixer, 10)[5], 0.005f);
    }

    [Fact]
    public void Music_may_start_part_way_in()
    {
        AudioMixer mixer = Plain();
        mixer.SetMusic(Ramp(100), 0f, 0f, startAt: 130);
        // A start beyond the loop's length wraps round: 130 in a loop of 100 is sample 30, whose
        // value is 0.3.
        Assert.Equal(30, mixer.MusicPosition);
        Assert.Equal(0.3f, Render(mixer, 1)[0], 0.001f);
    }

    [Fact]
    public void Mixing_and_starting_sounds_allocate_nothing()
    {
        var mixer = new AudioMixer(44100);
        PcmBuffer pop = Constant(0.2f, 0.05f);
        PcmBuffer loop = Constant(0.1f, 1f, loops: true);
        // 735 samples are one frame at 60 frames a second. The buffers and this block are made
        // outside the measured action, so only the mixer's own allocations can show up.
        var block = new float[735];
        long bytes = Allocations.SteadyBytes(
            i =>
            {
                if (i % 7 == 0)
                {
                    mixer.Play(pop, "pop");
                }

                if (i % 50 == 0)
                {
                    mixer.SetMusic(i % 100 == 0 ? loop : null, 0.1f, 0.1f);
                }

                // Paused for 9 of every 90 frames, so pausing and resuming are measured along with
                // the effect starts and music changes.
                mixer.Paused = i % 90 > 80;
                mixer.Render(block);
            },
            warmupFrames: 200,
            windowFrames: 600);
        Assert.Equal(0, bytes);
    }

    private const int SoundRate = 44100;

    // The mixer without its limiter, to read the mix sample by sample (the limiter delays it a little).
    private static AudioMixer Plain() => PlainAt(Rate);

    private static AudioMixer PlainAt(int rate) => new(rate) { Limiter = null };

    // The loudest sample of the mix, and its loudest 400 ms, in dB, of `count` onsets of one clink, `frames` frames apart.
    private static (double Peak, double Loudness) Onsets(int count, int frames)
    {
        // One source is shared by all the strikes, since a different source would cut the last one
        // instead of joining it.
        var source = new object();
        AudioMixer mixer = PlainAt(SoundRate);
        PcmBuffer clink = Tone(0.3f, 1300f, 0.34f, decay: 0.12f);
        var mix = new float[SoundRate];
        int frame = SoundRate / 60;
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            mixer.Play(clink, "clink", 1f, source);
            // With frames at 0 the span is empty, so all the strikes start before any sound is
            // mixed.
            mixer.Render(mix.AsSpan(at, frame * frames));
            at += frame * frames;
        }

        // The rest of the second is filled whatever the count, so every case is measured over the
        // same length.
        mixer.Render(mix.AsSpan(at));
        var meter = new LoudnessMeter(SoundRate);
        meter.Add(mix);
        return (LoudnessMeter.Decibels(PcmBuffer.PeakOf(mix)), meter.MaxMomentary);
    }

    // A struck tone: a sine at `hz` dying away with a time constant `decay` (held when 0), starting and ending softly.
    private static PcmBuffer Tone(float peak, float hz, float seconds, float decay)
    {
        float[] s = Sine(peak, hz, SoundRate, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SoundRate;
            // The sine begins at 45°, so without the 2 ms rise it would jump straight to 0.707 of
            // its peak. The last factor brings it down over the final 5 ms.
            s[i] *= MathF.Min(1f, t / 0.002f) * (decay > 0f ? MathF.Exp(-t / decay) : 1f) * MathF.Min(1f, (seconds - t) / 0.005f);
        }

        return new PcmBuffer(s, SoundRate, loops: false);
    }

    private static float[] Sine(float peak, float hz, int rate, float seconds) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(peak * Math.Sin((2 * Math.PI * hz * i / rate) + (Math.PI / 4)))).ToArray();

    /// <summary>
    /// An int as third argument picks the overload with a rate, so the loop flag is passed by name
    /// here.
    /// </summary>
    private static PcmBuffer Constant(float value, float seconds, bool loops = false) => Constant(value, seconds, Rate, loops);

    private static PcmBuffer Constant(float value, float seconds, int rate, bool loops = false) =>
        new(Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate, loops);

    // A loop whose sample says where in it the mix is: sample i is i / length.
    private static PcmBuffer Ramp(int length) => new(Enumerable.Range(0, length).Select(i => i / (float)length).ToArray(), Rate, loops: true);

    /// <summary>
    /// Each call also moves the mixer on by this many samples, so consecutive calls read
    /// consecutive stretches of the mix.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }
}
