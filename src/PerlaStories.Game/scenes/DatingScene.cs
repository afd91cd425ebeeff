/*
 * Builds the dating level's story set and hands it to LevelBuilder, which adds the arena, the
 * interface and the game manager's wiring. BuildSet lays out the park, the marks, the characters
 * and the flower, then the cameras, the story script and the table of who says which line. The
 * marks come before the cameras, since the cameras start at one of them. The stage texts serve
 * both the script and the speaker table, so the two agree as long as both read these arrays.
 */
using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.sound;
using PerlaStories.Game.story;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>Level 1, "Waiting For Boyfriend": an evening park where Perla waits for a boyfriend who is late.</summary>
internal static class DatingScene
{
    /// <summary>
    /// None of these lines is in the speaker table, so they all fall to the narrator, who is Perla.
    /// </summary>
    public static readonly string[] Stage1 =
    [
        "He said seven o'clock. It is almost eight...",
        "Maybe the bus is late again. Or maybe he forgot.",
        "If he walks in now, how should I feel?",
    ];

    /// <summary>
    /// The order also decides who speaks, because BuildSet pairs speakers by index: 0 is Perla, 1
    /// to 3 the boyfriend. A line inserted at index 1 would shift the rest, and the last line, now
    /// at index 4, would fall to the narrator.
    /// </summary>
    public static readonly string[] Stage2 =
    [
        "You came! I was starting to worry about you.",
        "Sorry, Perla. The traffic was crazy tonight.",
        "I even stopped to get you something nice.",
        "So tell me... are you happy to see me?",
    ];

    public static readonly string[] Titles = ["How should Perla react?"];

    private static readonly Vector4 Sky = Palette.Hex(0xF9C6A7);

    /// <summary>
    /// The row DatingLevel itself holds this method as its Build, and is looked up here only when
    /// the scene is built. No plan is passed, so the level gets ArenaPlan.Level.
    /// </summary>
    public static void Build(Scene scene, PlayerProgress progress) => LevelBuilder.Build(scene, GameScenes.DatingLevel, BuildSet, progress: progress);

