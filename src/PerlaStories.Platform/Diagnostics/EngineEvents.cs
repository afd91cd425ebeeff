namespace PerlaStories.Platform;

/// <summary>
/// Notifications the engine raises for observers such as the trace: label text changes, panels
/// shown and scene loads. Raising an event nobody listens to costs a null test.
/// </summary>
public sealed class EngineEvents
{
    /// <summary>A label's full text changed (set directly or as the target of a reveal).</summary>
    public event Action<TextLabel>? TextChanged;

    /// <summary>A scene was loaded and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Something worth a trace line that is not a log line, e.g. "panel level_failed".</summary>
    public event Action<string>? Note;

    internal void RaiseTextChanged(TextLabel label) => TextChanged?.Invoke(label);

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    /// <summary>Reports a trace note.</summary>
    public void RaiseNote(string note) => Note?.Invoke(note);
}
