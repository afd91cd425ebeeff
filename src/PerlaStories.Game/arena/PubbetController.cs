using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// The puppet the player steers with the joystick: walks on the floor, faces the way it walks and
/// knows which reaction bar it stands in and which it entered last.
/// </summary>
public sealed class PubbetController : Behaviour
{
    /// <summary>The scene's puppet (thread-static: one engine per thread).</summary>
    [ThreadStatic]
    public static PubbetController? pubbetController;

    /// <summary>The scene's puppet, for code that cannot go on without one: fails by name when there is none.</summary>
    public static PubbetController Shared => pubbetController ?? throw new MissingWiringException("PubbetController.pubbetController is not set: the puppet has not started");

    public SceneObject? endPose;
    public SceneObject? currentBar;
    public Joystick variableJoystick = null!;
    public bool isMove;
    public bool isHangry { get => inBar[ItemKinds.Angry.Index]; set => inBar[ItemKinds.Angry.Index] = value; }
    public bool isHappy { get => inBar[ItemKinds.Happy.Index]; set => inBar[ItemKinds.Happy.Index] = value; }
    public float playerSpeed = 2f;
    public Transform startPosition = null!;

    // Whether the puppet stands in the bar of each kind.
    private readonly bool[] inBar = new bool[ItemKinds.Count];

    /// <summary>True while the puppet stands in the bar of <paramref name="kind"/>.</summary>
    public bool IsInBar(ItemKind kind) => inBar[kind.Index];

    /// <summary>True while the puppet stands in any bar.</summary>
    public bool InAnyBar
    {
        get
        {
            for (int i = 0; i < inBar.Length; i++)
            {
                if (inBar[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(variableJoystick);
        wiring.Require(startPosition);
    }

    protected override void OnEnable()
    {
        Array.Clear(inBar);
        isMove = false;
        Transform.Position = startPosition.Position;
    }

    protected override void Start()
    {
        Array.Clear(inBar);
        isMove = false;
        if (!pubbetController.IsAlive())
        {
            pubbetController = this;
        }
    }

    protected override void FixedUpdate()
    {
        if (Scene.Require<Enviroment2Controller>().isGameFinish)
        {
            return;
        }

        float vertical = variableJoystick.Vertical;
        float horizontal = variableJoystick.Horizontal;
        var direction = new Vector3(-vertical, 0f, horizontal);
        if (direction.LengthSquared() >= 1e-10f)
        {
            isMove = true;
            Transform.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
            Transform.Position += direction * Time.DeltaTime * playerSpeed;
        }
        else
        {
            isMove = false;
        }
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (ItemKinds.OfBar(other.Tag) is { } kind)
        {
            currentBar = other;
            endPose = other.GetChild(0);
            inBar[kind.Index] = true;
        }
    }

    protected override void OnTriggerExit(SceneObject other)
    {
        if (ItemKinds.OfBar(other.Tag) is { } kind)
        {
            inBar[kind.Index] = false;
        }
    }
}
