namespace PerlaStories.Platform;

/// <summary>Two overlapping volumes, the one switched on first as <see cref="First"/>, keyed by their numbers.</summary>
internal struct TriggerPair
{
    public ulong Key;
    public TriggerVolume First;
    public TriggerVolume Second;
    public int FirstSerial;
    public int SecondSerial;

    /// <summary>Order of pairs: by the earlier volume's number, then the later one's.</summary>
    public static ulong KeyOf(int serialA, int serialB) =>
        serialA < serialB ? ((ulong)(uint)serialA << 32) | (uint)serialB : ((ulong)(uint)serialB << 32) | (uint)serialA;

    /// <summary>Whether <paramref name="volume"/> still takes part in the world under the number <paramref name="serial"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool TakesPart(TriggerVolume volume, int serial)
    {
        if (volume.Serial != serial || serial == 0 || !volume.IsActiveAndEnabled)
        {
            return false;
        }

        // Marked for destruction at the end of the frame (itself or an ancestor): already gone for triggers.
        for (Transform? t = volume.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsMarkedForDestroy)
            {
                return false;
            }
        }

        return true;
    }
}
