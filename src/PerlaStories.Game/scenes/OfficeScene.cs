/*
 * Builds the office level's set and hands it to LevelBuilder. Build passes BuildSet as a callback,
 * and BuildSet returns a StorySet holding the set's root, the two characters, the cameras, the
 * camera and walking marks and the table of who speaks. Two rooms are made from the same shell,
 * Room, in different colours, then furnished with plain shapes. The dialogue arrays and the title
 * go to an OfficeData component, which also receives the two extra cameras, so those must exist
 * before it is added.
 */
using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.sound;
using PerlaStories.Game.story;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>Level 2, "Perla's Performance Evaluation.": Perla's yearly review with her boss.</summary>
internal static class OfficeScene
{
    /// <summary>
    /// Spoken by the boss in array order, since Speakers takes him as its first argument and lists
    /// only reaction keys for Perla. OfficeData receives this same array, and readonly protects the
    /// reference, not the elements.
    /// </summary>
    public static readonly string[] Stage1 =
    [
        "Perla, come in. Let's talk about your year.",
        "You missed three deadlines last month.",
        "But the clients say you are wonderful.",
    ];

    /// <summary>
    /// The first line is already a reply, and the lines say only "it", never naming the car. They
    /// depend on what is said before them, so reword them together with OfficeData's reactions,
    /// such as UglyCar and Ride.
    /// </summary>
    public static readonly string[] Stage2 =
    [
        "Ha! Yes, I drove it here this morning.",
        "It is red, it is fast, and it was not cheap.",
        "So, Perla... what do you think of it?",
    ];

    public static readonly string[] Stage3 =
    [
        "Now, about your raise.",
        "I want you to lead the new project.",
        "Can I count on you, Perla?",
    ];

    public static readonly string[] Titles = ["How will Perla react?"];

    /// <summary>
    /// One colour for the story cameras and for both cameras made here, so the background does not
    /// change at a cut between them. It shows wherever the room has no wall, as Room builds none on
    /// the negative z side.
    /// </summary>
    private static readonly Vector4 Sky = Palette.Hex(0xDDEBF7);

    public static void Build(Scene scene, PlayerProgress progress) => LevelBuilder.Build(scene, GameScenes.OfficeLevel, BuildSet, progress: progress);

    /// <summary>
    /// Order matters here: the rooms, marks, characters and cameras come first, because the
    /// components and records that follow take references to them.
    /// </summary>
    private static StorySet BuildSet(Scene scene)
    {
        SceneObject set = scene.CreateObject("enviroment1");
        // Both rooms sit at the set's local origin, so their floors and walls coincide exactly.
        // Enviroment1Controller gets the two roots, and each root carries its whole room, so a
        // room can be switched as one object.
        SceneObject officeRoom = Node(scene, "_officeEnv", set, Vector3.Zero);
        BuildOfficeRoom(scene, officeRoom);
        SceneObject meetingRoom = Node(scene, "_brainEnv", set, Vector3.Zero);
        BuildMeetingRoom(scene, meetingRoom);
        set.Add(new Enviroment1Controller { _officeEnv = officeRoom, _brainEnv = meetingRoom });

        // Mark writes world positions and rotations, while Node and Shape use values local to
        // their parent. A mark given no angles has zero rotation. The start pose's angles, (3,
        // -55.4, 0), are written a second time in the StoryCameras call below, so change both
        // together.
        var marks = new StoryMarks(
            CamStartPose: Mark(scene, "camStartPose", set, new Vector3(11.53f, 2.5f, -4.94f), new Vector3(3f, -55.4f, 0f)),
            CamPosition1: Mark(scene, "camPosition1", set, new Vector3(6.8f, 1.58f, -5.52f)),
            CamPosition2: Mark(scene, "camPosition2", set, new Vector3(10.08f, 2.34f, -3.49f), new Vector3(2.6f, -57.21f, 0f)),
            CamPosition3: Mark(scene, "camPosition3", set, new Vector3(0.5f, 2.1f, -12f), new Vector3(0.711f, -15.134f, 0f)),
            CamPosition4: Mark(scene, "camPosition4", set, new Vector3(0f, 3f, -5f)),
            CamPosition5: Mark(scene, "camPosition5", set, new Vector3(-2f, 1.6f, 1f)),
            HeroineWalk: Mark(scene, "gMovePosiotn", set, new Vector3(-3.2f, 0f, 3.4f)),
            BoyWalk: Mark(scene, "BoyMovePosition", set, new Vector3(-0.3f, 0f, 4.2f)),
            BoyWalk2: Mark(scene, "BoyMovePosition2", set, new Vector3(2.5f, 0f, 4f)),
            NewBoyWalk: Mark(scene, "NewBoyMovePosition", set, new Vector3(0f, 0f, 4f)));

        // The yaws turn the two towards each other. From Perla at (1.2, 1.2) to the boss at (0, 3)
        // in x and z is (-1.2, 1.8), and atan2(-1.2, 1.8) is about -33.7 degrees; the boss gets
        // that plus 180, or 146.3. Moving either one means working out both angles again.
        SceneObject perla = Character(scene, "Perla", set, new Vector3(1.2f, 0f, 1.2f), -33.7f, Characters.Perla());
        SceneObject boss = Character(scene, "Boss", set, new Vector3(0f, 0f, 3f), 146.3f, Characters.Boss());
        perla.Add(new Voice { blip = GameSounds.PerlaBlip, interval = 0.12f });
        boss.Add(new Voice { blip = GameSounds.BossBlip, interval = 0.17f });

        (SceneObject story, SceneObject spare) = LevelBuilder.StoryCameras(scene, marks.CamStartPose, new Vector3(3f, -55.4f, 0f), Sky);
        // Aimed between the two speakers: their midpoint in x and z is (0.6, 2.1), which from
        // (4.81, -1.9) lies at a yaw of about -46.5 degrees. It has no parent, so it is not tied
        // to the set's hierarchy.
        SceneObject dialogueCamera = CameraObject(scene, "Camera3", null, new Vector3(4.81f, 2.3f, -1.9f), new Vector3(1.66f, -46.37f, 0f),
            new Camera { FieldOfView = 30f, Depth = 1f, Near = 0.1f, Far = 200f, Background = Sky });
        // Perla's face, over the boss's shoulder, as her last lines close the story.
        SceneObject closingCamera = CameraObject(scene, "Camera4", null, new Vector3(-4.2f, 2.4f, 3.4f), new Vector3(6.77f, 106.3f, 0f),
            new Camera { FieldOfView = 32f, Depth = 2f, Near = 0.1f, Far = 200f, Background = Sky });

        SceneObject script = scene.CreateObject("OfficeStory");
        script.Add(new OfficeData
        {
            TitleText1 = Titles,
            DailougeText1 = Stage1,
            DailougeText2 = Stage2,
            DailougeText3 = Stage3,
            Camera3 = dialogueCamera,
            Camera4 = closingCamera,
        });

        // The boss talks through the stages; Perla answers in the reactions.
        var speakers = new Speakers(boss,
        [
            ("0", perla),
            (OfficeData.Quit, perla),
            (OfficeData.AfterStage1, perla),
            (OfficeData.AfterStage2, perla),
            (OfficeData.UglyCar, perla),
            (OfficeData.TryingBest, perla),
            (OfficeData.AnotherChance, perla),
            (OfficeData.WillImprove, perla),
            (OfficeData.Ride, perla),
            (OfficeData.Fired, boss),
        ]);
        // These arguments are positional, and several neighbours share the type SceneObject, so
        // swapping perla with boss or story with spare would still compile.
        return new StorySet(set, perla, boss, story, spare, marks, speakers);
    }

