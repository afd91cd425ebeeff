namespace PerlaStories.Platform;

/// <summary>
/// A control on an interface object (its rect is the area that takes presses) bound to a public
/// operation of a behaviour. It acts when the pointer that went down on it goes up over it; while that
/// pointer is held over it, it reads as pressed. Presses are routed by the scene's <see cref="UiSystem"/>.
/// </summary>
public sealed class Button : Behaviour
{
    private Action<Behaviour>? call;

    /// <summary>Whether the button takes presses. A non-interactable button still stops a press from reaching what lies below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Keys that press the button as a tap on it would: they act only while a tap at its centre would
    /// reach it (shown, interactable, nothing over it).
    /// </summary>
    public IReadOnlyList<Key> Shortcuts { get; set; } = [];

    /// <summary>The look the game gives the button.</summary>
    public ButtonLook Look { get; set; }

    /// <summary>True while the pointer that went down on the button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The behaviour whose operation the button calls, or null when unbound.</summary>
    public Behaviour? Target { get; private set; }

    /// <summary>Name of the bound operation, or null when unbound.</summary>
    public string? Operation { get; private set; }

    /// <summary>Number of times the button has acted.</summary>
    public int ClickCount { get; private set; }

    /// <summary>The button's rect.</summary>
    public UiRect Rect => SceneObject.Get<UiRect>() ?? throw new InvalidOperationException($"Button '{SceneObject.Name}' has no rect.");

    /// <summary>True when the button can take a press now: active, enabled and interactable.</summary>
    public bool CanTakePress => Interactable && IsActiveAndEnabled;

    /// <summary>Binds the button to the public operation without arguments named <paramref name="operation"/> of <paramref name="target"/>.</summary>
    public Button Bind(Behaviour target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operation);
        call = BehaviourClasses.Of(target.GetType()).Operation(operation, publicOnly: true);
        Target = target;
        Operation = operation;
        return this;
    }

    /// <summary>Acts as a completed press does: raises the interface's click cue, then calls the bound operation when its behaviour is alive.</summary>
    internal void Click()
    {
        ClickCount++;
        SoundCue? cue = SceneObject.Scene.Ui.ClickCue;
        if (cue != null)
        {
            Engine.Sound.Play(cue);
        }

        if (call != null && Target.IsAlive())
        {
            call(Target!);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => IsPressed = false;
}
