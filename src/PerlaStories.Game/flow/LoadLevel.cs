using PerlaStories.Game.services;
using PerlaStories.Platform;

namespace PerlaStories.Game.flow;

/// <summary>The start-up scene's loader: reports the game start, fills the loading bar and loads the first level.</summary>
public sealed class LoadLevel : Behaviour
{
    /// <summary>The loading screen; it carries an image whose fill amount (0 to 1) is animated.</summary>
    public SceneObject loadingScreen = null!;
    /// <summary>Caption of the loading screen.</summary>
    public TextLabel loadText = null!;
    /// <summary>Name of a scene, from the scene data.</summary>
    public string sceneToLoad = string.Empty;
    private string sceneName = string.Empty;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(loadingScreen);
        wiring.Require(loadText);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        GameAnalytics.GameStarted(Engine, null);
        Sound.Play(sound.GameSounds.StoryMusicOf(sceneToLoad));
        StartSequence(StartLoad());
    }

    /// <summary>Shows the loading screen with the caption "Reload Level" and loads again.</summary>
    public void ReloadLevel()
    {
        loadText.Text = "Reload Level";
        sceneName = Engine.Scenes.ActiveSceneName;
        StartSequence(StartLoad());
    }

    /// <summary>Shows the loading screen with the caption "Loading Next Level" and loads again.</summary>
    public void NextLevel()
    {
        loadText.Text = "Loading Next Level";
        sceneName = Engine.Scenes.ActiveSceneName;
        StartSequence(StartLoad());
    }

    /// <summary>The scene name recorded by the last reload or next-level request.</summary>
    internal string RecordedSceneName => sceneName;

    private IEnumerator<Wait> StartLoad()
    {
        loadingScreen.SetActive(true);
        yield return Wait.For(StartSequence(FadeLoadingScreen(1f, 1f)));
        AsyncSceneLoad load = Engine.Scenes.LoadSceneAsync(FirstLevel().BuildIndex);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }

        // Only reached while the loader still exists: the load replaces the scene that holds it.
        yield return Wait.For(StartSequence(FadeLoadingScreen(0f, 1f)));
        loadingScreen.SetActive(false);
    }

    // Internal so tests can run a fade of their own length; no other behaviour starts one.
    internal IEnumerator<Wait> FadeLoadingScreen(float targetValue, float duration)
    {
        UiImage bar = LoadingBar();
        float startValue = 0f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            bar.FillAmount = startValue + ((targetValue - startValue) * (elapsed / duration));
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        bar.FillAmount = targetValue;
    }

    // The game starts at the first level of the catalogue's play order.
    private SceneCatalog.Entry FirstLevel() =>
        Engine.Scenes.Catalog.TryGetLevel(1, out SceneCatalog.Entry first) ? first : throw new InvalidOperationException("The scene catalogue lists no level to load.");

    // The loading screen carries the filling image itself or on the bar inside it.
    private UiImage LoadingBar() =>
        loadingScreen.Get<UiImage>() is { Filled: true } own ? own
        : FindFill(loadingScreen) ?? throw new MissingWiringException($"LoadLevel on '{SceneObject.Name}': loadingScreen ('{loadingScreen.Name}') has no filled UiImage");

    private static UiImage? FindFill(SceneObject root)
    {
        if (root.Get<UiImage>() is { Filled: true } image)
        {
            return image;
        }

        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            UiImage? found = FindFill(root.GetChild(i));
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