    /// <summary>
    /// The shell both rooms share. Positions are centres and scales full sizes: the floor's centre
    /// at -0.1 with height 0.2 puts its top at y 0, where the characters stand. It runs from z -13
    /// to 13, which keeps the farthest camera mark, at z -12, over it.
    /// </summary>
    private static void Room(Scene scene, SceneObject room, Vector4 floor, Vector4 wall)
    {
        Shape(scene, room.Name + " floor", room, MeshKind.Box, new Vector3(2f, -0.1f, 0f), new Vector3(26f, 0.2f, 26f), floor);
        Shape(scene, room.Name + " back wall", room, MeshKind.Box, new Vector3(2f, 2.5f, 5f), new Vector3(26f, 5f, 0.2f), wall);
        // Multiplying a colour darkens its alpha as well, to 0.96 here, so W is set back to 1 to
        // keep the wall opaque. The slight shade sets this wall apart from the back one.
        Shape(scene, room.Name + " left wall", room, MeshKind.Box, new Vector3(-5.5f, 2.5f, 0f), new Vector3(0.2f, 5f, 26f), (wall * 0.96f) with { W = 1f });
        // Behind Perla as the closing camera sees her (every other camera stands inside it).
        Shape(scene, room.Name + " right wall", room, MeshKind.Box, new Vector3(13.6f, 2.5f, 0f), new Vector3(0.2f, 5f, 26f), (wall * 0.98f) with { W = 1f }, emission: 0.9f);
        // The back wall's near face is at z 4.9 (5 less half of 0.2). The door reaches 4.85, so it
        // stands out by 0.05 instead of being buried in the wall.
        Shape(scene, room.Name + " door", room, MeshKind.Box, new Vector3(-3.6f, 1.05f, 4.88f), new Vector3(1.1f, 2.1f, 0.06f), Palette.Hex(0xB07D52));
    }

