using System.Globalization;
using PerlaStories.Desktop.Settings;
using PerlaStories.Platform;

namespace PerlaStories.Desktop;

/// <summary>
/// Runs the game without a window in fixed 1/60 s frames until a level's panel is shown, or plays a
/// recorded run back frame by frame to its end.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Exit code 0 when a panel was shown, 1 when the game time ran out first.</summary>
    public static int Run(GameOptions options, TextWriter output) => Run(options, null, output, stopAfterFirstFrame: false);

    /// <summary>
    /// As <see cref="Run(GameOptions, TextWriter)"/>, or, with <paramref name="replay"/>, plays it back and
    /// ends as its recorded run ended: a run recorded headless reports its end as it did, one recorded in
    /// the window ends silently with exit code 0.
    /// </summary>
    public static int Run(GameOptions options, Replay? replay, TextWriter output) => Run(options, replay, output, stopAfterFirstFrame: false);

    /// <summary>
    /// As <see cref="Run(GameOptions, TextWriter)"/>; with <paramref name="stopAfterFirstFrame"/> the run prints
    /// the time from process start to its first frame and stops there (exit code 0).
    /// </summary>
    internal static int Run(GameOptions options, Replay? replay, TextWriter output, bool stopAfterFirstFrame) =>
        Run(options, replay, output, stopAfterFirstFrame, null);

    /// <summary>
    /// As <see cref="Run(GameOptions, Replay?, TextWriter, bool)"/>; <paramref name="quitRequested"/>, asked
    /// before every frame, ends the run early when true (a signal): the run closes as it would at its end,
    /// without a verdict, and the caller gives the exit code.
    /// </summary>
    internal static int Run(GameOptions options, Replay? replay, TextWriter output, bool stopAfterFirstFrame, Func<bool>? quitRequested)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        // A headless run keeps the menu's volumes in the --settings file, or in memory: never in the player's own.
        SettingsStore settings = options.SettingsFile != null
            ? SettingsStore.Open(options.SettingsFile, line => Console.Error.WriteLine("PerlaStories: " + line))
            : SettingsStore.InMemory();
        using var session = new GameSession(options, replay, output.WriteLine, settings);
        if (stopAfterFirstFrame)
        {
            session.Frame(HeadlessHost.DefaultFrameTime);
            RunProbe.ReportFirstFrame(output);
            return 0;
        }

        if (session.Player != null)
        {
            // A run that was left through the menu's Quit ends there.
            while (!Quit(quitRequested) && !session.Menu.QuitRequested && session.Player.Step())
            {
            }

            if (session.ReplayHost == ReplayHost.Window || Quit(quitRequested))
            {
                return 0;
            }
        }
        else
        {
            while (session.PanelShown == null && session.Engine.Time.Now < options.MaxSeconds && !Quit(quitRequested))
            {
                session.Frame(HeadlessHost.DefaultFrameTime);
            }

            if (Quit(quitRequested))
            {
                return 0;
            }
        }

        string time = session.Engine.Time.Now.ToString("0.000", CultureInfo.InvariantCulture);
        if (session.PanelShown == null)
        {
            output.WriteLine($"no level panel after {time} s of game time");
            return 1;
        }

        if (!options.Trace)
        {
            output.WriteLine($"{session.PanelShown} at t={time}");
        }

        return 0;
    }

    private static bool Quit(Func<bool>? quitRequested) => quitRequested?.Invoke() ?? false;
}
