using System.Diagnostics;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The game's sound: how long making every effect and piece of music takes on the workers (done once,
/// after the window's first frame), how much memory the samples take, and the cost of a frame's sound
/// work in busy play: cues raised as often as a crowd raises them, the music changing, and a frame of
/// samples mixed, with the allocations it makes (none).
/// </summary>
public static class SoundBench
{
    public static void Run(ResultTable table)
    {
        GameSoundBank.Render(Synth.DefaultSampleRate);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        SoundBank bank = GameSoundBank.Render(Synth.DefaultSampleRate);
        double renderMs = watch.Elapsed.TotalMilliseconds;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        long samples = 0; // bytes
        foreach (SoundCue cue in bank.Cues)
        {
            foreach (PcmBuffer take in bank.TakesOf(cue)!)
            {
                samples += take.Bytes;
            }
        }

        table.Add("sound bank: every cue rendered (on the workers)", "wall time", $"{renderMs:0} ms", "after the first frame");
        table.Add("sound bank: every cue rendered (on the workers)", "allocated while rendering", $"{allocated / 1048576.0:0.0} MiB", "kept and passing");
        table.Add("sound bank: every cue rendered (on the workers)", "samples kept", $"{samples / 1048576.0:0.00} MiB");

        using var host = new HeadlessHost();
        var mixer = new AudioMixer(Synth.DefaultSampleRate);
        using var player = new SoundPlayer(host.Engine.Sound, mixer) { Bank = bank };
        var block = new float[Synth.DefaultSampleRate / 60];
        SoundCues cues = host.Engine.Sound;
        long frame = 0;
        void Step()
        {
            long i = frame++;
            host.Step();
            if (i % 6 == 0)
            {
                cues.Play(GameSounds.Pop);
            }

            if (i % 9 == 0)
            {
                cues.Play(GameSounds.Clink);
            }

            if (i % 5 == 0)
            {
                cues.Play(GameSounds.Blip);
            }

            if (i % 40 == 0)
            {
                cues.Play(GameSounds.ChimeFull);
            }

            if (i % 600 == 0)
            {
                cues.Play(i % 1200 == 0 ? GameSounds.ArenaMusic : GameSounds.DatingMusic);
            }

            mixer.Render(block);
        }

        FrameStats stats = FrameStats.Measure(Step, warmup: 3000, frames: 6000);
        table.Add("sound frame: cues raised and 1/60 s mixed", "mean / p99", $"{stats.MeanMicros:0} / {stats.Percentile(99):0} µs");
        table.Add("sound frame: cues raised and 1/60 s mixed", "allocated per frame", $"{stats.BytesPerFrame:0.##} B", "0 B");
    }
}
