using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.presentation;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>What the level's game manager needs from the arena.</summary>
internal sealed record ArenaParts(SceneObject Enviroment2, SceneObject Level1Canvas, SceneObject MoneyFx, Enviroment2Controller Controller);

/// <summary>
/// Builds the arena of a level: play mat and edges, the two reaction bars, the puppet, the spawner
/// with the emoji templates, the carrier template, the arena camera and the arena's interface.
/// </summary>
internal static class ArenaBuilder
{
    public const int CreationMarks = 8;

    public static ArenaParts Build(Scene scene, LevelTuning tuning)
    {
        SceneObject enviroment2 = scene.CreateObject("enviroment2");
        enviroment2.SetActive(false);

        // First on the arena root: the items catch up before anything in the arena wakes.
        enviroment2.Add(new ItemRest());

        BuildMat(scene, enviroment2);
        scene.Navigation.Area = new WalkableArea().AddRectangle(ArenaLayout.MinX + 0.5f, ArenaLayout.MinZ + 0.5f, ArenaLayout.MaxX - 0.5f, ArenaLayout.MaxZ - 0.5f);

        SceneObject controllerObject = Node(scene, "ArenaController", enviroment2, ArenaLayout.Floor(-19872.5f, ArenaLayout.CenterZ));
        var controller = new Enviroment2Controller
        {
            totalPrice = tuning.StoredMoney,
        };

        BarController barA = BuildBar(scene, enviroment2, "BarA", "APoint", ArenaLayout.BarAZ, Palette.BarA, FaceKind.Happy, outward: -1f);
        BarController barB = BuildBar(scene, enviroment2, "BarB", "BPoint", ArenaLayout.BarBZ, Palette.BarB, FaceKind.Angry, outward: 1f);

        Transform puppetStart = Mark(scene, "PuppetStart", enviroment2, ArenaLayout.PuppetStart);
        SceneObject puppet = BuildPuppet(scene, enviroment2, puppetStart, tuning);

        SceneObject levelCamera = CameraObject(scene, "levelCamera", enviroment2, ArenaLayout.PuppetStart + ArenaLayout.CameraOffset, ArenaLayout.CameraEuler,
            new Camera { Orthographic = true, OrthographicSize = 10f, Depth = 5f, Near = 0.5f, Far = 200f, Background = Palette.Hex(0xCDEFE3) }, main: true);
        levelCamera.Add(new CameraFollow { Target = puppet.Transform, Offset = ArenaLayout.CameraOffset, Smoothing = 5f, Enabled = false });

        var marks = new SceneObject[CreationMarks];
        for (int i = 0; i < CreationMarks; i++)
        {
            float x = ArenaLayout.PuppetStart.X + 1.6f + (i / 4 * 1.2f);
            float z = ArenaLayout.CenterZ + (((i % 4) - 1.5f) * 1.3f);
            marks[i] = Mark(scene, "CreationMark " + i, enviroment2, ArenaLayout.Floor(x, z)).SceneObject;
        }

        Prefab happy = EmojiTemplate("HappyEmoji", "1", FaceKind.Happy, Palette.HappyFace);
        Prefab angry = EmojiTemplate("AngryEmoji", "2", FaceKind.Angry, Palette.AngryFace);
        SceneObject spawner = Node(scene, "Spawner", enviroment2, ArenaLayout.Floor(-19872.5f, ArenaLayout.CenterZ));
        spawner.Add(new ProbsGenerate { hangryTemplate = angry, smimeTemplates = happy, generateNumber = tuning.GenerateNumber });

        ArenaHud hud = ArenaHud.Build(scene, enviroment2, controller, barA.Transform, barB.Transform);

        controller.APointSlider1 = hud.SliderA;
        controller.BPointSlider2 = hud.SliderB;
        controller.iteamPanel = hud.PurchasePanel;
        controller.sticCharacter = CarrierTemplate(tuning);
        controller.topPanel = hud.Level1Canvas;
        controller.levelCamera = levelCamera;
        controller.JoyStic = hud.Joystick;
        controller.happyEmoji = hud.HappyIndicator;
        controller.hangryEmoji = hud.AngryIndicator;
        controller.instatiatePos = marks;
        controller.startPosition = puppetStart;
        controller.DisplayMsg = hud.DisplayMsg;
        controller.DisplayCountDown = hud.DisplayCountDown;
        controller.cameraEndPose = levelCamera;
        controllerObject.Add(controller);
        puppet.Require<PubbetController>().variableJoystick = hud.Joystick.Require<Joystick>();

        return new ArenaParts(enviroment2, hud.Level1Canvas, hud.MoneyFx, controller);
    }

