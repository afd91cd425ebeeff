using System.Globalization;
using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using PerlaStories.Tests.EndToEnd;

namespace PerlaStories.Tests.sound;

/// <summary>The cues of whole office playthroughs against the events the trace shows: which, when and how often.</summary>
public sealed class SoundTimelineTests
{
    public static TheoryData<string, string[]> Plays => new()
    {
        { "happy,happy,happy", ["music_office", "music_arena", "music_office", "music_arena", "music_office", "music_arena", "music_office", "fanfare"] },
        { "happy,timeout", ["music_office", "music_arena", "music_office", "music_arena", "trombone"] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_cues_of_an_office_playthrough_match_its_events(string plan, string[] music)
    {
        using GameRun run = GameRun.Start(GameScenes.Office, plan);
        int sparkles = CountBarSparkles(run);
        List<(double T, string What)> trace = run.Trace.Select(Parse).ToList();
        List<(double T, string What)> sounds = trace.Where(e => e.What.StartsWith("sound ", StringComparison.Ordinal)).Select(e => (e.T, e.What[6..])).ToList();

        // Music: the story's loop from the scene's start, the arena's at every hand-over, the sting with the panel.
        Assert.Equal(music, sounds.Where(s => s.What.StartsWith("music", StringComparison.Ordinal) || s.What is "fanfare" or "trombone").Select(s => s.What));
        Assert.Equal(At(trace, "scene 2 office"), At(sounds, "music_office").Take(1));
        Assert.Equal(At(trace, "log \"PrintOnEnable: script was enabled\"").Distinct(), At(sounds, "music_arena"));
        Assert.Equal(At(trace, "panel level_completed").Concat(At(trace, "panel level_failed")), At(sounds, "fanfare").Concat(At(sounds, "trombone")));

        // The countdown ticks with each number and bursts with GO; the clock's last seconds tick too, down to 0.
        Assert.Equal(
            trace.Where(e => e.What is "text DisplayCountDown \"3\"" or "text DisplayCountDown \"2\"" or "text DisplayCountDown \"1\""
                or "text countDownText \"3\"" or "text countDownText \"2\"" or "text countDownText \"1\"" or "text countDownText \"0\"").Select(e => e.T),
            At(sounds, "tick"));
        Assert.Equal(At(trace, "text DisplayCountDown \"GO\""), At(sounds, "go"));
        Assert.Equal(plan.Contains("timeout", StringComparison.Ordinal), trace.Any(e => e.What == "text countDownText \"1\""));

        // Shop: coins with every payment (the money going down), clicks with every button, no refusal.
        Assert.Equal(MoneyDrops(trace), At(sounds, "coins"));
        var buttons = new List<Button>();
        run.Engine.ActiveScene.FindAll(buttons);
        Assert.Equal(buttons.Sum(b => b.ClickCount), At(sounds, "click").Count());
        Assert.Empty(At(sounds, "buzz"));

        // Arena: a pop with every emoji counted onto a carrier, a clink with every one dropped into a bar.
        Assert.Equal(IndicatorRises(trace), At(sounds, "pop"));
        Assert.Equal(sparkles, At(sounds, "clink").Count());

        // Each stage won fills bar A through its quarters, chiming once for each emoji that passes one, in order
        // (with a goal under four emojis, one emoji passes two quarters: the chime of the higher one sounds).
        int won = plan.Split(',').Count(w => w == "happy");
        float goal = LevelTuning.Office.MaxLimited;
        string[] expected = [.. new[] { goal, 2f * goal, 6f * goal }.Take(won).SelectMany(QuarterChimes)];
        string[] chimes = sounds.Where(s => s.What.StartsWith("chime", StringComparison.Ordinal)).Select(s => s.What).ToArray();
        Assert.Equal(expected, chimes.Take(expected.Length));

        // Blips (in the speaker's voice) only while a line types (a reveal lasts at most a second), several per
        // line, never closer than the quickest voice's pace.
        double[] lines = trace.Where(e => e.What.StartsWith("text _DailugeText \"", StringComparison.Ordinal) && e.What.Length > 30).Select(e => e.T).ToArray();
        double[] blips = sounds.Where(s => s.What.StartsWith("blip", StringComparison.Ordinal)).Select(s => s.T).ToArray();
        Assert.All(blips, b => Assert.Contains(lines, l => b >= l - 1e-6 && b <= l + 1.05));
        Assert.All(lines, l => Assert.True(blips.Count(b => b >= l - 1e-6 && b <= l + 1.05) >= 3, $"the line at {l} typed with fewer than 3 blips"));
        Assert.All(blips.Zip(blips.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.119, $"blips at {pair.First} and {pair.Second}"));
    }

    [Fact]
    public void A_purchase_the_money_cannot_pay_for_buzzes_after_its_click()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, plan: null);
        run.Until(() => run.Engine.ActiveScene.FindFirst<Enviroment2Controller>() is { iteamPanel.ActiveSelf: true, totalPrice: 600 }, 40, "the office shop");
        run.Trace.Clear();

        // 600 pays for carriers at 150 and 225; the third, at 337, is too dear.
        run.Tap(nameof(Enviroment2Controller.InstatiatePlayer));
        run.Tap(nameof(Enviroment2Controller.InstatiatePlayer));
        run.Tap(nameof(Enviroment2Controller.InstatiatePlayer));

        string[] sounds = run.Trace.Select(Parse).Where(e => e.What.StartsWith("sound ", StringComparison.Ordinal)).Select(e => e.What[6..]).ToArray();
        Assert.Equal(["click", "coins", "click", "coins", "click", "buzz"], sounds);
    }

