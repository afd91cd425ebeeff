using PerlaStories.Desktop.Settings;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Audio;

/// <summary>
/// What a level sounds like, made without a window or a sound card: the level plays headless under the
/// autopilot in 1/60 s frames, its cues play on the game's own mixer at the default volumes, and each frame
/// mixes 1/60 s of sound, as the window's sound does. The same run always gives the same samples, so the
/// mix's loudness can be measured and tested.
/// </summary>
internal sealed class LevelMix
{
    private const float FrameSeconds = 1f / 60f;

    private LevelMix(float[] samples, int sampleRate, List<(double Time, SoundCue Cue)> music, double panelAt)
    {
        Samples = samples;
        SampleRate = sampleRate;
        Music = music;
        PanelAt = panelAt;
    }

    /// <summary>The mix, mono, full scale ±1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Each change of the music the game asked for, with its game time.</summary>
    public IReadOnlyList<(double Time, SoundCue Cue)> Music { get; }

    /// <summary>Game time the level's panel was shown (the end of the level).</summary>
    public double PanelAt { get; }

    /// <summary>
    /// Plays <paramref name="level"/> with <paramref name="plan"/> from <paramref name="seed"/> to its panel and on
    /// for <paramref name="afterPanel"/> seconds, mixing its sound from <paramref name="bank"/> (rendered here when not given;
    /// rewound first, so a bank used again gives the same mix).
    /// </summary>
    public static LevelMix Play(string level, string plan, ulong seed, double afterPanel = 6, SoundBank? bank = null)
    {
        if (!AutopilotPlan.TryParse(plan, out AutopilotPlan? parsed, out string error))
        {
            throw new ArgumentException(error, nameof(plan));
        }

        int rate = Synth.DefaultSampleRate;
        bank ??= GameSoundBank.Render(rate);
        bank.Rewind();
        int scene = level == GameScenes.DatingName ? GameScenes.Dating : GameScenes.Office;
        using var session = new GameSession(new GameOptions { StartScene = scene, Seed = seed, Autoplay = parsed });
        AudioMixer mixer = GameSoundBank.NewMixer(rate);
        mixer.MasterVolume = GameSettings.DefaultMasterVolume;
        mixer.EffectsVolume = GameSettings.DefaultEffectsVolume;
        mixer.MusicVolume = GameSettings.DefaultMusicVolume;
        mixer.Render(new float[rate / 10]); // the volumes settle, as they have by the time the window's bank is made
        using var player = new SoundPlayer(session.Engine.Sound, mixer) { Bank = bank };
        var music = new List<(double, SoundCue)>();
        if (session.Engine.Sound.Music != null)
        {
            music.Add((0, session.Engine.Sound.Music));
        }

        session.Engine.Sound.Raised += cue =>
        {
            if (cue.IsMusic)
            {
                music.Add((session.Engine.Time.Now, cue));
            }
        };

        // The game's frames are exactly 1/60 s, and so is each block of sound (735 samples at 44.1 kHz).
        int block = (int)Math.Round(rate * FrameSeconds);
        var samples = new List<float>(rate * 180);
        var frame = new float[block];
        double panelAt = double.NaN;
        const double longest = 900;
        while (session.Engine.Time.Now < longest)
        {
            session.Frame(FrameSeconds);
            mixer.Paused = session.Engine.Time.TimeScale == 0f;
            mixer.Render(frame);
            samples.AddRange(frame);
            if (session.PanelShown != null && double.IsNaN(panelAt))
            {
                panelAt = session.Engine.Time.Now;
            }

            if (!double.IsNaN(panelAt) && session.Engine.Time.Now >= panelAt + afterPanel)
            {
                break;
            }
        }

        return new LevelMix([.. samples], rate, music, panelAt);
    }

    /// <summary>
    /// The level's parts by the music playing: each stretch from one change of the music to the next (the
    /// last to the end of the mix), named by its music.
    /// </summary>
    public IReadOnlyList<(string Music, double From, double To)> Parts()
    {
        var parts = new List<(string, double, double)>();
        double end = Samples.Length / (double)SampleRate;
        for (int i = 0; i < Music.Count; i++)
        {
            double to = i + 1 < Music.Count ? Music[i + 1].Time : end;
            parts.Add((Music[i].Cue.Name, Music[i].Time, to));
        }

        return parts;
    }

    /// <summary>The mix measured as it plays on two speakers.</summary>
    public LoudnessMeter Measure()
    {
        var meter = new LoudnessMeter(SampleRate);
        meter.Add(Samples);
        return meter;
    }

    /// <summary>Writes the mix to <paramref name="path"/> as a 16-bit mono WAV file.</summary>
    public void WriteWav(string path)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        int bytes = Samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + bytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(bytes);
        foreach (float s in Samples)
        {
            writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }
    }
}