    private static StorySet BuildSet(Scene scene)
    {
        // The scenery, marks, characters and flower all hang under this object, which the game
        // manager receives as enviroment1. The cameras and the script object are made outside it.
        SceneObject set = scene.CreateObject("enviroment1");
        BuildPark(scene, set);

        // All ten arguments are Transforms, so a swapped pair would still compile; the argument
        // names keep each mark in its place. Angles are given only for some camera marks, and the
        // walking points have none.
        var marks = new StoryMarks(
            CamStartPose: Mark(scene, "camStartPose", set, new Vector3(7.99f, 1.63f, -5.13f), new Vector3(0.711f, -54.916f, 0f)),
            CamPosition1: Mark(scene, "camPosition1", set, new Vector3(6f, 1.8f, -5f)),
            CamPosition2: Mark(scene, "camPosition2", set, new Vector3(6.46f, 2.4f, -4.26f), new Vector3(2.6f, -57.21f, 0f)),
            CamPosition3: Mark(scene, "camPosition3", set, new Vector3(0.5f, 2.1f, -9f), new Vector3(0.711f, -15.134f, 0f)),
            CamPosition4: Mark(scene, "camPosition4", set, new Vector3(0f, 3f, -9f)),
            CamPosition5: Mark(scene, "camPosition5", set, new Vector3(-7.2f, 1.6f, 4.2f), new Vector3(0f, 122f, 0f)),
            HeroineWalk: Mark(scene, "gMovePosiotn", set, new Vector3(-2f, 0f, 8f)),
            BoyWalk: Mark(scene, "BoyMovePosition", set, new Vector3(-1.6f, 0f, 0.3f)),
            BoyWalk2: Mark(scene, "BoyMovePosition2", set, new Vector3(2.64f, 0f, -2.35f)),
            NewBoyWalk: Mark(scene, "NewBoyMovePosition", set, new Vector3(1.6f, 0f, 0.2f)));

        // Seen from Perla, the start camera lies at (8.59, -6.03) in x and z, a yaw of about 125
        // degrees, so 130 turns her nearly to face it. The camera's own yaw of -54.9 is the
        // opposite direction and aims straight at her; moving either one calls for new angles.
        SceneObject perla = Character(scene, "Perla", set, new Vector3(-0.6f, 0f, 0.9f), 130f, Characters.Perla(), layers: 3);
        // Starts far out at (9, 9), turned to -135 degrees, which faces the middle of the set.
        SceneObject boyfriend = Character(scene, "Boyfriend", set, new Vector3(9f, 0f, 9f), -135f, Characters.Boyfriend(), layers: 3);
        // The new boyfriend comes in along the line on which he and Perla later walk off to the same point
        // (gMovePosiotn), and his figure walks a step to the side of where the story moves him: the two walk
        // off side by side instead of into each other, and he never turns, so his figure never jumps.
        SceneObject newBoyfriend = Character(scene, "NewBoyfriend", set, new Vector3(3.2f, 0f, 3.35f), -155f, Characters.NewBoyfriend(), layers: 3, figureAside: 1f);
        // Starts hidden; the story script gets him through newBoyFirend below.
        newBoyfriend.SetActive(false);
        // Only Perla and the boyfriend get a voice here; the new boyfriend has no line in the
        // speaker table either.
        perla.Add(new Voice { blip = GameSounds.PerlaBlip, interval = 0.12f });
        boyfriend.Add(new Voice { blip = GameSounds.BoyfriendBlip, interval = 0.14f });

        // The red flower the late boyfriend brings, held out at his arrival point.
        SceneObject flower = Node(scene, "RedFlower", set, new Vector3(-1.2f, 1.05f, 0.05f));
        flower.Add(new AnimationState().DefineBool(CharacterParameters.IsPass).DefineLayers(1));
        Shape(scene, "RedFlower stem", flower, MeshKind.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(0.04f, 0.4f, 0.04f), Palette.Hex(0x2E8B57));
        Shape(scene, "RedFlower bloom", flower, MeshKind.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.2f), Palette.Hex(0xD7263D));
        // The flower hangs under the set and not under the boyfriend, so it does not follow him.
        // It sits 0.4 along +x and 0.25 toward −z from BoyMovePosition, 1.05 up; if that mark
        // moves, the flower must move with it.
        flower.SetActive(false);

        (SceneObject story, SceneObject spare) = LevelBuilder.StoryCameras(scene, marks.CamStartPose, new Vector3(0.711f, -54.916f, 0f), Sky);

        // The script gets the same arrays that the speaker table below reads.
        SceneObject script = scene.CreateObject("DatingStory");
        script.Add(new DatingData
        {
            RedFlower = flower,
            newBoyFirend = newBoyfriend,
            TitleText1 = Titles,
            DailougeText1 = Stage1,
            DailougeText2 = Stage2,
        });

