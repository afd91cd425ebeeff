namespace PerlaStories.Platform;

/// <summary>
/// Plays an engine's sound cues on a mixer from a bank: effects as they are raised, and the music the
/// game wants, crossfading from one loop to the next and cutting quickly into a sting. Until the bank
/// is there (it is rendered while the game starts) effects are skipped and the music waits, starting
/// once the bank arrives.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>Seconds one loop takes to fade into the next.</summary>
    public const float LoopCrossfade = 1.5f;

    /// <summary>Seconds the music takes to fade out under a sting.</summary>
    public const float StingFadeOut = 0.35f;

    private readonly SoundCues cues;
    private readonly Action<SoundCue> onRaised;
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
            Mixer.Play(take, cue.Group);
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
        playing = cue;
        if (cue.Kind == SoundCueKind.Sting)
        {
            Mixer.SetMusic(music, StingFadeOut, 0f);
        }
        else
        {
            Mixer.SetMusic(music, fromSting ? 0.6f : LoopCrossfade, fromSting ? 1f : LoopCrossfade);
        }
    }
}
