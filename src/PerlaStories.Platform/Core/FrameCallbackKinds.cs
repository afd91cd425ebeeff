namespace PerlaStories.Platform;

/// <summary>Which frame callbacks a behaviour class overrides: only those are walked each frame.</summary>
[Flags]
public enum FrameCallbackKinds
{
    /// <summary>None of them.</summary>
    None = 0,

    /// <summary>The frame step.</summary>
    Update = 1,

    /// <summary>The fixed step.</summary>
    FixedUpdate = 2,

    /// <summary>The late frame step.</summary>
    LateUpdate = 4,
}
