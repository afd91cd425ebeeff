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
        { "blip_perla", 0.02f, 0.1f },
        { "blip_boyfriend", 0.02f, 0.1f },
        { "blip_boss", 0.02f, 0.1f },
        { "click", 0.02f, 0.1f },
        { "fanfare", 2f, 5f },
        { "trombone", 2f, 5f },
        { "music_dating", 15f, 40f },
        { "music_office", 15f, 40f },
        { "music_arena", 15f, 40f },
        { "music_completed", 4f, 12f },
        { "music_failed", 4f, 12f },
    };

    // How loud each piece of music is on its own at full volume, LUFS: the stories and the arena near each
    // other, the arena a little livelier, the loops under the panels far below.
    public static TheoryData<string, float> MusicLoudness => new()
    {
        { "music_dating", GameMusic.StoryLufs },
        { "music_office", GameMusic.StoryLufs },
        { "music_arena", GameMusic.ArenaLufs },
        { "music_completed", GameMusic.PanelLoopLufs },
        { "music_failed", GameMusic.PanelLoopLufs },
        { "fanfare", GameMusic.StingLufs },
        { "trombone", GameMusic.StingLufs },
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
            float[] s = take.ToFloats();
            Assert.Equal(Rate, take.SampleRate);
            Assert.InRange(take.Seconds, shortest, longest);
            Assert.InRange(take.Peak, 0.02f, 0.98f);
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

    [Theory]
    [MemberData(nameof(MusicLoudness))]
    public void Each_piece_of_music_is_as_loud_as_it_is_meant_to_be_and_each_loop_comes_in_phrases(string name, float lufs)
    {
        PcmBuffer music = GameMusic.Render(GameSounds.All.Single(c => c.Name == name), Rate);
        Assert.Equal(lufs, LoudnessMeter.Measure(music.ToFloats(), Rate), 0.2);
        Assert.True(TruePeak.Of(music.ToFloats()) <= 0.99f);
        if (music.Loops && name is "music_dating" or "music_office" or "music_arena")
        {
            // Several phrases, a whole number of them to the loop (within a sample each), each a bar or two.
            int phrases = music.Samples.Length / music.PhraseSamples;
            Assert.InRange(phrases, 3, 6);
            Assert.InRange(music.Samples.Length - (phrases * music.PhraseSamples), 0, phrases);
            Assert.InRange(music.PhraseSamples / (float)Rate, 4f, 9f);
        }
    }

    [Fact]
    public void Each_level_has_its_own_story_theme_the_loading_screen_plays_the_first_and_each_sting_hands_over_to_a_quiet_loop()
    {
        Assert.Same(GameSounds.DatingMusic, GameSounds.StoryMusicOf("dating"));
        Assert.Same(GameSounds.OfficeMusic, GameSounds.StoryMusicOf("office"));
        Assert.Same(GameSounds.DatingMusic, GameSounds.StoryMusicOf("startup"));
        Assert.Same(GameSounds.CompletedLoop, GameSounds.Fanfare.Then);
        Assert.Same(GameSounds.FailedLoop, GameSounds.Trombone.Then);

    }

    [Fact]
    public void The_whole_bank_takes_no_more_memory_than_the_three_pieces_of_music_did_as_floats()
    {
        // 9.1 MiB held the game's sounds as floats with one story theme; with a theme a level, an arena
        // piece of its own and the panels' loops, 16-bit samples keep it below that.
        SoundBank bank = GameSoundBank.Render(Rate);
        Assert.InRange(bank.Bytes, 4L << 20, (long)(9.1 * (1 << 20)));
    }

    [Fact]
    public void Rendering_is_the_same_every_time()
    {
        Assert.Equal(SoundRecipes.RenderEffect(GameSounds.Coins, Rate)[0].Samples, SoundRecipes.RenderEffect(GameSounds.Coins, Rate)[0].Samples);
    }

    [Fact]
    public void Sounds_mixed_one_after_another_in_a_lent_scratch_are_the_same_as_each_mixed_in_a_new_buffer()
    {
        var scratch = new MixScratch();
        PcmBuffer arena, coins, office, fanfare;
        using (MixScratch.Lend(scratch))
        {
            arena = GameMusic.Render(GameSounds.ArenaMusic, Rate);
            coins = SoundRecipes.RenderEffect(GameSounds.Coins, Rate)[0];
            office = GameMusic.Render(GameSounds.OfficeMusic, Rate);
            fanfare = GameMusic.Render(GameSounds.Fanfare, Rate);
        }

        // The scratch grew to the longest sound; the shorter ones after it were mixed in what it left there.
        Assert.Equal(arena.Samples.Length, scratch.Capacity);
        Assert.Equal(GameMusic.Render(GameSounds.ArenaMusic, Rate).Samples, arena.Samples);
        Assert.Equal(SoundRecipes.RenderEffect(GameSounds.Coins, Rate)[0].Samples, coins.Samples);
        Assert.Equal(GameMusic.Render(GameSounds.OfficeMusic, Rate).Samples, office.Samples);
        Assert.Equal(GameMusic.Render(GameSounds.Fanfare, Rate).Samples, fanfare.Samples);
        Assert.Equal(0, new MixScratch().Capacity);
    }

    [Fact]
    public void The_bank_made_on_a_few_workers_holds_for_each_cue_the_takes_it_renders_alone()
    {
        SoundBank bank = GameSoundBank.Render(Rate);
        foreach (SoundCue cue in GameSounds.All)
        {
            PcmBuffer[] alone = cue.IsMusic ? [GameMusic.Render(cue, Rate)] : SoundRecipes.RenderEffect(cue, Rate);
            IReadOnlyList<PcmBuffer> held = bank.TakesOf(cue)!;
            Assert.Equal(alone.Length, held.Count);
            for (int t = 0; t < alone.Length; t++)
            {
                Assert.Equal(alone[t].Samples, held[t].Samples);
                Assert.Equal(alone[t].PhraseSamples, held[t].PhraseSamples);
            }
        }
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
