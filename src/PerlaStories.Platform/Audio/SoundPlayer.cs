namespace PerlaStories.Platform;

/// <summary>
/// Plays an engine's sound cues on a mixer from a bank: effects as they are raised, and the music the
/// game wants, crossfading from one loop to the next and cutting quickly into a sting. A loop heard
/// before comes back where it left off, entering at its next phrase (so a story that returns after the
/// arena goes on with its tune rather than starting it again); a sting ends that (the level is over, and
/// what follows starts afresh) and hands over to its quiet loop. Until the bank is there (it is rendered
/// while the game starts) effects are skipped and the music waits, starting once the bank arrives.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>Seconds one loop takes to fade into the next.</summary>
    public const float LoopCrossfade = 1.5f;

    /// <summary>Seconds the music takes to fade out under a sting.</summary>
    public const float StingFadeOut = 0.35f;

    /// <summary>Seconds the loop after a sting takes to fade in, under the sting's last ones.</summary>
    public const float ThenFadeIn = 2f;

    // Loops remembered at once (where each left off); more than the game has.
    private const int Remembered = 8;

    private readonly SoundCues cues;
    private readonly Action<SoundCue> onRaised;
    private readonly SoundCue?[] leftLoops = new SoundCue?[Remembered];
    private readonly int[] leftAt = new int[Remembered];
    private SoundBank? bank;
    private SoundCue? playing;

    /// <summary>Plays what <paramref name="cues"/> raises on <paramref name="mixer"/>.</summary>
    public SoundPlayer(SoundCues cues, AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(cues);
        ArgumentNullException.ThrowIfNull(mixer);
        this.cues = cues;
        Mixer = mixer;
        onRaised = OnRaised;
        cues.Raised += onRaised;
    }

    /// <summary>The mixer played on.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The rendered sounds; setting it starts the music the game wants by then.</summary>
    public SoundBank? Bank
    {
        get => bank;
        set
        {
            bank = value;
            if (bank != null && cues.Music != null)
            {
                ChangeMusic(cues.Music);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose() => cues.Raised -= onRaised;

    private void OnRaised(SoundCue cue)
    {
        if (bank == null)
        {
            return;
        }

        if (cue.IsMusic)
        {
            ChangeMusic(cue);
            return;
        }

        PcmBuffer? take = bank.Next(cue);
        if (take != null)
        {
            Mixer.Play(take, cue.Group, 1f, cue);
        }
    }

    private void ChangeMusic(SoundCue cue)
    {
        PcmBuffer? music = bank!.Next(cue);
        if (music == null)
        {
            return;
        }

        bool fromSting = playing is { Kind: SoundCueKind.Sting };
        float fadeOut = cue.Kind == SoundCueKind.Sting ? StingFadeOut : fromSting ? 0.6f : LoopCrossfade;
        float fadeIn = fromSting ? 1f : LoopCrossfade;

        // The loop playing goes quiet where its fade ends: that is where it will come back in.
        PcmBuffer? current = Mixer.Music;
        if (playing is { Kind: SoundCueKind.Loop } && current is { Loops: true })
        {
            Remember(playing, (Mixer.MusicPosition + (int)(fadeOut * Mixer.SampleRate)) % current.Samples.Length);
        }

        playing = cue;
        if (cue.Kind == SoundCueKind.Sting)
        {
            Array.Clear(leftLoops);
            Mixer.SetMusic(music, fadeOut, 0f, then: cue.Then != null ? bank.Next(cue.Then) : null, thenFadeIn: ThenFadeIn);
            return;
        }

        Mixer.SetMusic(music, fadeOut, fadeIn, EntryPoint(cue, music, fadeIn));
    }

    // Where a loop starts: its beginning the first time; after that its next phrase from where it left off,
    // the fade-in starting early enough that the phrase begins at full level.
    private int EntryPoint(SoundCue cue, PcmBuffer music, float fadeIn)
    {
        int slot = Array.IndexOf(leftLoops, cue);
        if (slot < 0)
        {
            return 0;
        }

        long left = leftAt[slot];
        long lead = (long)(fadeIn * Mixer.SampleRate);
        long phrase = music.PhraseSamples;
        long boundary = (left + lead + phrase - 1) / phrase * phrase;
        return (int)((boundary - lead) % music.Samples.Length);
    }

    private void Remember(SoundCue loop, int at)
    {
        int slot = Array.IndexOf(leftLoops, loop);
        if (slot < 0)
        {
            slot = Array.IndexOf(leftLoops, null);
        }

        if (slot < 0)
        {
            // Full: the oldest memory makes room.
            Array.Copy(leftLoops, 1, leftLoops, 0, Remembered - 1);
            Array.Copy(leftAt, 1, leftAt, 0, Remembered - 1);
            slot = Remembered - 1;
        }

        leftLoops[slot] = loop;
        leftAt[slot] = at;
    }
}
