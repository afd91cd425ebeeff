/*
 * Measures the game's sound as a player would hear it: the loudness of whole levels, the pace and
 * pitch of the speakers' voices, and whether a run repeats exactly. Loudness tests mix a level
 * through LevelMix and read it with LoudnessMeter. Pace tests instead run a GameSession on
 * autopilot through Trace and pick the sound lines out of its text, so they depend on the format
 * of the trace.
 */
using PerlaStories.Desktop;
using PerlaStories.Desktop.Audio;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Audio;

public sealed class LevelSoundTests
{
    /// <summary>
    /// Static and lazy, because xUnit makes a new instance of the class for each test case: the
    /// bank is rendered on first use and then shared by the mixes.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(() => GameSoundBank.Render(Synth.DefaultSampleRate));

    // Whole levels mixed as the window mixes them, at the default volumes, measured as a recording of two
    // speakers is: about −18 LUFS, true peaks at or under −1 dBTP, no moment far louder than the rest, and
    // the story and the arena each near the level's loudness, each with its own music.
    [Theory]
    [InlineData("office", "happy,happy,happy", 7, "music_office")]
    [InlineData("office", "angry,timeout,happy", 3, "music_office")]
    [InlineData("dating", "happy,angry", 1, "music_dating")]
    [InlineData("dating", "timeout,happy", 2, "music_dating")]
    public void A_level_plays_at_about_minus_18_LUFS_with_its_peaks_under_minus_1_dBTP(string level, string plan, int seed, string story)
    {
        LevelMix mix = LevelMix.Play(level, plan, (ulong)seed, bank: Bank.Value);
        LoudnessMeter meter = mix.Measure();
        Assert.InRange(meter.Integrated, -20.0, -16.0);
        Assert.True(meter.TruePeakDb <= -1.0, $"true peak {meter.TruePeakDb:0.00} dBTP");
        Assert.True(meter.MaxMomentary <= meter.Integrated + 8, $"loudest 400 ms {meter.MaxMomentary:0.0} LUFS against {meter.Integrated:0.0}");

        // Stretches shorter than three seconds are left out of the per-part loudness bands; the
        // whole-level measurements above still include them.
        var parts = mix.Parts().Where(p => p.To - p.From >= 3).ToList();
        Assert.Contains(parts, p => p.Music == "music_arena");
        foreach ((string music, double from, double to) in parts)
        {
            if (music is "fanfare" or "trombone")
            {
                // The sting, then the quiet loop under the panel: well below the level, but heard.
                Assert.InRange(meter.IntegratedBetween(from, to), -30.0, -19.0);
                continue;
            }

            // Outside the end panel, a level may play its own story music or the arena's, so the
            // dating tune turning up in the office fails here.
            Assert.True(music == story || music == "music_arena", $"{music} plays in the {level} level");
            Assert.InRange(meter.IntegratedBetween(from, to), -21.0, -15.5);
        }
    }

    [Fact]
    public void The_same_run_mixes_to_the_same_samples()
    {
        LevelMix first = LevelMix.Play("dating", "angry,angry", 4, afterPanel: 1, bank: Bank.Value);
        LevelMix second = LevelMix.Play("dating", "angry,angry", 4, afterPanel: 1, bank: Bank.Value);
        Assert.Equal(first.Samples.Length, second.Samples.Length);
        // Exact equality with no tolerance: a random choice in the mix that did not come from the
        // seed would show up as a differing sample.
        Assert.True(first.Samples.AsSpan().SequenceEqual(second.Samples), "the two mixes differ");
    }

    // Each speaker types in their own voice, a low voice slower than a high one, and every voice more
    // sparingly than a blip a frame: the line's speaker decides the voice from its first blip on.
    [Theory]
    [InlineData("dating", "happy,angry", "You came! I was starting to worry about you.", "blip_perla", 0.12)]
    [InlineData("dating", "happy,angry", "Sorry, Perla. The traffic was crazy tonight.", "blip_boyfriend", 0.14)]
    [InlineData("office", "happy,happy,happy", "You missed three deadlines last month.", "blip_boss", 0.17)]
    [InlineData("office", "happy,happy,happy", "Oh!! Did you get a new car", "blip_perla", 0.12)]
    public void A_line_types_in_its_speakers_voice_at_its_pace(string level, string plan, string line, string voice, double interval)
    {
        List<string> trace = Trace(level, plan, 1);
        // The match is on the end of the trace line because the time stands in front of the text.
        int start = trace.FindIndex(l => l.EndsWith($"text _DailugeText \"{line}\"", StringComparison.Ordinal));
        Assert.True(start >= 0, $"'{line}' is typed");
        var blips = new List<(double Time, string Cue)>();
        // The next dialogue text ends the search, so blips of the following line are not counted
        // for this speaker.
        for (int i = start + 1; i < trace.Count && !trace[i].Contains("text _DailugeText", StringComparison.Ordinal); i++)
        {
            string[] words = trace[i].Split(' ');
            // Takes trace lines of exactly three words: time, "sound", cue. The time has two
            // leading characters, which are cut off before it is parsed.
            if (words is [_, "sound", var cue] && cue.StartsWith("blip", StringComparison.Ordinal))
            {
                blips.Add((double.Parse(words[0][2..], System.Globalization.CultureInfo.InvariantCulture), cue));
            }
        }

        // The upper bound is the number of blips that fit in 1.05 seconds at this pace, plus the
        // first one. At 0.12 s that is 1 + 8 = 9; at 0.17 s it is 1 + 6 = 7.
        Assert.InRange(blips.Count, 3, 1 + (int)(1.05 / interval));
        Assert.All(blips, b => Assert.Equal(voice, b.Cue));
        // Zipping the list with itself shifted by one gives each pair of neighbours; the
        // millisecond of slack allows for rounding in the times.
        Assert.All(blips.Zip(blips.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time >= interval - 0.001, $"{pair.Second.Time - pair.First.Time:0.000} s between blips"));
    }

