using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Game.scenes.SceneKit;

namespace PerlaStories.Game.scenes;

/// <summary>The arena's interface: clock, money, sliders, indicators, shop, countdown and joystick.</summary>
internal sealed record ArenaHud(
    SceneObject Level1Canvas,
    SceneObject SliderA,
    SceneObject SliderB,
    SceneObject PurchasePanel,
    SceneObject Joystick,
    SceneObject HappyIndicator,
    SceneObject AngryIndicator,
    TextLabel DisplayMsg,
    TextLabel DisplayCountDown,
    SceneObject MoneyFx)
{
    public static ArenaHud Build(Scene scene, SceneObject enviroment2, Enviroment2Controller controller, Transform barA, Transform barB, LevelFlow flow)
    {
        SceneObject root = FullRect(scene, "ArenaInterface", enviroment2);
        SceneObject canvas = FullRect(scene, "level1Canvas", root);

        // Clock: "mm:ss" on a dark pill, top centre.
        SceneObject clockPill = RectAt(scene, "Clock", canvas, new Vector2(270f, 48f), new Vector2(150f, 58f));
        Image(clockPill, Palette.Ink, 29f);
        TextLabel timeText = Label(FullRectOf(scene, "timeText", clockPill, new Vector2(150f, 58f)), "00:30", 40f, Palette.White, bold: true);

        // Money, top left, with the coins that burst on every purchase.
        SceneObject moneyPill = RectAt(scene, "Money", canvas, new Vector2(86f, 48f), new Vector2(148f, 52f));
        Image(moneyPill, Palette.Panel, 26f);
        Image(RectAt(scene, "Coin", moneyPill, new Vector2(26f, 26f), new Vector2(34f, 34f)), Palette.Money, 17f, Icons.Coin);
        SceneObject scoreRect = RectAt(scene, "ScoreText", moneyPill, new Vector2(90f, 26f), new Vector2(96f, 44f));
        Label(scoreRect, "0", 30f, Palette.Ink, bold: true, align: TextAlign.Left, rich: true);
        scoreRect.Add(new ScoreText());
        SceneObject moneyFx = RectAt(scene, "MoneyFx", canvas, new Vector2(86f, 60f), new Vector2(10f, 10f));
        moneyFx.Add(new ParticleBurst { Kind = BurstKind.Coins, Color = Palette.Money, Count = 12, Duration = 0.7f, Spread = 90f });
        moneyFx.SetActive(false);

        // Sliders: bar A's fill on the left, bar B's on the right, with their faces at the ends.
        SceneObject sliderA = Slider(scene, canvas, "APointSlider1", new Vector2(140f, 104f), Palette.BarA, FillDirection.LeftToRight, ItemKinds.Happy.Icon, 12f);
        SceneObject sliderB = Slider(scene, canvas, "BPointSlider2", new Vector2(400f, 104f), Palette.BarB, FillDirection.RightToLeft, ItemKinds.Angry.Icon, 218f);

        // Indicators of what the carriers have picked up, shown only while at least one: each on its own
        // plate, captioned, so the emojis of the world passing under them never read as part of them.
        SceneObject happyIndicator = Indicator(scene, canvas, "HappyIndicator", new Vector2(462f, 152f), ItemKinds.Happy.Icon);
        SceneObject angryIndicator = Indicator(scene, canvas, "AngryIndicator", new Vector2(462f, 204f), ItemKinds.Angry.Icon);

        // Instruction on a dark band that shows only while there is text.
        SceneObject band = RectAt(scene, "InstructionBand", canvas, new Vector2(270f, 240f), new Vector2(540f, 64f));
        Image(band, Palette.Band);
        TextLabel displayMsg = Label(FullRectOf(scene, "DisplayMsg", band, new Vector2(540f, 64f)), string.Empty, 24f, Palette.White, bold: true);
        band.Add(new BackdropWhileText { label = displayMsg, alpha = 0.6f });

        SceneObject countRect = RectAt(scene, "DisplayCountDown", canvas, new Vector2(270f, 420f), new Vector2(420f, 220f));
        TextLabel displayCountDown = Label(countRect, string.Empty, 180f, Palette.White, bold: true, outline: Palette.Ink);
        countRect.Add(new CountdownLook { goColor = Palette.Go });

        SceneObject panel = BuildPurchasePanel(scene, canvas, controller);

        // The money is the shop's: it shows with the shop, after the stage money has been granted.
        moneyPill.Transform.SetParent(panel.Transform);

        SceneObject joystick = Rect(scene, "JoyStic", canvas, Vector2.Zero, Vector2.Zero, new Vector2(0f, 384f), new Vector2(540f, 576f));
        Joystick stick = joystick.Add(new Joystick { Range = 85f, VisibleWhenIdle = false });
        joystick.SetActive(false);

        // Arrows at the screen's edge toward the bars while they are out of view.
        EdgeArrow arrowA = GoalArrow(scene, canvas, "GoalArrowA", barA, Palette.BarA, ItemKinds.Happy.Icon);
        EdgeArrow arrowB = GoalArrow(scene, canvas, "GoalArrowB", barB, Palette.BarB, ItemKinds.Angry.Icon);

        // The last seconds stay in view over the failed panel, so they live outside level1Canvas.
        // One line as wide as the canvas allows: "TIME OUT" is drawn smaller to fit it.
        SceneObject lastSeconds = RectAt(scene, "countDownText", root, new Vector2(270f, 330f), new Vector2(510f, 200f));
        TextLabel countDownText = Label(lastSeconds, string.Empty, 140f, Palette.AngryFace, bold: true, outline: Palette.White);
        root.Add(new GameTimer(flow) { timeText = timeText, countDownText = countDownText });
        root.Add(new ShowDuringPlay { controller = controller, stick = stick, arrows = [arrowA, arrowB] });

        return new ArenaHud(canvas, sliderA, sliderB, panel, joystick, happyIndicator, angryIndicator, displayMsg, displayCountDown, moneyFx);
    }

    private static EdgeArrow GoalArrow(Scene scene, SceneObject canvas, string name, Transform bar, Vector4 color, string icon)
    {
        SceneObject holder = FullRect(scene, name, canvas);
        return holder.Add(new EdgeArrow { Target = bar, Color = color, Icon = icon, Radius = ArenaLayout.BarSize * 0.5f, Enabled = false });
    }

    private static SceneObject Slider(Scene scene, SceneObject canvas, string name, Vector2 center, Vector4 color, FillDirection direction, string icon, float iconX)
    {
        SceneObject track = RectAt(scene, name + " track", canvas, center, new Vector2(230f, 26f));
        Image(track, Palette.Hex(0xFFFFFF, 0.75f), 13f);
        SceneObject fill = FullRectOf(scene, name, track, new Vector2(230f, 26f));
        fill.Add(new UiImage { Color = color, CornerRadius = 13f, Filled = true, FillDirection = direction, FillAmount = 0f });
        Image(RectAt(scene, name + " face", track, new Vector2(iconX, 13f), new Vector2(36f, 36f)), Palette.White, 18f, icon);
        return fill;
    }

    // A plate with "carried", the count (the indicator's first child, which the game rewrites) and the face.
    private static SceneObject Indicator(Scene scene, SceneObject canvas, string name, Vector2 center, string icon)
    {
        SceneObject indicator = RectAt(scene, name, canvas, center, new Vector2(148f, 46f));
        Image(indicator, Palette.Panel, 23f);
        SceneObject number = RectAt(scene, name + " count", indicator, new Vector2(86f, 23f), new Vector2(44f, 40f));
        Label(number, "0", 28f, Palette.Ink, bold: true, align: TextAlign.Right);
        Image(RectAt(scene, name + " face", indicator, new Vector2(125f, 23f), new Vector2(36f, 36f)), Palette.White, 18f, icon);
        Label(RectAt(scene, name + " caption", indicator, new Vector2(36f, 24f), new Vector2(60f, 30f)), "carried", 15f, Palette.Ink, bold: false);
        indicator.SetActive(false);
        return indicator;
    }

    private static SceneObject BuildPurchasePanel(Scene scene, SceneObject canvas, Enviroment2Controller controller)
    {
        SceneObject panel = FullRect(scene, "iteamPanel", canvas);

        // Tapping anywhere above the shop starts the game; the shop's own buttons lie on top.
        SceneObject tap = Rect(scene, "TapToStart", panel, Vector2.Zero, Vector2.Zero, new Vector2(0f, 130f), new Vector2(540f, 600f));
        Button tapButton = tap.Add(new Button()).Bind(controller, nameof(Enviroment2Controller.tapToStart));
        SceneObject prompt = RectAt(scene, "TapToStart prompt", tap, new Vector2(270f, 540f), new Vector2(420f, 70f));
        Label(prompt, "TAP TO START", 40f, Palette.White, bold: true, outline: Palette.Ink);
        prompt.Add(new Pulse());
        KeyHints.OnButton(scene, tapButton, new Vector2(270f, 580f), KeyHints.Main);

        Button people = SceneKit.Button(scene, "AddPeople", panel, new Vector2(140f, 820f), new Vector2(236f, 190f), Palette.ButtonCool, "ADD PEOPLE", 28f, controller, nameof(Enviroment2Controller.InstatiatePlayer));
        people.SceneObject.Add(new PurchaseButtonLook { kind = PurchaseKind.Carrier });
        SceneObject peoplePrice = RectAt(scene, "PPriceBar", people.SceneObject, new Vector2(118f, 132f), new Vector2(200f, 44f));
        Label(peoplePrice, "$100", 32f, Palette.White, bold: true, outline: Palette.Ink, rich: true);
        peoplePrice.Add(new PPriceBar());
        SceneObject peopleCount = RectAt(scene, "IntatiateNumber", people.SceneObject, new Vector2(118f, 170f), new Vector2(200f, 32f));
        Label(peopleCount, "1 People", 22f, Palette.White, bold: true, rich: true);
        peopleCount.Add(new IntatiateNumber());
        MoveCaptionUp(people);
        KeyHints.OnButton(scene, people, new Vector2(212f, 24f), Key.P, Key.PadWest);

        Button time = SceneKit.Button(scene, "AddTime", panel, new Vector2(400f, 820f), new Vector2(236f, 190f), Palette.ButtonWarm, "ADD TIME", 28f, controller, nameof(Enviroment2Controller.AddGameTime));
        time.SceneObject.Add(new PurchaseButtonLook { kind = PurchaseKind.Time });
        SceneObject timePrice = RectAt(scene, "TimePriceText", time.SceneObject, new Vector2(118f, 132f), new Vector2(200f, 44f));
        Label(timePrice, "$250", 32f, Palette.White, bold: true, outline: Palette.Ink, rich: true);
        timePrice.Add(new TimePriceText());
        Label(RectAt(scene, "AddTime extra", time.SceneObject, new Vector2(118f, 170f), new Vector2(200f, 32f)), "+30 SEC", 22f, Palette.White, bold: true);
        MoveCaptionUp(time);
        KeyHints.OnButton(scene, time, new Vector2(212f, 24f), Key.T, Key.PadNorth);

        panel.SetActive(false);
        return panel;
    }

    private static void MoveCaptionUp(Button button)
    {
        UiRect caption = button.SceneObject.GetChild(0).Require<UiRect>();
        caption.Size = new Vector2(236f, 100f);
    }
}
