using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Tests.sound;

public sealed class GameSoundsTests
{
    private const int Rate = Synth.DefaultSampleRate;

    // Lengths allowed per cue: effects under half a second; stings and loops have their own.
    public static TheoryData<string, float, float> Cues => new()
    {
        { "pop", 0.05f, SoundRecipes.MaxEffectSeconds },
        { "clink", 0.1f, SoundRecipes.MaxEffectSeconds },
        { "coins", 0.1f, SoundRecipes.MaxEffectSeconds },
        { "buzz", 0.1f, SoundRecipes.MaxEffectSeconds },
        { "tick", 0.03f, SoundRecipes.MaxEffectSeconds },
        { "go", 0.2f, SoundRecipes.MaxEffectSeconds },
        { "chime1", 0.2f, SoundRecipes.MaxEffectSeconds },
        { "chime2", 0.2f, SoundRecipes.MaxEffectSeconds },
        { "chime3", 0.2f, SoundRecipes.MaxEffectSeconds },
        { "chime_full", 0.2f, SoundRecipes.MaxEffectSeconds },
        { "blip", 0.02f, 0.1f },
        { "click", 0.02f, 0.1f },
        { "fanfare", 2f, 5f },
        { "trombone", 2f, 5f },
        { "music_story", 15f, 40f },
        { "music_arena", 10f, 30f },
    };

    [Fact]
    public void Every_cue_has_a_row_in_the_table_and_a_distinct_name()
    {
        var names = GameSounds.All.Select(c => c.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(names.Order(), Cues.Select(row => (string)row[0]).Order());
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_sound_is_heard_fits_its_length_stays_below_full_scale_and_starts_and_ends_without_a_click(string name, float shortest, float longest)
    {
        SoundCue cue = GameSounds.All.Single(c => c.Name == name);
        PcmBuffer[] takes = cue.IsMusic ? [GameMusic.Render(cue, Rate)] : SoundRecipes.RenderEffect(cue, Rate);
        Assert.NotEmpty(takes);
        foreach (PcmBuffer take in takes)
        {
            float[] s = take.Samples;
            Assert.Equal(Rate, take.SampleRate);
            Assert.InRange(take.Seconds, shortest, longest);
            Assert.InRange(take.Peak, 0.2f, 0.9f);
            Assert.Equal(cue.Kind == SoundCueKind.Loop, take.Loops);

            // Heard: a real part of it is well above silence, not one lone spike.
            Assert.True(s.Count(x => MathF.Abs(x) > take.Peak * 0.1f) > s.Length / 50, $"{name} is mostly silent");

            float loudestStep = MaxStep(s);
            if (take.Loops)
            {
                // The end runs into the start: the wrap is no bigger a step than the loop takes anywhere.
                Assert.True(MathF.Abs(s[^1] - s[0]) <= loudestStep, $"{name} jumps by {MathF.Abs(s[^1] - s[0])} where it loops");
            }
            else
            {
                // Starts and ends at silence, and gets there smoothly: a quarter of a millisecond in it is still
                // quiet (a struck note takes a couple of milliseconds to sound), and its last millisecond is.
                int ms = Rate / 1000;
                Assert.Equal(0f, s[0], 0.001f);
                Assert.Equal(0f, s[^1], 0.001f);
                Assert.True(PcmBuffer.PeakOf(s.AsSpan(0, ms / 4)) < take.Peak * 0.25f, $"{name} starts with a click");
                Assert.True(PcmBuffer.PeakOf(s.AsSpan(s.Length - ms)) < take.Peak * 0.05f, $"{name} ends with a click");
            }
        }
    }

    [Fact]
    public void Rendering_is_the_same_every_time()
    {
        Assert.Equal(SoundRecipes.RenderEffect(GameSounds.Coins, Rate)[0].Samples, SoundRecipes.RenderEffect(GameSounds.Coins, Rate)[0].Samples);
    }

    [Theory]
    [InlineData(4f, new[] { "chime1", "chime2", "chime3", "chime_full", "" })]
    [InlineData(8f, new[] { "", "chime1", "", "chime2", "", "chime3", "", "chime_full", "" })]
    [InlineData(6f, new[] { "", "chime1", "chime2", "", "chime3", "chime_full" })]
    public void A_bar_chimes_once_for_each_quarter_it_fills(float limit, string[] expected)
    {
        for (int count = 1; count <= expected.Length; count++)
        {
            Assert.Equal(expected[count - 1], GameSounds.FillChime(count, limit)?.Name ?? string.Empty);
        }

        Assert.Null(GameSounds.FillChime(0, limit));
        Assert.Null(GameSounds.FillChime(1, 0f));
    }

    private static float MaxStep(float[] s)
    {
        float most = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            most = MathF.Max(most, MathF.Abs(s[i] - s[i - 1]));
        }

        return most;
    }
}