    [Fact]
    public void The_voices_sit_apart_in_pitch_perla_above_the_boyfriend_above_the_boss_and_are_equally_loud()
    {
        (double Low, double High) Range(SoundCue cue)
        {
            // An effect renders to several takes, and the voice's range runs from its lowest take
            // to its highest.
            double[] pitches = [.. SoundRecipes.RenderEffect(cue, Synth.DefaultSampleRate).Select(Pitch)];
            return (pitches.Min(), pitches.Max());
        }

        (double perlaLow, double perlaHigh) = Range(GameSounds.PerlaBlip);
        (double boyLow, double boyHigh) = Range(GameSounds.BoyfriendBlip);
        (double bossLow, double bossHigh) = Range(GameSounds.BossBlip);
        // The ranges must not even touch: the boss's highest take lies below the boyfriend's
        // lowest, and his highest below Perla's lowest.
        Assert.True(bossHigh < boyLow && boyHigh < perlaLow, $"boss {bossLow:0}–{bossHigh:0} Hz, boyfriend {boyLow:0}–{boyHigh:0}, Perla {perlaLow:0}–{perlaHigh:0}");
        Assert.True(perlaHigh / perlaLow > 1.3 && boyHigh / boyLow > 1.3 && bossHigh / bossLow > 1.3, "each voice has a range of pitches");

        foreach (SoundCue cue in new[] { GameSounds.PerlaBlip, GameSounds.BoyfriendBlip, GameSounds.BossBlip })
        {
            foreach (PcmBuffer take in SoundRecipes.RenderEffect(cue, Synth.DefaultSampleRate))
            {
                var meter = new LoudnessMeter(take.SampleRate);
                meter.Add(take.ToFloats());
                // A blip is short beside the 400 ms window of momentary loudness, so silence is
                // added after it to give the meter full windows to measure.
                meter.Add(new float[take.SampleRate]);
                Assert.Equal(SoundRecipes.BlipLufs, meter.MaxMomentary, 0.3);
            }
        }
    }

    [Fact]
    public void A_level_blips_less_than_once_a_frame_of_typing_would()
    {
        // Before the voices, a level like this one blipped 107 times; now each voice's pace thins it.
        int blips = Trace("office", "happy,happy,happy", 7).Count(l => l.Contains(" sound blip", StringComparison.Ordinal));
        Assert.InRange(blips, 30, 75);
    }

    // The fundamental of a short tone: upward zero crossings over its loud stretch, first to last.
    private static double Pitch(PcmBuffer take)
    {
        float[] s = take.ToFloats();
        // Samples under 30% of the peak at either end are skipped, since a faint attack or tail
        // could add crossings that are not part of the tone.
        int from = Array.FindIndex(s, x => MathF.Abs(x) > 0.3f * take.Peak);
        int to = Array.FindLastIndex(s, x => MathF.Abs(x) > 0.3f * take.Peak);
        int crossings = 0;
        int first = -1;
        int last = -1;
        for (int i = from + 1; i <= to; i++)
        {
            // Only the step from negative to non-negative counts, which gives one crossing per
            // period even when a sample is exactly zero.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                first = first < 0 ? i : first;
                last = i;
                crossings++;
            }
        }

        // N crossings enclose N - 1 periods. For example, 11 crossings spread over 2400 samples at
        // 48000 Hz are 10 periods in 0.05 s, so 200 Hz. The tone needs at least two crossings for
        // this to give a number.
        return (crossings - 1) / ((last - first) / (double)take.SampleRate);
    }

    private static List<string> Trace(string level, string plan, ulong seed)
    {
        var lines = new List<string>();
        // A name other than the dating level's falls through to the office.
        int scene = level == GameScenes.DatingName ? GameScenes.Dating : GameScenes.Office;
        using var session = new GameSession(new GameOptions { StartScene = scene, Seed = seed, Autoplay = AutopilotPlan.Parse(plan), Trace = true }, lines.Add);
        // Runs in fixed steps of a sixtieth of a second until the end panel shows. The limit of
        // 300 seconds of game time stops a run that never gets there.
        while (session.PanelShown == null && session.Engine.Time.Now < 300)
        {
            session.Frame(1f / 60f);
        }

        return lines;
    }
}
