namespace PerlaStories.Platform;

/// <summary>Shapes of the synthesiser's oscillator.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,

    /// <summary>Soft, flute-like: odd harmonics falling fast.</summary>
    Triangle,

    /// <summary>Hollow, reedy (band-limited).</summary>
    Square,

    /// <summary>Bright, brassy (band-limited).</summary>
    Saw,

    /// <summary>White noise, shaped by the tone's filter.</summary>
    Noise,
}
