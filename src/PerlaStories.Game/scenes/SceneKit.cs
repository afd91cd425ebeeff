using System.Numerics;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Game.scenes;

/// <summary>Small builders the scene files share: shapes, marks, characters and interface pieces.</summary>
internal static class SceneKit
{
    /// <summary>An empty object at a local position.</summary>
    public static SceneObject Node(Scene scene, string name, SceneObject? parent, Vector3 position)
    {
        SceneObject node = scene.CreateObject(name, parent);
        node.Transform.LocalPosition = position;
        return node;
    }

    /// <summary>A mark: an empty object at a world position with a world rotation in Euler degrees.</summary>
    public static Transform Mark(Scene scene, string name, SceneObject? parent, Vector3 position, Vector3 euler = default)
    {
        SceneObject mark = scene.CreateObject(name, parent);
        mark.Transform.Position = position;
        mark.Transform.Rotation = Rotations.FromEuler(euler);
        return mark.Transform;
    }

    /// <summary>A coloured shape with a local position and scale.</summary>
    public static SceneObject Shape(Scene scene, string name, SceneObject? parent, MeshKind mesh, Vector3 position, Vector3 scale, Vector4 color, float emission = 0f)
    {
        SceneObject shape = Node(scene, name, parent, position);
        shape.Transform.LocalScale = scale;
        shape.Add(new ShapeVisual { Mesh = mesh, Color = color, Emission = emission });
        return shape;
    }

    /// <summary>
    /// A character figure with its animation controller (booleans "isPass"/"isFail", float "MoveSpeed", layers).
    /// With <paramref name="figureAside"/> the figure is drawn that far to the character's right, on a child
    /// that takes its pose from the character's controller.
    /// </summary>
    public static SceneObject Character(Scene scene, string name, SceneObject? parent, Vector3 position, float yaw, CharacterVisual look, int layers = 4, float figureAside = 0f)
    {
        SceneObject character = Node(scene, name, parent, position);
        character.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        character.Add(new AnimationState()
            .DefineBool(CharacterParameters.IsPass)
            .DefineBool(CharacterParameters.IsFail)
            .DefineFloat(CharacterParameters.MoveSpeed)
            .DefineLayers(layers));
        if (figureAside == 0f)
        {
            character.Add(look);
        }
        else
        {
            Node(scene, name + " figure", character, new Vector3(figureAside, 0f, 0f)).Add(look);
        }

        character.Add(new presentation.MotionToAnimation());
        return character;
    }

    /// <summary>A camera object placed at a world position and rotation.</summary>
    public static SceneObject CameraObject(Scene scene, string name, SceneObject? parent, Vector3 position, Vector3 euler, Camera camera, bool main = false)
    {
        SceneObject cameraObject = scene.CreateObject(name, parent);
        cameraObject.Transform.Position = position;
        cameraObject.Transform.Rotation = Rotations.FromEuler(euler);
        if (main)
        {
            cameraObject.Tag = Camera.MainCameraTag;
        }

        cameraObject.Add(camera);
        return cameraObject;
    }

    /// <summary>An interface rectangle.</summary>
    public static SceneObject Rect(Scene scene, string name, SceneObject? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject rect = scene.CreateObject(name, parent);
        rect.Add(new UiRect { Anchor = anchor, Pivot = pivot, Position = position, Size = size });
        return rect;
    }

    /// <summary>A rectangle centred on a canvas point (the anchor's default is the parent's top left).</summary>
    public static SceneObject RectAt(Scene scene, string name, SceneObject? parent, Vector2 center, Vector2 size) =>
        Rect(scene, name, parent, Vector2.Zero, new Vector2(0.5f, 0.5f), center, size);

    /// <summary>A rectangle filling its parent.</summary>
    public static SceneObject FullRect(Scene scene, string name, SceneObject? parent) =>
        Rect(scene, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(UiRect.CanvasWidth, UiRect.CanvasHeight));

    /// <summary>A rounded image.</summary>
    public static UiImage Image(SceneObject rect, Vector4 color, float cornerRadius = 0f, string? icon = null)
    {
        return rect.Add(new UiImage { Color = color, CornerRadius = cornerRadius, Icon = icon });
    }

    /// <summary>A text label.</summary>
    public static TextLabel Label(SceneObject rect, string text, float size, Vector4 color, bool bold = false, Vector4 outline = default, TextAlign align = TextAlign.Center, bool rich = false)
    {
        var label = new TextLabel { RichText = rich, FontSize = size, Color = color, Bold = bold, OutlineColor = outline, Align = align };
        rect.Add(label);
        label.Text = text;
        return label;
    }

    /// <summary>A labelled rounded button bound to an operation.</summary>
    public static Button Button(Scene scene, string name, SceneObject? parent, Vector2 center, Vector2 size, Vector4 color, string caption, float fontSize, Behaviour target, string operation)
    {
        SceneObject rect = RectAt(scene, name, parent, center, size);
        Image(rect, color, 18f);
        Button button = rect.Add(new Button());
        button.Bind(target, operation);
        SceneObject text = FullRectOf(scene, name + " caption", rect, size);
        Label(text, caption, fontSize, Palette.White, bold: true, outline: Palette.Hex(0x2D3047, 0.35f));
        return button;
    }

    /// <summary>A rectangle the size of a parent of <paramref name="size"/>.</summary>
    public static SceneObject FullRectOf(Scene scene, string name, SceneObject parent, Vector2 size) =>
        Rect(scene, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);

    /// <summary>A world-space label over an object.</summary>
    public static TextLabel WorldText(Scene scene, string name, SceneObject parent, Vector3 offset, string text, float size, Vector4 color, Vector4 background)
    {
        SceneObject holder = Node(scene, name, parent, offset);
        holder.Add(new WorldLabel { Offset = Vector3.Zero, BackgroundColor = background });
        var label = new TextLabel { FontSize = size, Color = color, Bold = true };
        holder.Add(label);
        label.Text = text;
        return label;
    }
}
