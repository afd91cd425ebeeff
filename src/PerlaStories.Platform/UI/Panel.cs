namespace PerlaStories.Platform;

/// <summary>
/// Marker of an interface panel (the level's outcome cards). Each time its object becomes active it
/// raises <see cref="EngineEvents.PanelShown"/>, which the trace writes as "panel " + <see cref="TraceName"/>.
/// A panel that the scene hides while it loads should start inactive in the scene data, or it reports
/// once at the load.
/// </summary>
public sealed class Panel : Behaviour
{
    private string? traceName;
    private string? note;
    private string? noteFor;

    /// <summary>Name in the trace; the object's name unless set.</summary>
    public string TraceName
    {
        get => traceName ?? SceneObject.Name;
        set => traceName = value;
    }

    /// <summary>The panel's trace line without the time, "panel " + <see cref="TraceName"/>.</summary>
    public string TraceNote
    {
        get
        {
            // Built once per name, so showing a panel again builds no string.
            string name = TraceName;
            if (note == null || !ReferenceEquals(noteFor, name))
            {
                note = "panel " + name;
                noteFor = name;
            }

            return note;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Engine.Events.RaisePanelShown(this);
}
