namespace PerlaStories.Desktop.Window;

/// <summary>
/// What loading leaves behind in the managed heap: the canvases the textures were painted on and their
/// pixels once on the GPU, the buffers the sounds were mixed in. The game's frames allocate nothing, so
/// no collection would ever come to take it, and the window kept it resident for the whole run (about a
/// fifth of its memory). After each stage of loading, one collection that compacts the heap and gives
/// its free memory back to the system: a few milliseconds, twice, in the first second.
/// </summary>
internal static class LoadingGarbage
{
    /// <summary>Collects the heap now and gives what is free back to the system.</summary>
    public static void GiveBack() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
