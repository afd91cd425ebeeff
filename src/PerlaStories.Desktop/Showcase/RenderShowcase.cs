/*
 * Fills a scene by hand with fixed sample content for the renderer. Build creates the director
 * first because each later step needs it: the story set and the arena hand it their cameras,
 * animation states, zones, bursts and popup anchors, and the canvas builders receive it as well.
 * The story set stands at the world origin and the arena at ArenaCentre, so each has its own
 * camera. Positions are mostly local to a parent node, but objects made without a parent must add
 * ArenaCentre themselves. Small private helpers assemble the repeated pieces, such as trees, mats,
 * bars and bursts.
 */
using System.Numerics;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Desktop.Showcase.ShowcaseKit;

namespace PerlaStories.Desktop.Showcase;

/// <summary>
/// A scene with every kind of visual the renderer draws, to develop and check the renderer against: an
/// evening park story set with the four characters, an orthographic arena with emoji items, carriers,
/// the puppet and both bars, and canvases with a bubble, title, clock, sliders, buttons and a joystick.
/// </summary>
internal static class RenderShowcase
{
    /// <summary>The arena's centre, far from the origin as in the game's levels.</summary>
    public static readonly Vector3 ArenaCentre = new(-19872.5f, 336.621f, -760.5f);

    /// <summary>Builds the showcase into <paramref name="scene"/> with <paramref name="itemCount"/> emoji items in the arena.</summary>
    public static void Build(Scene scene, int itemCount, ShowcaseView? hold)
    {
        // Only the scene is checked. A null hold is passed on to the director as it is, and an
        // item count of zero or less leaves the arena without loose items, because the loop that
        // makes them does not run.
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject directorObject = scene.CreateObject("ShowcaseDirector");
        var director = directorObject.Add(new ShowcaseDirector { Hold = hold });
        StorySet(scene, director);
        Arena(scene, director, itemCount);
        Canvases(scene, director);
    }

