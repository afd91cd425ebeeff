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

    /// <summary>Landing mark of the bar entered last: that bar's first child.</summary>
    public SceneObject? endPose;
    /// <summary>The reaction bar entered last.</summary>
    public SceneObject? currentBar;
    /// <summary>Source of the two axes.</summary>
    public Joystick variableJoystick = null!;
    /// <summary>The puppet moved in the last fixed step.</summary>
    public bool isMove;
    /// <summary>The puppet stands inside bar B (tag "BPoint").</summary>
    public bool isHangry { get => inBar[ItemKinds.Angry.Index]; set => inBar[ItemKinds.Angry.Index] = value; }
    /// <summary>The puppet stands inside bar A (tag "APoint").</summary>
    public bool isHappy { get => inBar[ItemKinds.Happy.Index]; set => inBar[ItemKinds.Happy.Index] = value; }
    /// <summary>Walking speed in world units per second at full deflection of the stick.</summary>
    public float playerSpeed = 2f;
    /// <summary>Mark at which the puppet is placed on every activation.</summary>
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

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(variableJoystick);
        wiring.Require(startPosition);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Array.Clear(inBar);
        isMove = false;
        Transform.Position = startPosition.Position;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Array.Clear(inBar);
        isMove = false;
        if (!pubbetController.IsAlive())
        {
            pubbetController = this;
        }
    }

    /// <inheritdoc />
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

    /// <inheritdoc />
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (ItemKinds.OfBar(other.Tag) is { } kind)
        {
            currentBar = other;
            endPose = other.GetChild(0);
            inBar[kind.Index] = true;
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(SceneObject other)
    {
        if (ItemKinds.OfBar(other.Tag) is { } kind)
        {
            inBar[kind.Index] = false;
        }
    }
}
