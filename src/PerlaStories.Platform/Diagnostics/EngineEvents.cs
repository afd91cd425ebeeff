namespace PerlaStories.Platform;

/// <summary>
/// Notifications the engine raises for observers such as the trace and the headless run: label text
/// changes, panels shown and scene loads. Raising an event nobody listens to costs a null test.
/// </summary>
public sealed class EngineEvents
{
    /// <summary>A label's full text changed (set directly or as the target of a reveal).</summary>
    public event Action<TextLabel>? TextChanged;

    /// <summary>A scene was loaded and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>A panel was shown (each time its object becomes active): what ends a headless run.</summary>
    public event Action<Panel>? PanelShown;

    /// <summary>The host noted something the player did around the game (a pause menu opened), for the trace.</summary>
    public event Action<string>? HostNoted;

    /// <summary>Raises <see cref="HostNoted"/> with <paramref name="what"/>.</summary>
    public void NoteFromHost(string what) => HostNoted?.Invoke(what);

    internal void RaiseTextChanged(TextLabel label) => TextChanged?.Invoke(label);

    internal void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal void RaisePanelShown(Panel panel) => PanelShown?.Invoke(panel);
}