    /// <summary>
    /// Everything but the camera hangs under one node at the origin, so local and world positions
    /// agree for its direct children. Shapes are centred on their position: a part of height h that
    /// stands on the ground needs y = h / 2, as the lamp post does with 1.6 for 3.2.
    /// </summary>
    private static void StorySet(Scene scene, ShowcaseDirector director)
    {
        SceneObject set = Node(scene, "StorySet", null, Vector3.Zero);
        Shape(scene, set, MeshKind.Plane, new Vector3(0f, 0f, 6f), new Vector3(40f, 1f, 40f), Hex(0x8CCB7E));
        // The path lies 0.01 above the lawn; at the same height the two planes would flicker
        // through each other.
        Shape(scene, set, MeshKind.Plane, new Vector3(0.4f, 0.01f, 6f), new Vector3(2.6f, 1f, 40f), Hex(0xEAD9B8));
        // Eight thin seams cross the path from z = -3 to z = 12.4 in steps of 2.2. Each is 0.01
        // high around y = 0.012, so its top reaches 0.017 and shows above the path at 0.01.
        for (int i = 0; i < 8; i++)
        {
            Shape(scene, set, MeshKind.Box, new Vector3(0.4f, 0.012f, -3f + (i * 2.2f)), new Vector3(2.6f, 0.01f, 0.05f), Hex(0xD8C6A2));
        }

        // Bench.
        SceneObject bench = Node(scene, "Bench", set, new Vector3(2.35f, 0f, 2.6f), -90f);
        Shape(scene, bench, MeshKind.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), Hex(0xB5773E));
        Shape(scene, bench, MeshKind.Box, new Vector3(0f, 0.8f, -0.22f), new Vector3(1.8f, 0.35f, 0.07f), Hex(0xA0652F));
        Shape(scene, bench, MeshKind.Box, new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), Hex(0x4A4E69));
        Shape(scene, bench, MeshKind.Box, new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), Hex(0x4A4E69));

        // Street lamp with a warm glow.
        SceneObject lamp = Node(scene, "Lamp", set, new Vector3(-2.2f, 0f, 4.2f));
        Shape(scene, lamp, MeshKind.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 3.2f, 0.12f), Hex(0x4A4E69));
        Shape(scene, lamp, MeshKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.35f, 0.2f, 0.35f), Hex(0x4A4E69));
        Shape(scene, lamp, MeshKind.Sphere, new Vector3(0f, 3.35f, 0f), new Vector3(0.5f), Hex(0xFFE29A), emission: 1f);
        // The halo shares the bulb's centre and is larger, so it must stay translucent or it would
        // hide the bulb.
        Shape(scene, lamp, MeshKind.Sphere, new Vector3(0f, 3.35f, 0f), new Vector3(1.1f), Hex(0xFFE29A, 0.25f), emission: 1f);
        Shape(scene, lamp, MeshKind.Disc, new Vector3(0f, 0.02f, 0f), new Vector3(2.4f, 1f, 2.4f), Hex(0xFFE9A8, 0.35f), emission: 1f);

        // Two round trees.
        Tree(scene, set, new Vector3(-3.4f, 0f, 7f), 1.2f);
        Tree(scene, set, new Vector3(3.6f, 0f, 8.5f), 1.4f);
        Tree(scene, set, new Vector3(-1.2f, 0f, 12f), 1.6f);

        // A small café table with a cup.
        SceneObject table = Node(scene, "CafeTable", set, new Vector3(1.75f, 0f, 0.9f));
        Shape(scene, table, MeshKind.Cylinder, new Vector3(0f, 0.38f, 0f), new Vector3(0.08f, 0.76f, 0.08f), Hex(0x4A4E69));
        Shape(scene, table, MeshKind.Cylinder, new Vector3(0f, 0.78f, 0f), new Vector3(0.8f, 0.05f, 0.8f), Hex(0xFFFFFF));
        // The cup's underside is at 0.86 - 0.06 = 0.80, just inside the table top, which ends at
        // 0.805, so no gap shows between them.
        Shape(scene, table, MeshKind.Cylinder, new Vector3(0.12f, 0.86f, 0.05f), new Vector3(0.12f, 0.12f, 0.12f), Hex(0xEE4266));

        SceneObject perla = Character(scene, "Perla", set, new Vector3(-0.6f, 0f, 0.3f), 150f, new CharacterVisual
        {
            Top = Hex(0x9B5DE5),
            Hair = Hex(0x3D2C2E),
            Skin = Hex(0xF1C27D),
            HairStyle = HairStyle.Long,
            Dress = true,
        });
        SceneObject boyfriend = Character(scene, "Boyfriend", set, new Vector3(0.7f, 0f, 0.5f), 215f, new CharacterVisual
        {
            Top = Hex(0x00BBF9),
            Bottom = Hex(0x33415C),
            Hair = Hex(0x5A3A22),
            Skin = Hex(0xE8B894),
            HairStyle = HairStyle.Short,
        });
        SceneObject boss = Character(scene, "Boss", set, new Vector3(-1.45f, 0f, 3.0f), 160f, new CharacterVisual
        {
            Top = Hex(0x6C757D),
            Bottom = Hex(0x495057),
            Tie = Hex(0xC1121F),
            Hair = Hex(0x8D8D8D),
            Skin = Hex(0xE0AC69),
            Build = 1.12f,
        });
        SceneObject newBoyfriend = Character(scene, "NewBoyfriend", set, new Vector3(1.5f, 0f, 4.2f), 235f, new CharacterVisual
        {
            Top = Hex(0x00C49A),
            Bottom = Hex(0x33415C),
            Hair = Hex(0x2B2B2B),
            Skin = Hex(0xC68642),
            HairStyle = HairStyle.Bun,
        });
        // The null-forgiving operator relies on Character having put an AnimationState on each
        // figure; without one, a null would enter the list unnoticed here.
        director.Reactors.Add(perla.Get<AnimationState>()!);
        director.Reactors.Add(boyfriend.Get<AnimationState>()!);
        director.Reactors.Add(boss.Get<AnimationState>()!);
        director.Reactors.Add(newBoyfriend.Get<AnimationState>()!);

        SceneObject cameraObject = Node(scene, "StoryCamera", null, new Vector3(0.1f, 2.5f, -10.5f));
        cameraObject.Transform.LookAt(new Vector3(0.1f, 1.25f, 2.2f));
        director.StoryCamera = cameraObject.Add(new Camera { FieldOfView = 30f, Background = Hex(0xF7C9A9), Depth = 1f });
    }

    /// <summary>
    /// Every offset and measure is multiplied by size, so a tree keeps its proportions and its foot
    /// stays on the ground. At size 1 the trunk ends at 1.6 and the large crown begins at 1.25,
    /// which hides the trunk's top. The smaller crown sits towards negative z, the side the story
    /// camera looks from.
    /// </summary>
    private static void Tree(Scene scene, SceneObject parent, Vector3 at, float size)
    {
        SceneObject tree = Node(scene, "Tree", parent, at);
        Shape(scene, tree, MeshKind.Cylinder, new Vector3(0f, 0.8f * size, 0f), new Vector3(0.22f * size, 1.6f * size, 0.22f * size), Hex(0x8A5A3B));
        Shape(scene, tree, MeshKind.Sphere, new Vector3(0f, 2.2f * size, 0f), new Vector3(1.9f * size), Hex(0x5FB36B));
        Shape(scene, tree, MeshKind.Sphere, new Vector3(0.45f * size, 1.85f * size, -0.3f * size), new Vector3(1.2f * size), Hex(0x6FC47A));
    }

    private static void Arena(Scene scene, ShowcaseDirector director, int itemCount)
    {
        SceneObject arena = Node(scene, "Arena", null, ArenaCentre);
        var motion = arena.Add(new ShowcaseMotion { Centre = ArenaCentre });

        // A rounded play mat with a low border: boxes for the straight parts, cylinders for the corners.
        Mat(scene, arena, 15f, 23f, 0.06f, 1.2f, Hex(0x7FD1AE), -0.02f);
        // The second mat's top is at 0.1 and the first one's at 0.04. Being 0.6 smaller both ways,
        // it leaves a 0.3 border of the darker mat on each side.
        Mat(scene, arena, 14.4f, 22.4f, 0.1f, 0.9f, Hex(0xA8E6CF), 0f);

        // The fixed seed gives the same layout on each run, so pictures can be compared. Each item
        // draws x before z; another draw in between would move the items after it. Centres stay
        // within x -5 to 5 and z -8.5 to 3.5, short of the bars, whose near rims are at about z =
        // 3.8.
        var random = new Random(7);
        for (int i = 0; i < itemCount; i++)
        {
            var at = new Vector3((random.NextSingle() * 10f) - 5f, 0.45f, (random.NextSingle() * 12f) - 8.5f);
            SceneObject item = Emoji(scene, arena, at, 0.7f, happy: i % 2 == 0);
            motion.AddItem(item.Transform);
        }

        Bar(scene, arena, director, new Vector3(-3.2f, 0f, 5.2f), Hex(0x3BCEAC), happy: true);
        Bar(scene, arena, director, new Vector3(3.2f, 0f, 5.2f), Hex(0xEE4266), happy: false);

        // The puppet and the carriers have no parent, so their positions are world positions and
        // include ArenaCentre.
        SceneObject puppet = Character(scene, "Puppet", null, ArenaCentre + new Vector3(0f, 0f, -2f), 0f, new CharacterVisual
        {
            Top = Hex(0xFF8C42),
            Bottom = Hex(0xD96B1F),
            Hair = Hex(0x3D2C2E),
            Skin = Hex(0xF1C27D),
            Build = 1.2f,
            Ring = Hex(0xFF8C42, 0.85f),
        });
        motion.Puppet = puppet.Transform;

        for (int i = 0; i < 5; i++)
        {
            SceneObject carrier = Character(scene, "Carrier", null, ArenaCentre + new Vector3(i - 2f, 0f, -4f), 0f, new CharacterVisual
            {
                Top = Hex(0x4CC9F0),
                Bottom = Hex(0x3A9FC4),
                Simple = true,
                Build = 0.8f,
            });
            carrier.Tag = "Player";
            // The five carriers get stacks of 1, 2, 3, 1 and 2.
            int stack = 1 + (i % 3);
            for (int k = 0; k < stack; k++)
            {
                // Items rise in steps of 0.5, a little more than their size of 0.48. The sum i + k
                // mixes the moods: the third carrier's stack is happy, unhappy, happy.
                Emoji(scene, carrier, new Vector3(0f, 1.55f + (k * 0.5f), 0f), 0.48f, happy: (i + k) % 3 != 0);
            }

            SceneObject tag = Node(scene, "CountLabel", carrier, Vector3.Zero);
            // The offset grows with the stack, which keeps the label 0.65 above the topmost item's
            // position: for three items, 3.2 against 2.55.
            tag.Add(new WorldLabel { Anchor = carrier.Transform, Offset = new Vector3(0f, 1.7f + (stack * 0.5f), 0f), BackgroundColor = Hex(0x2D3047, 0.7f) });
            tag.Add(new TextLabel { FontSize = 20f, Color = White, Bold = true }).Text = $"{stack}/6";
            motion.AddCarrier(carrier.Transform);
            director.PopupAnchors.Add(carrier.Transform);
        }

        SceneObject burstRow = Node(scene, "Bursts", arena, Vector3.Zero);
        Burst(scene, director, burstRow, new Vector3(-1.5f, 0.6f, -6.5f), BurstKind.Puff, White, 1.3f);
        Burst(scene, director, burstRow, new Vector3(1.8f, 1.2f, -5.5f), BurstKind.Coins, White, 1.4f);
        // This burst uses the position and colour of the happy bar, so the values must change
        // together with that bar's.
        Burst(scene, director, burstRow, new Vector3(-3.2f, 0.8f, 5.2f), BurstKind.Sparkle, Hex(0x3BCEAC), 2.2f);

        SceneObject service = scene.CreateObject("FloatingText");
        director.Popups = service.Add(new FloatingTextService());
        director.Popups.SetStyle("default", new FloatingTextStyle { DisplayText = "+1", FontSize = 38f, Color = Hex(0xFFD23F), OutlineColor = Hex(0x2D3047) });

        SceneObject cameraObject = Node(scene, "ArenaCamera", null, ArenaCentre + new Vector3(0f, 24f, -17f));
        cameraObject.Transform.LookAt(ArenaCentre + new Vector3(0f, 0f, 0.5f));
        director.ArenaCamera = cameraObject.Add(new Camera { Orthographic = true, OrthographicSize = 9.5f, Background = Hex(0xCFEFF7) });
    }

    /// <summary>
    /// Builds a rounded rectangle from two crossed boxes and four corner cylinders, with y as its
    /// underside. For 15 by 23 with radius 1.2 the inner sizes are 12.6 and 20.6; the cylinders
    /// stand at x ±6.3 and z ±10.3 and reach exactly to ±7.5 and ±11.5. The radius must stay below
    /// half the shorter side, or an inner size is no longer positive.
    /// </summary>
    private static void Mat(Scene scene, SceneObject parent, float width, float depth, float height, float radius, Vector4 color, float y)
    {
        float innerW = width - (2f * radius);
        float innerD = depth - (2f * radius);
        float cy = y + (height * 0.5f);
        Shape(scene, parent, MeshKind.Box, new Vector3(0f, cy, 0f), new Vector3(innerW, height, depth), color);
        Shape(scene, parent, MeshKind.Box, new Vector3(0f, cy, 0f), new Vector3(width, height, innerD), color);
        // Steps of two visit only -1 and 1, giving the four corners.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                Shape(scene, parent, MeshKind.Cylinder, new Vector3(sx * innerW * 0.5f, cy, sz * innerD * 0.5f), new Vector3(radius * 2f, height, radius * 2f), color);
            }
        }
    }

    private static void Bar(Scene scene, SceneObject arena, ShowcaseDirector director, Vector3 at, Vector4 color, bool happy)
    {
        SceneObject bar = Node(scene, happy ? "APoint" : "BPoint", arena, at);
        bar.Tag = happy ? "APoint" : "BPoint";
        // The rim is the bar's colour at 70 percent brightness and fully opaque, while the zone
        // inside it is slightly translucent.
        Vector4 rim = new(color.X * 0.7f, color.Y * 0.7f, color.Z * 0.7f, 1f);
        SceneObject zone = Shape(scene, bar, MeshKind.Box, new Vector3(0f, 0.12f, 0f), new Vector3(3.6f, 0.06f, 2.8f), color with { W = 0.9f });
        // Only the floor plate is registered as a zone; the rims, post and emoji are left out of
        // the director's list.
        director.Zones.Add(zone);
        Shape(scene, bar, MeshKind.Box, new Vector3(0f, 0.15f, 1.4f), new Vector3(3.8f, 0.22f, 0.16f), rim);
        Shape(scene, bar, MeshKind.Box, new Vector3(0f, 0.15f, -1.4f), new Vector3(3.8f, 0.22f, 0.16f), rim);
        Shape(scene, bar, MeshKind.Box, new Vector3(1.8f, 0.15f, 0f), new Vector3(0.16f, 0.22f, 2.8f), rim);
        Shape(scene, bar, MeshKind.Box, new Vector3(-1.8f, 0.15f, 0f), new Vector3(0.16f, 0.22f, 2.8f), rim);
        Shape(scene, bar, MeshKind.Cylinder, new Vector3(0f, 1.2f, 1.2f), new Vector3(0.14f, 2.4f, 0.14f), Hex(0x4A4E69));
        Emoji(scene, bar, new Vector3(0f, 2.7f, 1.2f), 1.7f, happy, faceCamera: true);
    }

    private static void Burst(Scene scene, ShowcaseDirector director, SceneObject parent, Vector3 at, BurstKind kind, Vector4 color, float spread)
    {
        SceneObject item = Node(scene, kind + "Burst", parent, at);
        item.Add(new ParticleBurst { Kind = kind, Color = color, Count = kind == BurstKind.Coins ? 10 : 14, Duration = 0.9f, Spread = spread });
        // The director receives the object that carries the burst, not the ParticleBurst component
        // itself.
        director.Bursts.Add(item);
    }

    private static void Canvases(Scene scene, ShowcaseDirector director)
    {
        ShowcaseCanvas.Story(scene, director);
        ShowcaseCanvas.Play(scene, director);
        ShowcaseCanvas.Outcome(scene, director);
    }
}
