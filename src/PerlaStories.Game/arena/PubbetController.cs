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
    public bool isHangry;
    public bool isHappy;
    public float playerSpeed = 2f;
    public Transform startPosition = null!;

    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(variableJoystick);
        wiring.Require(startPosition);
    }

    protected override void OnEnable()
    {
        isHappy = false;
        isMove = false;
        isHangry = false;
        Transform.Position = startPosition.Position;
    }

    protected override void Start()
    {
        isHappy = false;
        isMove = false;
        isHangry = false;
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
        if (other.Tag == "APoint")
        {
            currentBar = other;
            endPose = other.GetChild(0);
            isHappy = true;
        }

        if (other.Tag == "BPoint")
        {
            currentBar = other;
            endPose = other.GetChild(0);
            isHangry = true;
        }
    }

    protected override void OnTriggerExit(SceneObject other)
    {
        if (other.Tag == "APoint")
        {
            isHappy = false;
        }

        if (other.Tag == "BPoint")
        {
            isHangry = false;
        }
    }
}
