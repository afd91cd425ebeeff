namespace PerlaStories.Platform;

/// <summary>
/// A soft feedback echo: each repeat <see cref="Delay"/> seconds later, <see cref="Feedback"/> as loud
/// and a little darker than the one before, mixed in at <see cref="Mix"/>. Gives the music a room.
/// </summary>
public readonly record struct Echo(float Delay, float Feedback, float Mix, float Damping = 2800f)
{
    /// <summary>
    /// Applies the echo to <paramref name="mix"/> in place. A <paramref name="loop"/> is treated as played
    /// round and round, so the echoes of its end sound at its start and it still joins without a seam.
    /// </summary>
    public void Apply(Span<float> mix, int sampleRate, bool loop)
    {
        int delay = Math.Max(1, (int)(Delay * sampleRate));
        float feedback = Math.Clamp(Feedback, 0f, 0.9f);
        int n = mix.Length;

        // A loop runs twice so the echo line is in its steady state during the second pass, which is kept;
        // the echo is added in place on the last pass (the line holds what went in, so nothing is heard twice).
        int passes = loop ? 2 : 1;
        var line = new float[delay];
        Biquad tone = Biquad.LowPass(Damping, 0.707f, sampleRate);
        float wet = Mix;
        int head = 0;
        for (int pass = 0; pass < passes; pass++)
        {
            bool keep = pass == passes - 1;
            for (int i = 0; i < n; i++)
            {
                float delayed = line[head];
                float dry = mix[i];
                line[head] = dry + (tone.Process(delayed) * feedback);
                head = head + 1 == delay ? 0 : head + 1;
                if (keep)
                {
                    mix[i] = dry + (delayed * wet);
                }
            }
        }
    }
}
