namespace PerlaStories.Desktop.Audio;

/// <summary>
/// Closes a sound device without ever waiting on a dead one: the closing runs on a thread of its own
/// and is waited for a while at most. When the sound server dies, the device's own thread can be left
/// waiting on it for ever, and closing the device waits for that thread; a close that has not finished
/// in time is left behind, and the system ends it with the process.
/// </summary>
internal static class DeviceClosing
{
    /// <summary>How long a closing device is waited for.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(1);

    /// <summary>Runs <paramref name="close"/>; true when it finished within <paramref name="limit"/>.</summary>
    public static bool Run(Action close, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(close);
        var thread = new Thread(() => close()) { IsBackground = true, Name = "sound device closing" };
        thread.Start();
        return thread.Join(limit);
    }
}
