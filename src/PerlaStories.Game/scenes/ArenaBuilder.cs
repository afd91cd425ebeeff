using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>What the level's game manager needs from the arena.</summary>
internal sealed record ArenaParts(SceneObject Enviroment2, SceneObject Level1Canvas, SceneObject MoneyFx, Enviroment2Controller Controller)
{
    /// <summary>The bars, in the item kinds' order, the puppet and half a bar's side: what the first arena's lesson points at and keeps clear of.</summary>
    public (BarController[] Bars, SceneObject Puppet, float BarHalfSize) Play { get; init; }
}

/// <summary>
/// Builds the arena of a level: play mat and edges, the two reaction bars, the puppet, the spawner
/// with the emoji templates, the carrier template, the arena camera and the arena's interface.
/// </summary>
internal static class ArenaBuilder
{
    /// <summary>Builds the arena of <paramref name="flow"/>'s level, as <paramref name="plan"/> places it (the level's own plan by default).</summary>
    public static ArenaParts Build(Scene scene, LevelFlow flow, ArenaPlan? plan = null)
    {
        plan ??= ArenaPlan.Level;
        LevelTuning tuning = flow.Tuning;
        SceneObject enviroment2 = scene.CreateObject("enviroment2");
        enviroment2.SetActive(false);

        // First on the arena root: the items catch up before anything in the arena wakes.
        enviroment2.Add(new ItemRest());

        BuildMat(scene, enviroment2);
        scene.Navigation.Area = plan.Walkable?.Invoke();

        SceneObject controllerObject = Node(scene, "ArenaController", enviroment2, ArenaLayout.Floor(-19872.5f, ArenaLayout.CenterZ));
        var controller = new Enviroment2Controller(flow);

        BarController barA = BuildBar(scene, enviroment2, "BarA", ItemKinds.Happy, plan.BarA, plan.BarSize, Palette.BarA, outward: -1f, flow);
        BarController barB = BuildBar(scene, enviroment2, "BarB", ItemKinds.Angry, plan.BarB, plan.BarSize, Palette.BarB, outward: 1f, flow);

        Transform puppetStart = Mark(scene, "PuppetStart", enviroment2, plan.PuppetStart);
        SceneObject puppet = BuildPuppet(scene, enviroment2, puppetStart, tuning);

        SceneObject levelCamera = CameraObject(scene, "levelCamera", enviroment2, plan.PuppetStart + ArenaLayout.CameraOffset, ArenaLayout.CameraEuler,
            new Camera { Orthographic = true, OrthographicSize = 10f, Depth = 5f, Near = 0.5f, Far = 200f, Background = Palette.Hex(0xCDEFE3) }, main: true);
        levelCamera.Add(new CameraFollow { Target = puppet.Transform, Offset = ArenaLayout.CameraOffset, Smoothing = 5f, Enabled = false });

        var marks = new SceneObject[plan.Marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = Mark(scene, "CreationMark " + i, enviroment2, plan.Marks[i]).SceneObject;
        }

        SceneObject spawnerObject = Node(scene, "Spawner", enviroment2, ArenaLayout.Floor(-19872.5f, ArenaLayout.CenterZ));
        var spawner = new ProbsGenerate { generateNumber = tuning.GenerateNumber };
        foreach (ItemKind kind in ItemKinds.All)
        {
            spawner.SetTemplate(kind, EmojiTemplate(kind, plan));
        }

        spawnerObject.Add(spawner);

        ArenaHud hud = ArenaHud.Build(scene, enviroment2, controller, barA.Transform, barB.Transform, flow);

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

        return new ArenaParts(enviroment2, hud.Level1Canvas, hud.MoneyFx, controller) { Play = ([barA, barB], puppet, plan.BarSize * 0.5f) };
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

    private static BarController BuildBar(Scene scene, SceneObject parent, string name, ItemKind kind, Vector3 at, float size, Vector4 color, float outward, LevelFlow flow)
    {
        SceneObject bar = Node(scene, name, parent, at);
        bar.Tag = kind.BarTag ?? throw new ArgumentException($"the {kind.Name} items fill no bar", nameof(kind));

        // Child 0: the landing mark near which unloaded emojis come down.
        SceneObject landing = Node(scene, name + " landing", bar, new Vector3(0f, 0.35f, 0f));

        float half = size / 2f;
        Shape(scene, name + " zone", bar, MeshKind.Box, new Vector3(0f, 0.02f, 0f), new Vector3(size, 0.1f, size), color with { W = 0.55f });
        Vector4 rimColor = color * 0.8f;
        rimColor.W = 1f;
        Shape(scene, name + " rim top", bar, MeshKind.Box, new Vector3(-half, 0.15f, 0f), new Vector3(0.25f, 0.3f, size), rimColor);
        Shape(scene, name + " rim bottom", bar, MeshKind.Box, new Vector3(half, 0.15f, 0f), new Vector3(0.25f, 0.3f, size), rimColor);
        Shape(scene, name + " rim left", bar, MeshKind.Box, new Vector3(0f, 0.15f, -half), new Vector3(size, 0.3f, 0.25f), rimColor);
        Shape(scene, name + " rim right", bar, MeshKind.Box, new Vector3(0f, 0.15f, half), new Vector3(size, 0.3f, 0.25f), rimColor);

        // The sign: a post with a big face in front of the bar (toward the camera, below it on the screen),
        // far enough out that it covers nothing standing in the bar, and in line with the bar's middle, so the
        // camera following the puppet anywhere in the bar has it whole in the picture. The carriers come in
        // behind the puppet from the far side. Then the basket where delivered emojis end up.
        var signAt = new Vector3(half + 2.3f, 0f, 0f);
        Shape(scene, name + " post", bar, MeshKind.Cylinder, signAt + new Vector3(0f, 0.75f, 0f), new Vector3(0.2f, 1.5f, 0.2f), Palette.Hex(0x8D6E63));
        SceneObject sign = Node(scene, name + " sign", bar, signAt + new Vector3(0f, 2f, 0f));
        sign.Transform.LocalScale = new Vector3(1.5f);
        sign.Add(new EmojiVisual { Face = kind.Face, Color = kind.Color, FaceCamera = true });
        // The basket stands below the bar on the side toward the middle, so the arena's closing shot (the
        // camera back at its start, between the bars) sees the emojis fly into both baskets.
        float inward = -outward * 3.5f;
        Shape(scene, name + " basket", bar, MeshKind.Cylinder, new Vector3(half + 1.2f, 0.3f, inward), new Vector3(1.4f, 0.6f, 1.4f), rimColor);
        Transform startMark = Mark(scene, name + " flight start", bar, at + new Vector3(0f, 4.5f, 0f));
        Transform endMark = Mark(scene, name + " flight end", bar, new Vector3(at.X + half + 1.2f, at.Y + 0.8f, at.Z + inward));

        SceneObject fx = Node(scene, name + " arrival", bar, new Vector3(0f, 0.5f, 0f));
        fx.Add(new ParticleBurst { Kind = BurstKind.Sparkle, Color = color, Count = 14, Duration = 0.6f, Spread = 1.6f });

        TextLabel count = WorldText(scene, "targetTextDisplay", bar, signAt + new Vector3(0f, 3.35f, 0f), "0/0", 30f, Palette.Ink, Palette.Panel);

        bar.Add(TriggerVolume.Box(new Vector3(size, 3f, size), center: new Vector3(0f, 1.5f, 0f)));
        var controller = new BarController(flow)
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
        puppet.Add(FigureAnimation());
        puppet.Add(new CharacterVisual { Top = Palette.Puppet, Bottom = Palette.Hex(0xE56B1F), Build = 1.25f, Simple = true, HairStyle = HairStyle.None, Ring = Palette.Hex(0xFF8C42, 0.8f) });
        puppet.Add(TriggerVolume.Sphere(0.5f, isBody: true, center: new Vector3(0f, 0.5f, 0f)));
        puppet.Add(new PubbetController { startPosition = start, playerSpeed = tuning.PuppetSpeed });
        puppet.Add(new KeepOnWalkableArea { clearance = 0.5f });
        puppet.Add(new MotionToAnimation());
        return puppet;
    }

    /// <summary>The template of the items of <paramref name="kind"/>: its face in its colour, spinning, floating and breathing.</summary>
    public static Prefab EmojiTemplate(ItemKind kind, ArenaPlan plan) => new(TemplateName(kind), scene =>
    {
        string name = TemplateName(kind);
        SceneObject item = scene.CreateObject(name);
        item.Tag = kind.Tag;
        item.Transform.LocalScale = new Vector3(plan.ItemScale);

        // Child 0: the glow under the item, put out when the item leaves on its delivery flight.
        Shape(scene, name + " glow", item, MeshKind.Disc, new Vector3(0f, -0.45f, 0f), new Vector3(1.1f, 1f, 1.1f), Palette.Shadow);

        item.Add(new EmojiVisual { Face = kind.Face, Color = kind.Color, FaceCamera = true, RollWithHeading = true });
        item.Add(TriggerVolume.Sphere(0.5f));
        item.Add(plan.ItemAnimation());
        return item;
    });

    // "HappyEmoji" for the happy kind.
    private static string TemplateName(ItemKind kind) => char.ToUpperInvariant(kind.Name[0]) + kind.Name[1..] + "Emoji";

    // The puppet's and the carriers' animation: they walk and never react.
    private static AnimationState FigureAnimation() =>
        new AnimationState().DefineFloat(CharacterParameters.MoveSpeed).DefineBool(CharacterParameters.IsPass).DefineBool(CharacterParameters.IsFail).DefineLayers(1);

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

    /// <summary>The carrier template, tuned by <paramref name="tuning"/>.</summary>
    public static Prefab CarrierTemplate(LevelTuning tuning) => new("Carrier", scene =>
    {
        SceneObject carrier = scene.CreateObject("Carrier");
        carrier.Tag = JoystickPlayerExample.CarrierTag;
        carrier.Add(new FixedStepSmoothing());
        carrier.Add(FigureAnimation());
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
