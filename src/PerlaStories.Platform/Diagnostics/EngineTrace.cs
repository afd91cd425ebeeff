using System.Globalization;
using System.Text;

namespace PerlaStories.Platform;

/// <summary>
/// One line per event with the game time to the millisecond: log lines, SDK calls, panels shown,
/// scene loads (and a scene played again up to a moment of its own), sound cues, changes of a label's full
/// text, named by the label's object, and what the host notes of the player's doings around the game (a
/// pause menu). It is how a designer
/// checks a story's timing without watching it, and how tests read the integrated game.
/// </summary>
public sealed class EngineTrace : ILogSink, IDisposable
{
    private readonly Engine engine;
    private readonly Action<string> output;
    private readonly Action<TextLabel> onText;
    private readonly Action<Scene> onScene;
    private readonly Action<Scene, int> onReplayed;
    private readonly Action<Panel> onPanel;
    private readonly Action<string> onAnalytics;
    private readonly Action<string> onSocial;
    private readonly Action<SoundCue> onSound;
    private readonly Action<string> onHost;
    private readonly StringBuilder builder = new();

    /// <summary>Starts tracing <paramref name="engine"/>; every line goes to <paramref name="output"/>.</summary>
    public EngineTrace(Engine engine, Action<string> output)
    {
        this.engine = engine;
        this.output = output;
        onText = label => Emit("text ", label.TraceName, label.Text);
        onScene = scene => Emit("scene " + scene.BuildIndex.ToString(CultureInfo.InvariantCulture) + " " + scene.Name);
        onReplayed = (scene, frames) => Emit("scene " + scene.BuildIndex.ToString(CultureInfo.InvariantCulture) + " " + scene.Name + " played again to frame " + frames.ToString(CultureInfo.InvariantCulture));
        onPanel = panel => Emit(panel.TraceNote);
        onAnalytics = call => Emit("analytics " + call);
        onSocial = call => Emit("social " + call);
        onSound = cue => Emit(cue.TraceNote);
        onHost = Emit;
        engine.Log.AddSink(this);
        engine.Events.TextChanged += onText;
        engine.Events.SceneLoaded += onScene;
        engine.Events.SceneReplayed += onReplayed;
        engine.Events.PanelShown += onPanel;
        engine.Analytics.Called += onAnalytics;
        engine.Social.Called += onSocial;
        engine.Sound.Raised += onSound;
        engine.Events.HostNoted += onHost;
    }

    /// <summary>Formats one trace line: time, kind, and for texts the name and the quoted text.</summary>
    public static string Format(double time, string what) => "t=" + time.ToString("0.000", CultureInfo.InvariantCulture) + " " + what;

    /// <inheritdoc />
    public void Write(double time, string line) => Emit("log ", null, line);

    /// <inheritdoc />
    public void Dispose()
    {
        engine.Log.RemoveSink(this);
        engine.Events.TextChanged -= onText;
        engine.Events.SceneLoaded -= onScene;
        engine.Events.SceneReplayed -= onReplayed;
        engine.Events.PanelShown -= onPanel;
        engine.Analytics.Called -= onAnalytics;
        engine.Social.Called -= onSocial;
        engine.Sound.Raised -= onSound;
        engine.Events.HostNoted -= onHost;
    }

    private void Emit(string what) => output(Format(engine.Time.Now, what));

    private void Emit(string kind, string? name, string text)
    {
        builder.Clear();
        builder.Append(kind);
        if (name != null)
        {
            builder.Append(name).Append(' ');
        }

        builder.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }

        builder.Append('"');
        Emit(builder.ToString());
    }
}
