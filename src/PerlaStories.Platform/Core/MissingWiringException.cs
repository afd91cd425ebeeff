namespace PerlaStories.Platform;

/// <summary>A scene, or a behaviour at the moment of use, lacks a reference it cannot work without; the message names the object and the field.</summary>
public sealed class MissingWiringException : InvalidOperationException
{
    /// <summary>A missing-wiring failure without a message.</summary>
    public MissingWiringException()
    {
    }

    /// <summary>A missing-wiring failure that says what is missing.</summary>
    public MissingWiringException(string message)
        : base(message)
    {
    }

    /// <summary>A missing-wiring failure that says what is missing, caused by <paramref name="innerException"/>.</summary>
    public MissingWiringException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
