using System.Globalization;
using PerlaStories.Desktop.Audio;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// How loud the game plays: a whole level mixed offline exactly as the window mixes it (office
/// happy,happy,happy, seed 7, at the default volumes), measured as EBU R128 measures a recording of two
/// speakers: integrated loudness, true peak, the loudest 400 ms, and each stretch of story, arena and
/// panel; then a crowd's stack of clinks against one. <c>loudness FILE.wav</c> also writes the mix.
/// </summary>
public static class LoudnessBench
{
    /// <summary>Integrated loudness wanted, LUFS, and how far from it a level may be.</summary>
    public const double Target = -18;
    public const double Tolerance = 2;

    /// <summary>The highest true peak allowed, dBTP.</summary>
    public const double MostTruePeak = -1;

    public static void Run(ResultTable table)
    {
        string[] args = Environment.GetCommandLineArgs();
        int at = Array.FindIndex(args, a => a.StartsWith("loudness", StringComparison.OrdinalIgnoreCase));
        string? wav = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;

        SoundBank bank = GameSoundBank.Render(Synth.DefaultSampleRate);
        LevelMix mix = LevelMix.Play("office", "happy,happy,happy", 7, bank: bank);
        LoudnessMeter meter = mix.Measure();
        const string Name = "office happy,happy,happy seed 7, mixed offline";
        table.Add(Name, "integrated", $"{meter.Integrated:0.0} LUFS", $"{Target:0} ± {Tolerance:0}");
        table.Add(Name, "true peak", $"{meter.TruePeakDb:0.0} dBTP", $"≤ {MostTruePeak:0}");
        table.Add(Name, "loudest momentary (400 ms)", $"{meter.MaxMomentary:0.0} LUFS at {meter.MaxMomentaryAt:0.0} s");
        foreach ((string music, double from, double to) in mix.Parts())
        {
            table.Add(Name, $"{music} {from:0.0}–{to:0.0} s", $"{meter.IntegratedBetween(from, to):0.0} LUFS");
        }

        (double one, double onePeak) = Stack(GameSounds.Clink, 1, 0);
        (double five, double fivePeak) = Stack(GameSounds.Clink, 5, 0);
        (double spread, double spreadPeak) = Stack(GameSounds.Clink, 5, 1);
        table.Add("clinks: five in one frame against one", "loudest 400 ms / peak", $"{five - one:+0.0;-0.0} / {fivePeak - onePeak:+0.0;-0.0} dB", "≤ 2 dB");
        table.Add("clinks: five a frame apart against one", "loudest 400 ms / peak", $"{spread - one:+0.0;-0.0} / {spreadPeak - onePeak:+0.0;-0.0} dB", "≤ 2 dB");
        table.Add("clinks: one alone", "loudest 400 ms / peak", $"{one:0.0} LUFS / {onePeak:0.0} dBFS");
        foreach (SoundCue cue in GameSounds.All)
        {
            PcmBuffer take = bank.TakesOf(cue)![0];
            double alone = cue.IsMusic ? LoudnessMeter.Measure(take.ToFloats(), take.SampleRate) : Stack(cue, 1, 0).Loudness;
            table.Add("each cue at the default volumes", cue.Name, $"{take.Seconds:0.00} s, {alone:0.0} LUFS", cue.IsMusic ? "on its own, full volume" : "loudest 400 ms");
        }

        table.Add("sound bank: every cue's samples", "bytes", $"{bank.Bytes / 1048576.0:0.00} MiB");

        if (wav != null)
        {
            mix.WriteWav(wav);
            table.Add(Name, "written", wav);
        }

        if (Math.Abs(meter.Integrated - Target) > Tolerance || meter.TruePeakDb > MostTruePeak)
        {
            throw new BenchFailedException(string.Create(CultureInfo.InvariantCulture, $"the level measures {meter.Integrated:0.0} LUFS, {meter.TruePeakDb:0.0} dBTP"));
        }
    }

    // The loudest 400 ms and the loudest sample (dB) of `count` onsets of `cue`, `frames` frames apart, at the
    // default volumes over silence.
    private static (double Loudness, double Peak) Stack(SoundCue cue, int count, int frames)
    {
        var bank = new SoundBank();
        bank.Add(cue, SoundRecipes.RenderEffect(cue, Synth.DefaultSampleRate));
        AudioMixer mixer = GameSoundBank.NewMixer(Synth.DefaultSampleRate);
        mixer.MasterVolume = PerlaStories.Desktop.Settings.GameSettings.DefaultMasterVolume;
        mixer.EffectsVolume = PerlaStories.Desktop.Settings.GameSettings.DefaultEffectsVolume;
        mixer.Render(new float[Synth.DefaultSampleRate / 10]); // the volumes settle
        var cues = new SoundCues();
        using var player = new SoundPlayer(cues, mixer) { Bank = bank };
        var samples = new float[Synth.DefaultSampleRate * 2];
        int frame = Synth.DefaultSampleRate / 60;
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            cues.Play(cue);
            if (frames > 0)
            {
                mixer.Render(samples.AsSpan(at, frame * frames));
                at += frame * frames;
            }
        }

        mixer.Render(samples.AsSpan(at));
        var meter = new LoudnessMeter(Synth.DefaultSampleRate);
        meter.Add(samples);
        return (meter.MaxMomentary, LoudnessMeter.Decibels(PcmBuffer.PeakOf(samples)));
    }
}