    private static void BuildMat(Scene scene, SceneObject parent)
    {
        float width = ArenaLayout.MaxX - ArenaLayout.MinX;
        float depth = ArenaLayout.MaxZ - ArenaLayout.MinZ;
        float cx = (ArenaLayout.MaxX + ArenaLayout.MinX) / 2f;
        float cz = (ArenaLayout.MaxZ + ArenaLayout.MinZ) / 2f;
        Shape(scene, "Ground", parent, MeshKind.Box, ArenaLayout.Floor(cx, cz, -0.6f), new Vector3(width + 80f, 1f, depth + 80f), Palette.Hex(0xBFE9D6));
        Shape(scene, "Mat", parent, MeshKind.Box, ArenaLayout.Floor(cx, cz, -0.1f), new Vector3(width, 0.2f, depth), Palette.Mat);
        const float rim = 0.5f;
        Shape(scene, "Edge top", parent, MeshKind.Box, ArenaLayout.Floor(ArenaLayout.MinX - (rim / 2f), cz, 0.1f), new Vector3(rim, 0.6f, depth + (2 * rim)), Palette.MatBorder);
        Shape(scene, "Edge bottom", parent, MeshKind.Box, ArenaLayout.Floor(ArenaLayout.MaxX + (rim / 2f), cz, 0.1f), new Vector3(rim, 0.6f, depth + (2 * rim)), Palette.MatBorder);
        Shape(scene, "Edge left", parent, MeshKind.Box, ArenaLayout.Floor(cx, ArenaLayout.MinZ - (rim / 2f), 0.1f), new Vector3(width, 0.6f, rim), Palette.MatBorder);
        Shape(scene, "Edge right", parent, MeshKind.Box, ArenaLayout.Floor(cx, ArenaLayout.MaxZ + (rim / 2f), 0.1f), new Vector3(width, 0.6f, rim), Palette.MatBorder);

        // A few soft tufts around the mat, so the camera's glide reads as movement.
        for (int i = 0; i < 10; i++)
        {
            float x = ArenaLayout.MinX - 3f + (i * 4.6f);
            Shape(scene, "Tuft " + i, parent, MeshKind.Sphere, ArenaLayout.Floor(x, ArenaLayout.MinZ - 3.5f + ((i % 3) * 0.6f), 0.2f), new Vector3(1.6f, 0.9f, 1.6f), Palette.Hex(0x8FD9B6));
            Shape(scene, "Tuft far " + i, parent, MeshKind.Sphere, ArenaLayout.Floor(x + 2f, ArenaLayout.MaxZ + 3.5f - ((i % 3) * 0.6f), 0.2f), new Vector3(1.6f, 0.9f, 1.6f), Palette.Hex(0x8FD9B6));
        }
    }

