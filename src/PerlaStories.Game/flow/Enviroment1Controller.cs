using PerlaStories.Platform;

namespace PerlaStories.Game.flow;

/// <summary>Shows one of the two variants of the story set, drawn at random each time the scene starts.</summary>
public sealed class Enviroment1Controller : Behaviour
{
    // Private to the game; the scene fills them.
    internal SceneObject _officeEnv = null!;
    internal SceneObject _brainEnv = null!;

    /// <summary>The variants the draw chooses between.</summary>
    public IReadOnlyList<SceneObject> Variants => [_officeEnv, _brainEnv];

    /// <summary>The variant on show: null until the draw before the first frame.</summary>
    public SceneObject? Shown => _officeEnv.ActiveSelf ? _officeEnv : _brainEnv.ActiveSelf ? _brainEnv : null;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(_officeEnv);
        wiring.Require(_brainEnv);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (_officeEnv.ActiveSelf)
        {
            _officeEnv.SetActive(false);
        }

        if (_brainEnv.ActiveSelf)
        {
            _brainEnv.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        int draw = Random.Range(1, 10);
        if (draw is 1 or 2 or 5 or 7 or 9)
        {
            Log.Write(NumberText.Of(draw));
            _officeEnv.SetActive(true);
        }
        else
        {
            _brainEnv.SetActive(true);
        }
    }
}
