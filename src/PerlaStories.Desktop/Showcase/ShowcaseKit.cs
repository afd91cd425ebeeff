/*
 * Creates the objects the showcase is made of and attaches their components, so that the scene
 * code can describe each one in a single call. Node is the base of the 3D builders Shape,
 * Character and Emoji, while Rect is the base of the canvas pieces, onto which Image and Label add
 * their component. The class holds nothing but two colours, and each builder returns what it made
 * for the caller to adjust or nest under.
 */
using System.Numerics;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Showcase;

/// <summary>Small builders for the showcase scene: objects, shapes, characters, canvas rects, images and labels.</summary>
internal static class ShowcaseKit
{
    public static readonly Vector4 Ink = Hex(0x2D3047);
    public static readonly Vector4 White = Hex(0xFFFFFF);

    /// <summary>
    /// Shifts out one byte per channel and scales it to 0 to 1: 0xFF8C42 gives 255, 140 and 66, or
    /// about 1, 0.55 and 0.26. Alpha comes only from the second argument.
    /// </summary>
    public static Vector4 Hex(uint rgb, float alpha = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static SceneObject Node(Scene scene, string name, SceneObject? parent, Vector3 position, float yaw = 0f)
    {
        // Position and yaw are local, so they count from the parent when there is one.
        SceneObject item = scene.CreateObject(name, parent);
        item.Transform.LocalPosition = position;
        item.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        return item;
    }

    public static SceneObject Shape(Scene scene, SceneObject? parent, MeshKind mesh, Vector3 position, Vector3 scale, Vector4 color, float emission = 0f, float yaw = 0f)
    {
        SceneObject item = Node(scene, mesh.ToString(), parent, position, yaw);
        item.Transform.LocalScale = scale;
        item.Add(new ShapeVisual { Mesh = mesh, Color = color, Emission = emission });
        return item;
    }

    public static SceneObject Character(Scene scene, string name, SceneObject? parent, Vector3 position, float yaw, CharacterVisual look)
    {
        SceneObject item = Node(scene, name, parent, position, yaw);
        item.Add(look);
        // Defines the parameters that ShowcaseDirector and ShowcaseMotion set by name. Keep the
        // names equal in all three places, and enough layers for the director's layer 2.
        item.Add(new AnimationState().DefineBool("isPass").DefineBool("isFail").DefineFloat("MoveSpeed").DefineLayers(4));
        return item;
    }

    public static SceneObject Emoji(Scene scene, SceneObject? parent, Vector3 position, float size, bool happy, bool faceCamera = false)
    {
        SceneObject item = Node(scene, happy ? "1" : "2", parent, position);
        // Name and tag are the same: "1" for a happy face, "2" for an angry one.
        item.Tag = happy ? "1" : "2";
        item.Transform.LocalScale = new Vector3(size);
        item.Add(new EmojiVisual { Face = happy ? FaceKind.Happy : FaceKind.Angry, Color = happy ? Hex(0xFFD23F) : Hex(0xEE4266), FaceCamera = faceCamera });
        return item;
    }

    /// <summary>A canvas rect centred at <paramref name="centre"/> in its parent's layout (top-left origin).</summary>
    public static SceneObject Rect(Scene scene, string name, SceneObject? parent, Vector2 centre, Vector2 size)
    {
        SceneObject item = scene.CreateObject(name, parent);
        // The zero anchor measures from the parent's top-left corner, and the half pivot makes
        // Position the middle. Centre (270, 48) with size (150, 56) covers x 195 to 345 and y 20
        // to 76.
        item.Add(new UiRect { Anchor = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f), Position = centre, Size = size });
        return item;
    }

    public static UiImage Image(SceneObject rect, Vector4 color, float radius = 0f, string? icon = null) =>
        rect.Add(new UiImage { Color = color, CornerRadius = radius, Icon = icon });

    /// <summary>
    /// Adds the text to an existing rect, so one object can carry both an image and its label, and
    /// returns the label for later changes.
    /// </summary>
    public static TextLabel Label(SceneObject rect, string text, float size, Vector4 color, bool bold = false, Vector4 outline = default, bool rich = false, TextAlign align = TextAlign.Center)
    {
        TextLabel label = rect.Add(new TextLabel { RichText = rich, FontSize = size, Color = color, Bold = bold, OutlineColor = outline, Align = align });
        label.Text = text;
        return label;
    }

    public static SceneObject LabelAt(Scene scene, string name, SceneObject? parent, Vector2 centre, Vector2 size, string text, float fontSize, Vector4 color, bool bold = false, Vector4 outline = default)
    {
        // Passes on neither rich text nor alignment, so the text is plain and centred; callers
        // that need those use Rect and Label. The rect is returned, not the label.
        SceneObject rect = Rect(scene, name, parent, centre, size);
        Label(rect, text, fontSize, color, bold, outline);
        return rect;
    }
}