    private static BarController BuildBar(Scene scene, SceneObject parent, string name, string tag, float z, Vector4 color, FaceKind face, float outward)
    {
        SceneObject bar = Node(scene, name, parent, ArenaLayout.Floor(ArenaLayout.BarX, z));
        bar.Tag = tag;

        // Child 0: the landing mark near which unloaded emojis come down.
        SceneObject landing = Node(scene, name + " landing", bar, new Vector3(0f, 0.35f, 0f));

        float half = ArenaLayout.BarSize / 2f;
        Shape(scene, name + " zone", bar, MeshKind.Box, new Vector3(0f, 0.02f, 0f), new Vector3(ArenaLayout.BarSize, 0.1f, ArenaLayout.BarSize), color with { W = 0.55f });
        Vector4 rimColor = color * 0.8f;
        rimColor.W = 1f;
        Shape(scene, name + " rim top", bar, MeshKind.Box, new Vector3(-half, 0.15f, 0f), new Vector3(0.25f, 0.3f, ArenaLayout.BarSize), rimColor);
        Shape(scene, name + " rim bottom", bar, MeshKind.Box, new Vector3(half, 0.15f, 0f), new Vector3(0.25f, 0.3f, ArenaLayout.BarSize), rimColor);
        Shape(scene, name + " rim left", bar, MeshKind.Box, new Vector3(0f, 0.15f, -half), new Vector3(ArenaLayout.BarSize, 0.3f, 0.25f), rimColor);
        Shape(scene, name + " rim right", bar, MeshKind.Box, new Vector3(0f, 0.15f, half), new Vector3(ArenaLayout.BarSize, 0.3f, 0.25f), rimColor);

        // The sign: a post with a big face in front of the bar (toward the camera, below it on the screen),
        // far enough out that it covers nothing standing in the bar, and in line with the bar's middle, so the
        // camera following the puppet anywhere in the bar has it whole in the picture. The carriers come in
        // behind the puppet from the far side. Then the basket where delivered emojis end up.
        var signAt = new Vector3(half + 2.3f, 0f, 0f);
        Shape(scene, name + " post", bar, MeshKind.Cylinder, signAt + new Vector3(0f, 0.75f, 0f), new Vector3(0.2f, 1.5f, 0.2f), Palette.Hex(0x8D6E63));
        SceneObject sign = Node(scene, name + " sign", bar, signAt + new Vector3(0f, 2f, 0f));
        sign.Transform.LocalScale = new Vector3(1.5f);
        sign.Add(new EmojiVisual { Face = face, Color = face == FaceKind.Happy ? Palette.HappyFace : Palette.AngryFace, FaceCamera = true });
        // The basket stands below the bar on the side toward the middle, so the arena's closing shot (the
        // camera back at its start, between the bars) sees the emojis fly into both baskets.
        float inward = -outward * 3.5f;
        Shape(scene, name + " basket", bar, MeshKind.Cylinder, new Vector3(half + 1.2f, 0.3f, inward), new Vector3(1.4f, 0.6f, 1.4f), rimColor);
        Transform startMark = Mark(scene, name + " flight start", bar, ArenaLayout.Floor(ArenaLayout.BarX, z, 4.5f));
        Transform endMark = Mark(scene, name + " flight end", bar, ArenaLayout.Floor(ArenaLayout.BarX + half + 1.2f, z + inward, 0.8f));

        SceneObject fx = Node(scene, name + " arrival", bar, new Vector3(0f, 0.5f, 0f));
        fx.Add(new ParticleBurst { Kind = BurstKind.Sparkle, Color = color, Count = 14, Duration = 0.6f, Spread = 1.6f });

        TextLabel count = WorldText(scene, "targetTextDisplay", bar, signAt + new Vector3(0f, 3.35f, 0f), "0/0", 30f, Palette.Ink, Palette.Panel);

        bar.Add(TriggerVolume.Box(new Vector3(ArenaLayout.BarSize, 3f, ArenaLayout.BarSize), center: new Vector3(0f, 1.5f, 0f)));
        var controller = new BarController
        {
            startPositon = startMark,
            endPosition = endMark,
            targetTextDisplay = count,
            startFx = fx,
        };
        bar.Add(controller);
        _ = landing;
        return controller;
    }

    private static SceneObject BuildPuppet(Scene scene, SceneObject parent, Transform start, LevelTuning tuning)
    {
        SceneObject puppet = Node(scene, "Puppet", parent, start.Position);

        // First on the object, so it sees each fixed step before the puppet moves.
        puppet.Add(new FixedStepSmoothing());
        puppet.Add(new AnimationState().DefineFloat("MoveSpeed").DefineBool("isPass").DefineBool("isFail").DefineLayers(1));
        puppet.Add(new CharacterVisual { Top = Palette.Puppet, Bottom = Palette.Hex(0xE56B1F), Build = 1.25f, Simple = true, HairStyle = HairStyle.None, Ring = Palette.Hex(0xFF8C42, 0.8f) });
        puppet.Add(TriggerVolume.Sphere(0.5f, isBody: true, center: new Vector3(0f, 0.5f, 0f)));
        puppet.Add(new PubbetController { startPosition = start, playerSpeed = tuning.PuppetSpeed });
        puppet.Add(new KeepOnWalkableArea { clearance = 0.5f });
        puppet.Add(new MotionToAnimation());
        return puppet;
    }

