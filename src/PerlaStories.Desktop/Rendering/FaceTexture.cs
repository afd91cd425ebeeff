namespace PerlaStories.Desktop.Rendering;

/// <summary>The painted textures the world pass can put on a mesh; <see cref="None"/> for plain colour.</summary>
internal enum FaceTexture
{
    /// <summary>No texture: the mesh shows its colour.</summary>
    None,

    /// <summary>Happy emoji: round eyes, wide smile.</summary>
    EmojiHappy,

    /// <summary>Angry emoji: slanted brows, frown.</summary>
    EmojiAngry,

    /// <summary>A character's calm face.</summary>
    CharacterNeutral,

    /// <summary>A character's smiling face.</summary>
    CharacterHappy,

    /// <summary>A character's frowning face.</summary>
    CharacterAngry,
}
