namespace PerlaStories.Platform;

/// <summary>
/// A character's animation controller as data: boolean and float parameters by name, layer weights
/// by index and the time spent in the current state. It starts again from its entry state (every
/// parameter and weight back to its default, state time 0) whenever it is activated: when its object is
/// reactivated or the controller itself is switched off and on. The renderer poses characters from it.
/// </summary>
public sealed class AnimationState : Behaviour
{
    private readonly List<Parameter> parameters = [];

    // The parameter found last.
    private int lastFound;
    private float[] defaultWeights = [1f];
    private float[] weights = [1f];

    /// <summary>Number of layers; layer 0 is the base layer.</summary>
    public int LayerCount => weights.Length;

    /// <summary>Seconds of game time since the controller last entered its entry state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Number of times the controller has started again from its entry state.</summary>
    public int Restarts { get; private set; }

    /// <summary>Declares a boolean parameter with its default.</summary>
    public AnimationState DefineBool(string name, bool defaultValue = false)
    {
        Define(name, ParameterKind.Bool, defaultValue ? 1f : 0f);
        return this;
    }

    /// <summary>Declares a float parameter with its default.</summary>
    public AnimationState DefineFloat(string name, float defaultValue = 0f)
    {
        Define(name, ParameterKind.Float, defaultValue);
        return this;
    }

    /// <summary>Declares <paramref name="count"/> layers: layer 0 at weight 1, the others at 0, unless defaults are given.</summary>
    public AnimationState DefineLayers(int count, params float[] defaults)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        defaultWeights = new float[count];
        defaultWeights[0] = 1f;
        for (int i = 0; i < count && i < defaults.Length; i++)
        {
            defaultWeights[i] = defaults[i];
        }

        weights = (float[])defaultWeights.Clone();
        return this;
    }

    /// <summary>True when a parameter of that name is declared.</summary>
    public bool HasParameter(string name) => IndexOf(name) >= 0;

    /// <summary>Sets a boolean parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1f : 0f);

    /// <summary>Reads a boolean parameter.</summary>
    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);

    /// <summary>Reads a float parameter.</summary>
    public float GetFloat(string name) => Get(name, ParameterKind.Float);

    /// <summary>Game time at which a parameter last changed value (or the controller last restarted).</summary>
    public double ChangedAt(string name) => parameters[Require(name)].ChangedAt;

    /// <summary>Sets the weight of layer <paramref name="layer"/>.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= (uint)weights.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"{SceneObject.Name}'s animation has layers 0 to {weights.Length - 1}.");
        }

        weights[layer] = weight;
    }

    /// <summary>Reads the weight of layer <paramref name="layer"/>.</summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)weights.Length ? weights[layer] : 0f;

    /// <inheritdoc />
    protected override void OnEnable() => Restart();

    /// <inheritdoc />
    protected override void Update() => StateTime += Time.DeltaTime;

    private void Restart()
    {
        double now = IsAttached ? Engine.Time.Now : 0d;
        for (int i = 0; i < parameters.Count; i++)
        {
            Parameter parameter = parameters[i];
            parameter.Value = parameter.Default;
            parameter.ChangedAt = now;
            parameters[i] = parameter;
        }

        Array.Copy(defaultWeights, weights, weights.Length);
        StateTime = 0f;
        Restarts++;
    }

    private void Define(string name, ParameterKind kind, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"Animation parameter '{name}' is declared twice.");
        }

        parameters.Add(new Parameter { Name = name, Kind = kind, Default = defaultValue, Value = defaultValue });
    }

    private void Set(string name, ParameterKind kind, float value)
    {
        int index = Require(name);
        Parameter parameter = parameters[index];
        if (parameter.Kind != kind)
        {
            throw new ArgumentException($"Animation parameter '{name}' is not a {kind}.", nameof(name));
        }

        if (parameter.Value != value)
        {
            parameter.Value = value;
            parameter.ChangedAt = IsAttached ? Engine.Time.Now : 0d;
            parameters[index] = parameter;
        }
    }

    private float Get(string name, ParameterKind kind)
    {
        Parameter parameter = parameters[Require(name)];
        if (parameter.Kind != kind)
        {
            throw new ArgumentException($"Animation parameter '{name}' is not a {kind}.", nameof(name));
        }

        return parameter.Value;
    }

    private int Require(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            string owner = IsAttached ? SceneObject.Name : "an unattached controller";
            throw new ArgumentException($"The animation of {owner} has no parameter '{name}'.", nameof(name));
        }

        return index;
    }

    private int IndexOf(string name)
    {
        // The names are read every frame, mostly the same few literals: looked at in place, the last one first.
        ReadOnlySpan<Parameter> all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parameters);
        int last = lastFound;
        if ((uint)last < (uint)all.Length && ReferenceEquals(all[last].Name, name))
        {
            return last;
        }

        for (int i = 0; i < all.Length; i++)
        {
            string candidate = all[i].Name;
            if (ReferenceEquals(candidate, name) || candidate == name)
            {
                lastFound = i;
                return i;
            }
        }

        return -1;
    }

    private enum ParameterKind
    {
        Bool,
        Float,
    }

    private struct Parameter
    {
        public string Name;
        public ParameterKind Kind;
        public float Default;
        public float Value;
        public double ChangedAt;
    }
}
