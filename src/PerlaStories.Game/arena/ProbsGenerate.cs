using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Scatters the emoji items over the arena once, then replaces every item a carrier picks up.</summary>
public sealed class ProbsGenerate : Behaviour
{
    public const float SpawnHeight = 336.621f;
    public const float MinX = -19885.9f;
    public const float MaxX = -19859.14f;
    public const float MinZ = -773.02f;
    public const float MaxZ = -748.02f;

    public Prefab hangryTemplate = null!;
    public Prefab smimeTemplates = null!;
    public int generateNumber;

    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(hangryTemplate);
        wiring.Require(smimeTemplates);
    }

    protected override void Start()
    {
        InstatitateAngryProbs();
        InstatitateSmileProbs();
    }

    /// <summary>Adds one happy item at a random place in the arena.</summary>
    public void Happyemojis() => Scene.Instantiate(smimeTemplates, SpawnPoint());

    /// <summary>Adds one angry item at a random place in the arena.</summary>
    public void HangryEmoji() => Scene.Instantiate(hangryTemplate, SpawnPoint());

    private void InstatitateAngryProbs()
    {
        for (int i = 0; i < generateNumber; i++)
        {
            Scene.Instantiate(hangryTemplate, SpawnPoint());
        }
    }

    private void InstatitateSmileProbs()
    {
        for (int i = 0; i < generateNumber; i++)
        {
            Scene.Instantiate(smimeTemplates, SpawnPoint());
        }
    }

    private Vector3 SpawnPoint()
    {
        float x = Random.Range(MaxX, MinX);
        float z = Random.Range(MinZ, MaxZ);
        return new Vector3(x, SpawnHeight, z);
    }
}