    private static Prefab EmojiTemplate(string name, string tag, FaceKind face, Vector4 color) => new(name, scene =>
    {
        SceneObject item = scene.CreateObject(name);
        item.Tag = tag;
        item.Transform.LocalScale = new Vector3(0.75f);

        // Child 0: the glow under the item, put out when the item leaves on its delivery flight.
        Shape(scene, name + " glow", item, MeshKind.Disc, new Vector3(0f, -0.45f, 0f), new Vector3(1.1f, 1f, 1.1f), Palette.Shadow);

        item.Add(new EmojiVisual { Face = face, Color = color, FaceCamera = true, RollWithHeading = true });
        item.Add(TriggerVolume.Sphere(0.5f));
        item.Add(EmojiAnimation());
        return item;
    });

    /// <summary>How a lying emoji item turns, floats and breathes.</summary>
    public static AnimationScript EmojiAnimation() => new()
    {
        isAnimated = true,
        isRotating = true,
        rotationAngle = new Vector3(0f, 70f, 0f),
        rotationSpeed = 1f,
        isFloating = true,
        floatSpeed = 0.003f,
        floatRate = 0.5f,
        isScaling = true,
        startScale = new Vector3(0.7f),
        endScale = new Vector3(0.82f),
        scaleSpeed = 4f,
        scaleRate = 0.45f,
    };

    private static Prefab CarrierTemplate(LevelTuning tuning) => new("Carrier", scene =>
    {
        SceneObject carrier = scene.CreateObject("Carrier");
        carrier.Tag = "Player";
        carrier.Add(new FixedStepSmoothing());
        carrier.Add(new AnimationState().DefineFloat("MoveSpeed").DefineBool("isPass").DefineBool("isFail").DefineLayers(1));
        carrier.Add(new CharacterVisual { Top = Palette.Carrier, Bottom = Palette.Hex(0x3A86FF), Build = 0.9f, Simple = true, HairStyle = HairStyle.None });
        carrier.Add(new NavAgent { Acceleration = 30f, StoppingDistance = 0.5f, Radius = 0.38f });
        carrier.Add(TriggerVolume.Sphere(0.48f, isBody: true, center: new Vector3(0f, 0.45f, 0f)));

        // The slot row: the stack above the head, one slot for every load count the store can reach.
        SceneObject slots = Node(scene, "Slots", carrier, new Vector3(0f, 1.75f, 0f));
        slots.Transform.LocalScale = new Vector3(0.5f);
        for (int i = 0; i <= JoystickPlayerExample.StoreSize; i++)
        {
            Node(scene, "Slot " + i, slots, new Vector3(0f, i * 1.05f, 0f));
        }

        slots.Add(new EmojiController());

        SceneObject puff = Node(scene, "Puff", carrier, new Vector3(0f, 1.6f, 0f));
        puff.Add(new ParticleBurst { Kind = BurstKind.Puff, Color = Palette.White, Count = 10, Duration = 0.45f, Spread = 0.9f });
        puff.SetActive(false);

        Transform popUpPoint = Node(scene, "PopUpPoint", carrier, new Vector3(0f, 2.2f, 0f)).Transform;
        TextLabel count = WorldText(scene, "totalAmountText", carrier, new Vector3(0f, 1.35f, 0f), "0/6", 22f, Palette.Ink, Palette.Panel);

        carrier.Add(new JoystickPlayerExample
        {
            overrideTransform = popUpPoint,
            puffFx = puff,
            endPos = slots,
            totalAmountText = count,
            m_interpolation = tuning.CarrierAcceleration,
            smoothSpeed = tuning.CarrierSpeed,
        });
        return carrier;
    });
}
