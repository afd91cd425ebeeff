/*
 * Builds the first screen the player sees and the object that leads on from it. The camera and the
 * loading interface come first, because LoadLevel is handed the screen and its caption;
 * FBInitialize then joins it on the same object. The camera's background and the full-screen image
 * share GameInfo.LaunchColor, so no edge shows between them.
 */
using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.services;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>The start-up scene: the loading screen, the loader and the social SDK's start-up.</summary>
internal static class StartupScene
{
    public static void Build(Scene scene)
    {
        CameraObject(scene, "Camera", null, new Vector3(0f, 1f, -5f), Vector3.Zero, new Camera { Background = GameInfo.LaunchColor }, main: true);

        SceneObject screen = FullRect(scene, "LoadingScreen", null);
        Image(screen, GameInfo.LaunchColor);
        Label(RectAt(scene, "GameName", screen, new Vector2(270f, 380f), new Vector2(500f, 110f)), GameInfo.Name, 64f, Palette.PerlaDress, bold: true, outline: Palette.White);
        Label(RectAt(scene, "Tagline", screen, new Vector2(270f, 450f), new Vector2(500f, 40f)), "Help Perla find the right reaction", 24f, Palette.Ink);
        SceneObject track = RectAt(scene, "LoadingBar", screen, new Vector2(270f, 560f), new Vector2(360f, 28f));
        Image(track, Palette.Hex(0xFFFFFF, 0.9f), 14f);
        SceneObject fill = FullRectOf(scene, "LoadingBar fill", track, new Vector2(360f, 28f));
        fill.Add(new UiImage { Color = Palette.BarA, CornerRadius = 14f, Filled = true, FillDirection = FillDirection.LeftToRight, FillAmount = 0f });
        TextLabel caption = Label(RectAt(scene, "loadText", screen, new Vector2(270f, 610f), new Vector2(400f, 40f)), "Loading...", 24f, Palette.Ink);

        SceneObject loader = scene.CreateObject("LevelLoader");
        loader.Add(new LoadLevel { loadingScreen = screen, loadText = caption, sceneToLoad = FirstLevelName(scene) });
        loader.Add(new FBInitialize());
        scene.Ui.ClickCue = sound.GameSounds.Click;
    }

    /// <summary>
    /// Looks up level 1 in the engine's scene catalog, so the catalog must be filled before Build
    /// runs. With no such entry it returns an empty string instead of throwing, and LoadLevel
    /// receives that as its scene name.
    /// </summary>
    private static string FirstLevelName(Scene scene) =>
        scene.Engine.Scenes.Catalog.TryGetLevel(1, out SceneCatalog.Entry first) ? first.Name : string.Empty;
}
