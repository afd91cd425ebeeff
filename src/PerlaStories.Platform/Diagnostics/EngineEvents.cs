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

    /// <summary>
    /// The active scene was built again and played unseen up to a moment of its own (a stage retried):
    /// the scene and the number of its frames played. Raised once it stands there, before the frame goes on.
    /// </summary>
    public event Action<Scene, int>? SceneReplayed;

    /// <summary>The host noted something the player did around the game (a pause menu opened), for the trace.</summary>
    public event Action<string>? HostNoted;

    /// <summary>Raises <see cref="HostNoted"/> with <paramref name="what"/> (nothing while frames are played unseen).</summary>
    public void NoteFromHost(string what)
    {
        if (!Muted)
        {
            HostNoted?.Invoke(what);
        }
    }

    /// <summary>True while the engine plays frames no one sees: nothing is raised.</summary>
    internal bool Muted { get; set; }

    internal void RaiseTextChanged(TextLabel label)
    {
        if (!Muted)
        {
            TextChanged?.Invoke(label);
        }
    }

    internal void RaiseSceneLoaded(Scene scene)
    {
        if (!Muted)
        {
            SceneLoaded?.Invoke(scene);
        }
    }

    internal void RaisePanelShown(Panel panel)
    {
        if (!Muted)
        {
            PanelShown?.Invoke(panel);
        }
    }

    internal void RaiseSceneReplayed(Scene scene, int frames) => SceneReplayed?.Invoke(scene, frames);
}
