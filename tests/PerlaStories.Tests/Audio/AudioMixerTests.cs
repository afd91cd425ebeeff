using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 1000;

    [Fact]
    public void A_new_effect_of_the_same_group_cuts_the_one_playing_without_a_click_and_other_groups_play_on()
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Constant(0.5f, 1f), "pop");
        mixer.Play(Constant(0.25f, 1f), "clink");
        Render(mixer, 100);
        mixer.Play(Constant(0.1f, 1f), "pop");

        // The old pop fades over 6 ms (at 1000 samples a second): in steps, not at once.
        float[] fade = Render(mixer, 10);
        Assert.InRange(fade[0], 0.25f + 0.1f + 0.3f, 0.25f + 0.1f + 0.5f);
        Assert.InRange(fade[3], 0.25f + 0.1f + 0.05f, 0.25f + 0.1f + 0.3f);
        Assert.Equal(0.35f, fade[9], 0.001f);
        Assert.Equal(2, mixer.PlayingEffects);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0.2f + 0.15f + 0.3f)]
    public void With_every_voice_busy_the_oldest_effect_gives_way(bool firstVoiceFreedAndTakenAgain, float expected)
    {
        var mixer = new AudioMixer(Rate, voiceCount: firstVoiceFreedAndTakenAgain ? 3 : 2);
        if (firstVoiceFreedAndTakenAgain)
        {
            // The first voice's short effect ends and a newer one takes it: the oldest is then on another voice.
            mixer.Play(Constant(0.05f, 0.01f), "a");
            mixer.Play(Constant(0.1f, 1f), "b");
            mixer.Play(Constant(0.2f, 1f), "c");
            Render(mixer, 20);
            mixer.Play(Constant(0.15f, 1f), "d");
            mixer.Play(Constant(0.3f, 1f), "e");
        }
        else
        {
            mixer.Play(Constant(0.1f, 1f), "a");
            mixer.Play(Constant(0.2f, 1f), "b");
            mixer.Play(Constant(0.4f, 1f), "c");
        }

        Assert.Equal(expected, Render(mixer, 1)[0], 0.001f);
    }

    [Fact]
    public void Loops_crossfade_and_the_new_one_starts_from_its_beginning()
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(Ramp(100), 0f, 0f);
        Render(mixer, 250);
        Assert.Equal(50, mixer.MusicPosition);

        PcmBuffer next = Constant(0.5f, 0.1f, loops: true);
        mixer.SetMusic(next, fadeOut: 1f, fadeIn: 1f);
        float[] mid = Render(mixer, 1000);
        Assert.Same(next, mixer.Music);

        // Halfway through, each is at half its level; at the end only the new one sounds.
        float oldHalf = ((50 + 500) % 100) / 100f * 0.5f;
        Assert.Equal(oldHalf + 0.25f, mid[500], 0.02f);
        Assert.Equal(0.5f, Render(mixer, 1)[0], 0.001f);
    }

    [Fact]
    public void A_sting_plays_once_then_leaves_silence()
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(Constant(0.3f, 0.05f), 0f, 0f);
        float[] out1 = Render(mixer, 80);
        Assert.Equal(0.3f, out1[10], 0.001f);
        Assert.Equal(0f, out1[60]);
        Assert.Null(mixer.Music);
    }

    [Fact]
    public void Paused_it_fades_out_and_stands_still_then_resumes_where_it_was()
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetMusic(Ramp(1000), 0f, 0f);
        Render(mixer, 200);
        mixer.Paused = true;
        Render(mixer, 200);
        int stoppedAt = mixer.MusicPosition;
        float[] paused = Render(mixer, 500);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.Equal(stoppedAt, mixer.MusicPosition);

        mixer.Paused = false;
        float[] resumed = Render(mixer, 100);
        Assert.True(resumed[1] < resumed[99], "the sound comes back gradually");
        Assert.Equal(stoppedAt + 100, mixer.MusicPosition);
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.25f, 1f, false, 0.0625f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    public void Volumes_and_mute_set_the_level_smoothly(float master, float effects, bool muted, float expected)
    {
        var mixer = new AudioMixer(Rate);
        mixer.Play(Constant(0.5f, 2f), "a");
        mixer.MasterVolume = master;
        mixer.EffectsVolume = effects;
        mixer.Muted = muted;
        float[] out1 = Render(mixer, 200);
        if (expected != 0.5f)
        {
            Assert.NotEqual(expected, out1[2], 0.01f);
        }

        Assert.Equal(expected, out1[199], 0.005f);
    }

    [Fact]
    public void Many_loud_sounds_together_never_leave_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        for (int i = 0; i < 12; i++)
        {
            mixer.Play(Constant(0.9f, 1f), "g" + i);
        }

        mixer.SetMusic(Constant(0.9f, 1f, loops: true), 0f, 0f);
        float[] out1 = Render(mixer, 500);
        Assert.All(out1, s => Assert.InRange(s, -1f, 1f));
        Assert.True(out1[400] > 0.95f);
    }

    [Fact]
    public void Mixing_and_starting_sounds_allocate_nothing()
    {
        var mixer = new AudioMixer(44100);
        PcmBuffer pop = Constant(0.2f, 0.05f);
        PcmBuffer loop = Constant(0.1f, 1f, loops: true);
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

                mixer.Paused = i % 90 > 80;
                mixer.Render(block);
            },
            warmupFrames: 200,
            windowFrames: 600);
        Assert.Equal(0, bytes);
    }

    private static PcmBuffer Constant(float value, float seconds, bool loops = false) =>
        new(Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray(), Rate, loops);

    // A loop whose sample says where in it the mix is: sample i is i / length.
    private static PcmBuffer Ramp(int length) => new(Enumerable.Range(0, length).Select(i => i / (float)length).ToArray(), Rate, loops: true);

    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }
}