    // The desk and the round table stand beside the two, at the boss's right: not between the closing
    // camera and Perla, who would read as a torso standing in the furniture in its wide shot.
    private static void BuildOfficeRoom(Scene scene, SceneObject room)
    {
        Room(scene, room, Palette.Hex(0xEFE6DA), Palette.Hex(0xFFF3D6));
        Shape(scene, "Window", room, MeshKind.Box, new Vector3(1.4f, 2.2f, 4.88f), new Vector3(2.4f, 1.4f, 0.05f), Palette.Hex(0xBDE0FE), emission: 0.6f);
        Shape(scene, "Window frame", room, MeshKind.Box, new Vector3(1.4f, 2.2f, 4.86f), new Vector3(2.6f, 1.6f, 0.03f), Palette.White);
        // The top spans y 0.7 to 0.8, and the papers and the monitor's stand are placed from that
        // 0.8. Moving the desk means moving them too, as they are children of the room and not of
        // the desk.
        Shape(scene, "Desk", room, MeshKind.Box, new Vector3(1.5f, 0.75f, 2.1f), new Vector3(2.2f, 0.1f, 0.9f), Palette.Hex(0xB07D52));
        Shape(scene, "Desk front", room, MeshKind.Box, new Vector3(1.5f, 0.38f, 1.7f), new Vector3(2.2f, 0.74f, 0.06f), Palette.Hex(0x9C6B45));
        Shape(scene, "Monitor", room, MeshKind.Box, new Vector3(2f, 1.1f, 2.3f), new Vector3(0.6f, 0.4f, 0.05f), Palette.Hex(0x2D3047));
        Shape(scene, "Monitor stand", room, MeshKind.Box, new Vector3(2f, 0.88f, 2.32f), new Vector3(0.08f, 0.16f, 0.08f), Palette.Hex(0x2D3047));
        Shape(scene, "Papers", room, MeshKind.Box, new Vector3(1f, 0.81f, 2f), new Vector3(0.4f, 0.03f, 0.3f), Palette.White);
        Shape(scene, "Plant pot", room, MeshKind.Cylinder, new Vector3(3f, 0.3f, 4f), new Vector3(0.5f, 0.6f, 0.5f), Palette.Hex(0xE07A5F));
        Shape(scene, "Plant", room, MeshKind.Sphere, new Vector3(3f, 1f, 4f), new Vector3(0.9f, 1.1f, 0.9f), Palette.Hex(0x5BBE7A));
        Chair(scene, room, "Boss chair", new Vector3(1.3f, 0f, 3.1f));
        Chair(scene, room, "Perla chair", new Vector3(-0.9f, 0f, 1f));
    }

    private static void BuildMeetingRoom(Scene scene, SceneObject room)
    {
        Room(scene, room, Palette.Hex(0xE6E9EF), Palette.Hex(0xFDF6E3));
        Shape(scene, "Round table", room, MeshKind.Cylinder, new Vector3(1.9f, 0.74f, 2.9f), new Vector3(1.8f, 0.08f, 1.8f), Palette.White);
        Shape(scene, "Round table leg", room, MeshKind.Cylinder, new Vector3(1.9f, 0.37f, 2.9f), new Vector3(0.15f, 0.74f, 0.15f), Palette.Hex(0x6C757D));
        Shape(scene, "Whiteboard", room, MeshKind.Box, new Vector3(0.8f, 1.8f, 4.88f), new Vector3(2.8f, 1.4f, 0.05f), Palette.White);
        // The strokes span z 4.83 to 4.85, just in front of the whiteboard's face at 4.855;
        // further back they would sink into it.
        Shape(scene, "Stroke blue", room, MeshKind.Box, new Vector3(0.2f, 2.1f, 4.84f), new Vector3(1.2f, 0.06f, 0.02f), Palette.Hex(0x3A86FF));
        Shape(scene, "Stroke red", room, MeshKind.Box, new Vector3(1.1f, 1.8f, 4.84f), new Vector3(1.4f, 0.06f, 0.02f), Palette.Hex(0xEE4266));
        Shape(scene, "Stroke green", room, MeshKind.Box, new Vector3(0.5f, 1.5f, 4.84f), new Vector3(0.9f, 0.06f, 0.02f), Palette.Hex(0x3BCEAC));
        Shape(scene, "Shelf", room, MeshKind.Box, new Vector3(3.6f, 1.2f, 4.6f), new Vector3(1.4f, 2.4f, 0.5f), Palette.Hex(0xB07D52));
        Shape(scene, "Books", room, MeshKind.Box, new Vector3(3.6f, 1.5f, 4.45f), new Vector3(1.1f, 0.35f, 0.2f), Palette.Hex(0x9B5DE5));
        Chair(scene, room, "Chair one", new Vector3(-1.1f, 0f, 0.7f));
        Chair(scene, room, "Chair two", new Vector3(-1.3f, 0f, 2.4f));
    }

    /// <summary>
    /// The parts hang from a node at floor level, so one position moves the whole chair. The node
    /// gets no rotation, which leaves the back on the positive z side. The post ends at y 0.44,
    /// inside the seat (0.41 to 0.49), so no gap shows.
    /// </summary>
    private static void Chair(Scene scene, SceneObject room, string name, Vector3 position)
    {
        SceneObject chair = Node(scene, name, room, position);
        Shape(scene, name + " seat", chair, MeshKind.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.08f, 0.5f), Palette.Hex(0x33415C));
        Shape(scene, name + " back", chair, MeshKind.Box, new Vector3(0f, 0.8f, 0.22f), new Vector3(0.5f, 0.6f, 0.06f), Palette.Hex(0x33415C));
        Shape(scene, name + " post", chair, MeshKind.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.06f, 0.44f, 0.06f), Palette.Hex(0x6C757D));
    }
}
