/*
 * Loads every catalogued scene whole, then loads scenes with one part spoilt and compares the
 * complete exception message. A spoilt scene comes from a catalogue with a single entry, whose
 * builder runs the real one and then TakeOut. Each row of MissingParts therefore needs a case of
 * the same name in TakeOut.
 */
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Tests.scenes;

/// <summary>The real scenes, each built with one part taken out, fail as they load and name what is missing.</summary>
public class SceneWiringTests
{
    public static TheoryData<string, string, string> MissingParts => new()
    {
        { GameScenes.DatingName, "bubbleSpeech", "GameManager on 'GameManager': bubbleSpeech is not set" },
        { GameScenes.OfficeName, "camera1", "GameManager on 'GameManager': camera1 ('enviroment1') has no Camera" },
        { GameScenes.OfficeName, "Camera3", "OfficeData on 'OfficeStory': Camera3 is not set" },
        { GameScenes.StartupName, "loadingScreen", "LoadLevel on 'LevelLoader': loadingScreen is not set" },
    };

    [Fact]
    public void Every_scene_of_the_game_is_built_with_all_its_parts()
    {
        SceneCatalog catalog = GameScenes.CreateCatalog();
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        foreach (SceneCatalog.Entry entry in catalog.Entries)
        {
            // The load is the real check, since missing wiring throws here; the name only confirms
            // which scene was loaded.
            host.Load(entry.BuildIndex);
            Assert.Equal(entry.Name, host.Scene.Name);
        }
    }

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_scene_without_one_of_its_parts_fails_as_it_loads_naming_the_object_and_the_field(string sceneName, string part, string named)
    {
        SceneCatalog real = GameScenes.CreateCatalog();
        Assert.True(real.TryGet(sceneName, out SceneCatalog.Entry entry));
        // The real build has to run first, because TakeOut looks up objects that it creates. Both
        // run inside the builder, so the part is gone before the load checks the wiring.
        var catalog = new SceneCatalog().Add(entry.BuildIndex, entry.Name, scene =>
        {
            entry.Build(scene);
            TakeOut(scene, part);
        });
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });

        var failure = Assert.Throws<MissingWiringException>(() => host.Load(entry.BuildIndex));

        Assert.Equal($"Scene '{sceneName}' is missing wiring: {named}", failure.Message);
    }

    /// <summary>
    /// A part name without a case leaves the scene whole; the load then throws nothing and the test
    /// fails at Assert.Throws.
    /// </summary>
    private static void TakeOut(Scene scene, string part)
    {
        switch (part)
        {
            case "bubbleSpeech":
                scene.FindFirst<GameManager>()!.bubbleSpeech = null!;
                break;
            case "camera1":
                GameManager manager = scene.FindFirst<GameManager>()!;
                // Set to an object that has no Camera instead of null, which leads to the "has no
                // Camera" message with that object's name, not to "is not set".
                manager.camera1 = manager.enviroment1;
                break;
            case "Camera3":
                scene.FindFirst<OfficeData>()!.Camera3 = null!;
                break;
            case "loadingScreen":
                scene.FindFirst<LoadLevel>()!.loadingScreen = null!;
                break;
        }
    }
}
