using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The arena's consistency, checked frame by frame: the puppet and the carriers stay inside the arena and
/// never move further in a frame than their speed allows, every emoji is lying or on its way to a carrier,
/// and each arena game ends once. The first failure is kept.
/// </summary>
internal sealed class ArenaChecks(Engine engine)
{
    private const float CarrierStepLimit = 2f;

    private readonly List<JoystickPlayerExample> carriers = [];
    private readonly List<AnimationScript> items = [];
    private readonly Dictionary<JoystickPlayerExample, Vector3> lastCarrier = [];
    private Vector3? lastPuppet;
    private double lastTime;
    private bool wasFinished;

    public int Frames { get; private set; }

    /// <summary>Ends of an arena game seen (the game's finish flag going up).</summary>
    public int ArenaEnds { get; private set; }

    /// <summary>Emoji in the arena at the last check of play (lying or on their way to a carrier).</summary>
    public int Emoji { get; private set; }

    /// <summary>The largest distance anyone moved in one frame of play.</summary>
    public float LargestStep { get; private set; }

    public string? Failure { get; private set; }

    public void ThrowIfFailed()
    {
        if (Failure != null)
        {
            throw new BenchFailedException(Failure);
        }
    }

    public void Check()
    {
        Frames++;
        Scene scene = engine.ActiveScene;
        Enviroment2Controller? controller = scene.FindFirst<Enviroment2Controller>();
        bool finished = controller is { isGameFinish: true };
        if (finished && !wasFinished)
        {
            ArenaEnds++;
        }

        wasFinished = finished;
        PubbetController? puppet = PubbetController.pubbetController;
        if (controller is not { isGameStart: true, isGameFinish: false } || !puppet.IsAlive())
        {
            lastPuppet = null;
            lastCarrier.Clear();
            return;
        }

        double now = engine.Time.Now;
        float elapsed = (float)(now - lastTime);
        lastTime = now;
        Vector3 at = puppet!.Transform.Position;
        Inside(at, "the puppet");
        if (lastPuppet is Vector3 before)
        {
            // The puppet walks in fixed steps: a frame shorter than a step can still hold a whole one, and
            // one of any length holds at most one step more than it has time for.
            float steps = MathF.Floor(elapsed / GameTime.FixedStep) + 1f;
            Step(before, at, (puppet.playerSpeed * GameTime.FixedStep * steps * 1.5f) + 0.05f, "the puppet");
        }

        lastPuppet = at;
        scene.FindAll(carriers, activeOnly: true);
        int inFlight = 0;
        foreach (JoystickPlayerExample carrier in carriers)
        {
            Vector3 position = carrier.Transform.Position;
            Inside(position, "a carrier");
            if (lastCarrier.TryGetValue(carrier, out Vector3 last))
            {
                Step(last, position, CarrierStepLimit, "a carrier");
            }

            lastCarrier[carrier] = position;
            inFlight += carrier.PickUpsInFlight;
        }

        scene.FindAll(items, activeOnly: true);
        int lying = 0;
        foreach (AnimationScript item in items)
        {
            lying += item.isAnimated ? 1 : 0;
        }

        int generated = scene.FindFirst<ProbsGenerate>()!.generateNumber;
        Emoji = lying + inFlight;
        if (Emoji != 2 * generated)
        {
            Fail($"{lying} emoji lying and {inFlight} on their way to carriers, not {2 * generated}");
        }
    }

    private void Inside(Vector3 position, string who)
    {
        if (position.X is not (> ArenaLayout.MinX and < ArenaLayout.MaxX) || position.Z is not (> ArenaLayout.MinZ and < ArenaLayout.MaxZ))
        {
            Fail($"{who} left the arena: {position}");
        }
    }

    private void Step(Vector3 from, Vector3 to, float limit, string who)
    {
        float step = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        LargestStep = MathF.Max(LargestStep, step);
        if (step > limit)
        {
            Fail($"{who} jumped {step:0.00} units in one frame (at most {limit:0.00})");
        }
    }

    private void Fail(string message) => Failure ??= $"t={engine.Time.Now:0.000}: {message}";
}
