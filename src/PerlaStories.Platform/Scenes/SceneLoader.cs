namespace PerlaStories.Platform;

/// <summary>A scene load in progress; done once the new scene has replaced the old one.</summary>
public sealed class AsyncSceneLoad
{
    /// <summary>True once the scene has been loaded.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>
/// Loads scenes by build index or name. A load replaces the whole current scene at the start of the
/// next frame: every old object is destroyed, so references to them read as not alive.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine engine;
    private SceneCatalog.Entry? pending;
    private AsyncSceneLoad? pendingAsync;

    internal SceneLoader(Engine engine, SceneCatalog catalog)
    {
        this.engine = engine;
        Catalog = catalog;
    }

    /// <summary>The catalogue of scenes that can be loaded.</summary>
    public SceneCatalog Catalog { get; }

    /// <summary>Name of the active scene.</summary>
    public string ActiveSceneName => engine.ActiveScene.Name;

    /// <summary>Build index of the active scene.</summary>
    public int ActiveSceneIndex => engine.ActiveScene.BuildIndex;

    /// <summary>True while a load waits for the next frame.</summary>
    public bool IsLoadPending => pending != null;

    /// <summary>Number of scenes loaded so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Replaces the current scene with the scene of <paramref name="buildIndex"/> at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Catalog.TryGet(buildIndex, out SceneCatalog.Entry entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        }

        Request(entry, null);
    }

    /// <summary>Replaces the current scene with the scene called <paramref name="name"/> at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!Catalog.TryGet(name, out SceneCatalog.Entry entry))
        {
            throw new ArgumentException($"No scene is called '{name}'.", nameof(name));
        }

        Request(entry, null);
    }

    /// <summary>Starts loading the scene of <paramref name="buildIndex"/>; ask the result whether it is done.</summary>
    public AsyncSceneLoad LoadSceneAsync(int buildIndex)
    {
        if (!Catalog.TryGet(buildIndex, out SceneCatalog.Entry entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}.");
        }

        var load = new AsyncSceneLoad();
        Request(entry, load);
        return load;
    }

    /// <summary>Applies a pending load now (hosts call this; the engine calls it at the start of a frame).</summary>
    public void ApplyPending()
    {
        if (pending is not SceneCatalog.Entry entry)
        {
            return;
        }

        AsyncSceneLoad? load = pendingAsync;
        pending = null;
        pendingAsync = null;
        LoadCount++;
        engine.ReplaceScene(entry.Name, entry.BuildIndex, entry.Build);
        if (load != null)
        {
            load.IsDone = true;
        }
    }

    private void Request(SceneCatalog.Entry entry, AsyncSceneLoad? load)
    {
        // The latest request wins; an earlier asynchronous request is then simply never done.
        pending = entry;
        pendingAsync = load;
    }
}