    // Plays the run to its panel, counting the restarts of the bars' arrival sparkles (not their showing with the arena).
    private static int CountBarSparkles(GameRun run)
    {
        var bars = new List<BarController>();
        var plays = new Dictionary<BarController, (int Plays, bool Shown)>();
        int restarts = 0;
        run.Until(
            () =>
            {
                bars.Clear();
                run.Engine.ActiveScene.FindAll(bars);
                foreach (BarController bar in bars)
                {
                    int now = bar.startFx.Get<ParticleBurst>()!.Plays;
                    if (plays.TryGetValue(bar, out var before) && before.Shown)
                    {
                        restarts += now - before.Plays;
                    }

                    plays[bar] = (now, bar.SceneObject.ActiveInHierarchy);
                }

                return run.Session.PanelShown != null;
            },
            400,
            "the level's panel");
        return restarts;
    }

    // The quarters of a bar of `goal` emojis that each emoji in turn completes, as chimes.
    private static IEnumerable<string> QuarterChimes(float goal)
    {
        string[] names = ["chime1", "chime2", "chime3", "chime_full"];
        int passed = 0;
        for (int count = 1; count <= (int)MathF.Ceiling(goal); count++)
        {
            int quarter = Math.Min(4, (int)(4f * count / goal));
            if (quarter > passed)
            {
                passed = quarter;
                yield return names[quarter - 1];
            }
        }
    }

    private static (double T, string What) Parse(string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return (double.Parse(line.AsSpan(2, space - 2), CultureInfo.InvariantCulture), line[(space + 1)..]);
    }

    private static IEnumerable<double> At(IEnumerable<(double T, string What)> events, string what) => events.Where(e => e.What == what).Select(e => e.T);

    private static IEnumerable<double> MoneyDrops(List<(double T, string What)> trace)
    {
        int? last = null;
        foreach ((double t, string what) in trace.Where(e => e.What.StartsWith("text ScoreText \"", StringComparison.Ordinal)))
        {
            int money = int.Parse(what["text ScoreText \"".Length..^1], CultureInfo.InvariantCulture);
            if (money < last)
            {
                yield return t;
            }

            last = money;
        }
    }

    private static IEnumerable<double> IndicatorRises(List<(double T, string What)> trace)
    {
        var last = new Dictionary<string, int>();
        foreach ((double t, string what) in trace.Where(e => e.What.StartsWith("text HappyIndicator count", StringComparison.Ordinal) || e.What.StartsWith("text AngryIndicator count", StringComparison.Ordinal)))
        {
            string name = what[..what.IndexOf('"', StringComparison.Ordinal)];
            int count = int.Parse(what[(name.Length + 1)..^1], CultureInfo.InvariantCulture);
            if (count > last.GetValueOrDefault(name, 0) || count == 1)
            {
                yield return t;
            }

            last[name] = count;
        }
    }
}
