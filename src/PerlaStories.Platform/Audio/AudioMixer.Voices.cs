/*
 * Adds effect voices and music slots to their buses block by block, before RenderBlock applies
 * compression, volumes and limiting. A voice or slot that has run out is reset to default, and its
 * null Sound marks it free for Play and SetMusic. SamplesToHandOver bounds the block before
 * mixing, and HandOver checks the advanced position after it. Join runs from Play and raises a
 * running voice's gain, which MixVoice then glides to.
 */
namespace PerlaStories.Platform;

// The mixer's inner work for each block: a voice into its bus, same-sound onsets joined, and the music's
// hand-over from one piece to the next.
public sealed partial class AudioMixer
{
    private static void MixVoice(ref Voice voice, Span<float> bus)
    {
        PcmBuffer? sound = voice.Sound;
        if (sound == null)
        {
            return;
        }

        short[] samples = sound.Samples;
        int position = voice.Position;
        float fade = voice.Fade;
        float step = voice.FadeStep;
        float gain = voice.Gain * PcmBuffer.Step;
        int i = 0;
        if (voice.Glide > 0)
        {
            // The local gain already includes the sample scale, so the glide step needs it too;
            // the scale is divided out again when the gain is stored.
            float glideStep = voice.GlideStep * PcmBuffer.Step;
            for (; i < bus.Length && position < samples.Length && fade > 0f && voice.Glide > 0; i++, voice.Glide--)
            {
                bus[i] += samples[position++] * gain * fade;
                fade += step;
                gain += glideStep;
            }

            voice.Gain = gain / PcmBuffer.Step;
        }

        for (; i < bus.Length && position < samples.Length && fade > 0f; i++)
        {
            bus[i] += samples[position++] * gain * fade;
            fade += step;
        }

        if (position >= samples.Length || fade <= 0f)
        {
            voice = default;
            return;
        }

        voice.Position = position;
        voice.Fade = fade;
    }

    // A new onset of `source`: joins the effect of that source begun less than MergeSeconds ago, if any.
    private bool Join(object source)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice voice = ref voices[i];
            // Onsets that follow each other closely join one effect, until it is a few merges old.
            if (voice.Sound == null || voice.FadeStep != 0f || voice.Position - voice.LastOnset > mergeSamples
                || voice.Position > MergeChain * mergeSamples || !ReferenceEquals(voice.Source, source))
            {
                continue;
            }

            // Moving the onset extends the window, while the limit on Position ends the chain:
            // with mergeSamples at 1440, onsets every 1400 samples join up to 5600, but the one at
            // 7000 is past 5760 and gets its own voice.
            voice.LastOnset = voice.Position;
            // Taking the larger of Gain and Target lets a join during a glide build on the level
            // being approached. From a base gain of 1, joins give 1.0593, about 1.122, then the
            // cap of 1.1885.
            float target = MathF.Min(voice.BaseGain * MergeMost, MathF.Max(voice.Gain, voice.Target) * MergeStep);
            voice.Target = target;
            if (voice.Position == 0)
            {
                // Not heard yet: it simply starts louder.
                voice.Gain = target;
                voice.Glide = 0;
            }
            else
            {
                voice.Glide = MergeGlide;
                voice.GlideStep = (target - voice.Gain) / MergeGlide;
            }

            return true;
        }

        return false;
    }

    private int SamplesToHandOver()
    {
        if (musicSlot < 0 || slots[musicSlot].Then == null || Paused)
        {
            return int.MaxValue;
        }

        // At least 1, so Render still advances when the position has already reached ThenAt.
        return Math.Max(1, slots[musicSlot].ThenAt - slots[musicSlot].Position);
    }

    // A piece played once hands over to the loop that follows it as its last seconds play.
    private void HandOver()
    {
        if (musicSlot < 0)
        {
            return;
        }

        ref MusicSlot current = ref slots[musicSlot];
        if (current.Then == null || current.Position < current.ThenAt || current.Step < 0f)
        {
            return;
        }

        PcmBuffer then = current.Then;
        float fadeIn = current.ThenFadeIn;
        // The ending piece keeps its slot and gain and plays out under the loop's fade-in.
        current.Then = null;
        int use = 1 - musicSlot;
        slots[use] = new MusicSlot
        {
            Sound = then,
            Gain = fadeIn <= 0f ? 1f : 0f,
            Step = fadeIn <= 0f ? 0f : 1f / (fadeIn * SampleRate),
        };
        musicSlot = use;
    }

    private void MixMusic(ref MusicSlot slot, int index, Span<float> bus)
    {
        PcmBuffer? sound = slot.Sound;
        if (sound == null)
        {
            return;
        }

        short[] samples = sound.Samples;
        int position = slot.Position;
        float gain = slot.Gain;
        float step = slot.Step;
        const float scale = PcmBuffer.Step;
        for (int i = 0; i < bus.Length; i++)
        {
            if (position >= samples.Length)
            {
                if (!sound.Loops)
                {
                    // Zero gain sends a finished piece to the release below.
                    gain = 0f;
                    break;
                }

                position = 0;
            }

            bus[i] += samples[position++] * scale * gain;
            if (step != 0f)
            {
                gain += step;
                if (gain >= 1f)
                {
                    gain = 1f;
                    step = 0f;
                }
                else if (gain <= 0f)
                {
                    gain = 0f;
                    break;
                }
            }
        }

        // A fade-in also starts at zero, but its first step has lifted it above zero by now.
        if (gain <= 0f)
        {
            slot = default;
            // A piece that has been replaced ends without clearing the index of its successor.
            if (musicSlot == index)
            {
                musicSlot = -1;
            }

            return;
        }

        slot.Position = position;
        slot.Gain = gain;
        slot.Step = step;
    }
}