        // Perla waits alone in stage 1 and greets him first in stage 2; the rest is his.
        var speakers = new Speakers(perla,
        [
            (Stage2[0], perla),
            (Stage2[1], boyfriend),
            (Stage2[2], boyfriend),
            (Stage2[3], boyfriend),
            (DatingData.Dumb, boyfriend),
            (DatingData.BreakingUp, boyfriend),
        ]);
        return new StorySet(set, perla, boyfriend, story, spare, marks, speakers);
    }

    private static void BuildPark(Scene scene, SceneObject set)
    {
        // Centred 0.1 below zero and 0.2 thick, the grass has its top at y = 0, the height at
        // which characters and walking points stand. The path's top is at 0.03, so the two
        // surfaces do not flicker into each other.
        Shape(scene, "Grass", set, MeshKind.Box, new Vector3(0f, -0.1f, 4f), new Vector3(90f, 0.2f, 90f), Palette.Hex(0x9ED98F));
        Shape(scene, "Path", set, MeshKind.Box, new Vector3(-1f, 0.01f, 4f), new Vector3(2.6f, 0.04f, 40f), Palette.Hex(0xE9D8B4));

        // Behind Perla as the story camera sees her, and clear of the cut to the boyfriend (and of Perla in
        // that shot as it widens).
        SceneObject bench = Node(scene, "Bench", set, new Vector3(-1.85f, 0f, 3.07f));
        // The same yaw as the start camera, so the bench's local z runs along the view and the
        // back, at z 0.25, stands behind the seat.
        bench.Transform.LocalEulerAngles = new Vector3(0f, -54.9f, 0f);
        Shape(scene, "Bench seat", bench, MeshKind.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.55f), Palette.Hex(0xB07D52));
        Shape(scene, "Bench back", bench, MeshKind.Box, new Vector3(0f, 0.8f, 0.25f), new Vector3(1.8f, 0.45f, 0.08f), Palette.Hex(0xB07D52));
        Shape(scene, "Bench leg left", bench, MeshKind.Box, new Vector3(-0.75f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.5f), Palette.Hex(0x3D3D3D));
        Shape(scene, "Bench leg right", bench, MeshKind.Box, new Vector3(0.75f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.5f), Palette.Hex(0x3D3D3D));

        SceneObject lamp = Node(scene, "StreetLamp", set, new Vector3(1.6f, 0f, 3.2f));
        Shape(scene, "Lamp pole", lamp, MeshKind.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 3.2f, 0.12f), Palette.Hex(0x33415C));
        Shape(scene, "Lamp light", lamp, MeshKind.Sphere, new Vector3(0f, 3.3f, 0f), new Vector3(0.45f), Palette.Hex(0xFFE29A), emission: 1f);
        // Lifted 0.02 off the grass for the same reason as the path, and translucent so the ground
        // shows through.
        Shape(scene, "Lamp glow", lamp, MeshKind.Disc, new Vector3(0f, 0.02f, 0f), new Vector3(2.6f, 1f, 2.6f), Palette.Hex(0xFFE29A, 0.35f), emission: 1f);

        Tree(scene, set, "Tree left", new Vector3(-5.5f, 0f, 6f), 1.3f);
        Tree(scene, set, "Tree right", new Vector3(4.5f, 0f, 7f), 1.1f);
        Tree(scene, set, "Tree far", new Vector3(-8f, 0f, -1f), 1.5f);

        SceneObject table = Node(scene, "CafeTable", set, new Vector3(3f, 0f, 0.8f));
        Shape(scene, "Table top", table, MeshKind.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(0.9f, 0.05f, 0.9f), Palette.White);
        Shape(scene, "Table leg", table, MeshKind.Cylinder, new Vector3(0f, 0.37f, 0f), new Vector3(0.08f, 0.74f, 0.08f), Palette.Hex(0x33415C));
        // The cup's underside is at 0.82 - 0.05 = 0.77, just inside the table top's surface at
        // 0.775, so no gap shows.
        Shape(scene, "Table cup", table, MeshKind.Cylinder, new Vector3(0.15f, 0.82f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f), Palette.Hex(0xEE4266));
        Shape(scene, "Table chair", table, MeshKind.Box, new Vector3(0.8f, 0.45f, 0.3f), new Vector3(0.45f, 0.08f, 0.45f), Palette.Hex(0xB07D52));
    }

    /// <summary>
    /// Scales a whole tree from one number. The trunk is centred at half its height so that it
    /// stands on the ground: size 1.5 gives a trunk 3 high centred at 1.5, with the crown's centre
    /// at 3.9.
    /// </summary>
    private static void Tree(Scene scene, SceneObject set, string name, Vector3 position, float size)
    {
        SceneObject tree = Node(scene, name, set, position);
        Shape(scene, name + " trunk", tree, MeshKind.Cylinder, new Vector3(0f, 1f * size, 0f), new Vector3(0.35f * size, 2f * size, 0.35f * size), Palette.Hex(0x8D6E63));
        Shape(scene, name + " crown", tree, MeshKind.Sphere, new Vector3(0f, 2.6f * size, 0f), new Vector3(2.4f * size), Palette.Hex(0x5BBE7A));
    }
}
