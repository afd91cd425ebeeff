using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// Scatters the emoji items over the arena once, so many of every kind, then replaces every item a
/// carrier picks up with a new one of its kind. It holds one template per row of <see cref="ItemKinds"/>.
/// </summary>
public sealed class ProbsGenerate : Behaviour
{
    /// <summary>Height of the arena's floor, where items are made.</summary>
    public const float SpawnHeight = 336.621f;
    /// <summary>West edge of the area items are scattered over.</summary>
    public const float MinX = -19885.9f;
    /// <summary>East edge of that area.</summary>
    public const float MaxX = -19859.14f;
    /// <summary>South edge of that area.</summary>
    public const float MinZ = -773.02f;
    /// <summary>North edge of that area.</summary>
    public const float MaxZ = -748.02f;

    /// <summary>Number of items of each kind scattered at the start.</summary>
    public int generateNumber;

    // One template per item kind, at the kind's index.
    private readonly Prefab?[] templates = new Prefab?[ItemKinds.Count];

    /// <summary>Template of the angry emoji item (tag "2").</summary>
    public Prefab hangryTemplate { get => TemplateOf(ItemKinds.Angry); set => templates[ItemKinds.Angry.Index] = value; }

    /// <summary>Template of the happy emoji item (tag "1").</summary>
    public Prefab smimeTemplates { get => TemplateOf(ItemKinds.Happy); set => templates[ItemKinds.Happy.Index] = value; }

    /// <summary>Sets the template items of <paramref name="kind"/> are made from.</summary>
    public void SetTemplate(ItemKind kind, Prefab template) => templates[kind.Index] = template;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        for (int i = 0; i < templates.Length; i++)
        {
            wiring.Require(templates[i], "template of the " + ItemKinds.At(i).Name + " items");
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        InstatitateAngryProbs();
        InstatitateSmileProbs();

        // Kinds beyond these two follow in table order.
        for (int i = 0; i < ItemKinds.Count; i++)
        {
            ItemKind kind = ItemKinds.At(i);
            if (!ReferenceEquals(kind, ItemKinds.Happy) && !ReferenceEquals(kind, ItemKinds.Angry))
            {
                Scatter(kind);
            }
        }
    }

    /// <summary>Adds one happy item at a random place in the arena.</summary>
    public void Happyemojis() => Spawn(ItemKinds.Happy);

    /// <summary>Adds one angry item at a random place in the arena.</summary>
    public void HangryEmoji() => Spawn(ItemKinds.Angry);

    /// <summary>Adds one item of <paramref name="kind"/> at a random place in the arena.</summary>
    public void Spawn(ItemKind kind) => Scene.Instantiate(TemplateOf(kind), SpawnPoint());

    private void InstatitateAngryProbs() => Scatter(ItemKinds.Angry);

    private void InstatitateSmileProbs() => Scatter(ItemKinds.Happy);

    private void Scatter(ItemKind kind)
    {
        for (int i = 0; i < generateNumber; i++)
        {
            Spawn(kind);
        }
    }

    /// <summary>The template items of <paramref name="kind"/> are made from.</summary>
    public Prefab TemplateOf(ItemKind kind) =>
        templates[kind.Index] ?? throw new MissingWiringException($"ProbsGenerate on '{SceneObject.Name}' has no template of the {kind.Name} items");

    private Vector3 SpawnPoint()
    {
        float x = Random.Range(MaxX, MinX);
        float z = Random.Range(MinZ, MaxZ);
        return new Vector3(x, SpawnHeight, z);
    }
}
