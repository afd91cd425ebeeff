namespace PerlaStories.Tests.Fixtures;

/// <summary>Scene data of a story set that a test may vary.</summary>
internal sealed record StorySetup
{
    public string[] Title { get; init; } = ["Stage title"];

    public float MaxLimited { get; init; } = 5f;

    /// <summary>Dating only: whether the scene has a red flower at all.</summary>
    public bool WithRedFlower { get; init; } = true;

    /// <summary>Dating only: whether the red flower is shown when the scene starts.</summary>
    public bool RedFlowerShown { get; init; }

    /// <summary>Dating only: whether the scene has a new boyfriend at all.</summary>
    public bool WithNewBoyfriend { get; init; } = true;

    /// <summary>Dating only: whether the new boyfriend is active in the scene data.</summary>
    public bool NewBoyfriendActive { get; init; }
}
