namespace PerlaStories.Platform;

/// <summary>
/// Marker of an interface panel (outcome cards, the purchase panel). Each time its object
/// becomes active it reports the trace note "panel " + <see cref="TraceName"/>. A panel that the scene
/// hides while it loads should start inactive in the scene data, or it reports once at the load.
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

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Built once per name, so showing a panel again builds no string.
        string name = TraceName;
        if (note == null || !ReferenceEquals(noteFor, name))
        {
            note = "panel " + name;
            noteFor = name;
        }

        Engine.Events.RaiseNote(note);
    }
}
