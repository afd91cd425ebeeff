/*
 * Checks how WorldCollector turns a scene into instances in a DrawList, grouped by keys that
 * include mesh and texture. Each test fills a scene through Engine.LoadScene, collects it once
 * into an empty list, then inspects counts, keys or transforms. The camera may be null, and only
 * the sign test supplies one. Searches through the groups also ask for Count > 0, so a group
 * without instances does not pass as drawn.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Rendering;

public class WorldCollectorTests
{
    private static readonly Vector4 Green = new(0.23f, 0.81f, 0.67f, 1f);

    [Fact]
    public void ActiveShapes_AreDrawn_HiddenAndZeroScaleOnesAreNot()
    {
        using var engine = new Engine();
        Scene scene = engine.LoadScene("fixture", s =>
        {
            Shape(s, "a", MeshKind.Box, Green);
            Shape(s, "b", MeshKind.Box, Green);
            Shape(s, "hidden", MeshKind.Sphere, Green).SetActive(false);
            // This object stays active, so it must be left out because of its scale alone.
            Shape(s, "shrunk", MeshKind.Sphere, Green).Transform.LocalScale = Vector3.Zero;
        });
        var list = new DrawList();

        new WorldCollector().Collect(scene, null, list);

        Assert.Equal(2, list.InstanceCount);
        // Both boxes share mesh and colour, so their two instances fall into one group.
        Assert.Equal(1, list.ActiveGroupCount);
        Assert.Equal(UnitMesh.Box, list.Groups[0].Key.Mesh);
    }

    [Fact]
    public void AngryEmoji_GetADarkOutlineShell_HappyOnesDoNot()
    {
        using var engine = new Engine();
        Scene scene = engine.LoadScene("fixture", s =>
        {
            s.CreateObject("happy").Add(new EmojiVisual { Face = FaceKind.Happy });
            s.CreateObject("angry").Add(new EmojiVisual { Face = FaceKind.Angry, Color = new Vector4(0.93f, 0.26f, 0.4f, 1f) });
        });
        var list = new DrawList();

        new WorldCollector().Collect(scene, null, list);

        // One instance for the happy emoji and two for the angry one, its face and its shell.
        Assert.Equal(3, list.InstanceCount);
        Assert.Contains(list.Groups, g => g.Count > 0 && g.Key.Mesh == UnitMesh.OutlineSphere);
        Assert.Contains(list.Groups, g => g.Count > 0 && g.Key.Texture == FaceTexture.EmojiHappy);
        Assert.Contains(list.Groups, g => g.Count > 0 && g.Key.Texture == FaceTexture.EmojiAngry);
    }

    [Fact]
    public void ASignFacingTheCamera_TurnsItsFaceTowardIt()
    {
        using var engine = new Engine();
        Camera camera = null!;
        Scene scene = engine.LoadScene("fixture", s =>
        {
            SceneObject eye = s.CreateObject("camera");
            eye.Transform.Position = new Vector3(10f, 5f, 0f);
            // The sign has no position set, so it stands at the origin the camera looks at.
            eye.Transform.LookAt(Vector3.Zero);
            camera = eye.Add(new Camera());
            s.CreateObject("sign").Add(new EmojiVisual { FaceCamera = true });
        });
        var list = new DrawList();

        new WorldCollector().Collect(scene, camera, list);

        // Transforms are stored for column vectors, so the transpose makes them usable with
        // System.Numerics. The sign is the only visual in the scene, which is why the first
        // transform of the first group is its own.
        Matrix4x4 instance = Matrix4x4.Transpose(list.Groups[0].Transforms[0]);
        // The result is compared with an engine-space direction, so ToRender serves here as its
        // own inverse, as a mirror does.
        Vector3 faceDirection = RenderSpace.ToRender(Vector3.TransformNormal(Vector3.UnitZ, instance));
        // A cosine above 0.99 allows about 8 degrees between the face and the reverse of the view
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(faceDirection), -camera.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void Characters_AreBuiltFromAFewShapes_SimpleOnesWithoutAFace()
    {
        using var engine = new Engine();
        Scene scene = engine.LoadScene("fixture", s =>
        {
            s.CreateObject("boss").Add(new CharacterVisual { Tie = new Vector4(0.76f, 0.07f, 0.12f, 1f) });
            s.CreateObject("carrier").Add(new CharacterVisual { Simple = true, Ring = new Vector4(1f, 0.55f, 0.26f, 1f) });
        });
        var list = new DrawList();

        new WorldCollector().Collect(scene, null, list);

        // The range covers both characters together, so adding or removing a body part may move
        // the count without breaking the test.
        Assert.InRange(list.InstanceCount, 12, 30);
        // One face group for two characters shows that the simple one has none; the ring below
        // belongs to the carrier, which alone sets one.
        Assert.Single(list.Groups, g => g.Count > 0 && g.Key.Mesh == UnitMesh.FaceSphere);
        Assert.Single(list.Groups, g => g.Count > 0 && g.Key.Mesh == UnitMesh.Ring);
    }

    [Fact]
    public void CanvasBursts_BelongToTheInterface()
    {
        using var engine = new Engine();
        Scene scene = engine.LoadScene("fixture", s =>
        {
            s.CreateObject("world burst").Add(new ParticleBurst { Count = 8 });
            SceneObject canvas = s.CreateObject("canvas burst");
            canvas.Add(new UiRect());
            canvas.Add(new ParticleBurst { Count = 8 });
        });
        // Time has to pass before collecting, since the lower bound below expects the world burst
        // to show particles.
        engine.Tick(0.1f);
        var list = new DrawList();

        new WorldCollector().Collect(scene, null, list);

        // The upper bound is the world burst's own Count of 8; instances from the canvas burst as
        // well could push the total past it.
        Assert.InRange(list.InstanceCount, 1, 8);
    }

    /// <summary>
    /// Returns the object so a caller can hide or scale it after the visual is attached.
    /// </summary>
    private static SceneObject Shape(Scene scene, string name, MeshKind mesh, Vector4 color)
    {
        SceneObject item = scene.CreateObject(name);
        item.Add(new ShapeVisual { Mesh = mesh, Color = color });
        return item;
    }
}
