/*
 * Builds the three canvases of the showcase as trees of rects, images, labels and buttons with
 * fixed coordinates. Story, Play and Outcome each make a root the size of the canvas, hand it to
 * the director, and then store on the director the parts it changes later, such as the sliders,
 * the clock and the bursts. No state is kept here. The director switches all three roots whenever
 * the view changes, so all three methods must have run before its first Update. The private
 * helpers build the repeated pieces.
 */
using System.Numerics;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using static PerlaStories.Desktop.Showcase.ShowcaseKit;

namespace PerlaStories.Desktop.Showcase;

/// <summary>The showcase's three canvases, laid out as the game's screens are.</summary>
internal static class ShowcaseCanvas
{
    private static readonly Vector2 Full = new(UiRect.CanvasWidth, UiRect.CanvasHeight);
    /// <summary>
    /// Must stay below Full: static fields are initialised in textual order, so above it this would
    /// be computed from a zero vector.
    /// </summary>
    private static readonly Vector2 Middle = Full * 0.5f;

    public static void Story(Scene scene, ShowcaseDirector director)
    {
        // A parentless rect centred on the canvas and as large as it, so the positions of its
        // direct children read as canvas coordinates.
        SceneObject root = Rect(scene, "StoryCanvas", null, Middle, Full);
        director.StoryCanvas = root;
        LabelAt(scene, "_TitleText", root, new Vector2(270f, 90f), new Vector2(510f, 96f), "Waiting For Boyfriend", 34f, White, bold: true, outline: Ink);

        SceneObject bubble = Rect(scene, "bubbleSpeech", root, new Vector2(270f, 290f), new Vector2(470f, 180f));
        Image(bubble, White, 18f, "bubble");
        // Positions count from the parent's top-left corner: (235, 90) is the middle of the 470 by
        // 180 bubble, and 422 by 132 leaves a margin of 24 on each side.
        SceneObject text = Rect(scene, "_DailugeText", bubble, new Vector2(235f, 90f), new Vector2(422f, 132f));
        // Starts empty because the director types the line in when the story view opens. Rich text
        // is needed for the bold and colour tags in that line.
        director.Dialogue = Label(text, string.Empty, 26f, Ink, rich: true, align: TextAlign.Left);
        director.Bubble = bubble;

        SceneObject band = Rect(scene, "Instruction", root, new Vector2(270f, 880f), new Vector2(540f, 56f));
        Image(band, Hex(0x2D3047, 0.6f));
        Label(band, "Stage 1 of 2 · the café", 24f, White);
    }

    public static void Play(Scene scene, ShowcaseDirector director)
    {
        SceneObject root = Rect(scene, "ArenaCanvas", null, Middle, Full);
        director.ArenaCanvas = root;

        // The joystick's area is the lower 60 % of the screen; it is drawn first so the buttons lie over it.
        SceneObject stickArea = Rect(scene, "Joystick", root, new Vector2(270f, 672f), new Vector2(540f, 576f));
        // The area spans y 384 to 960. The director's scripted drag starts at (270, 640) and moves
        // 70 away from it, inside both this area and the range of 85.
        stickArea.Add(new Joystick { Range = 85f, VisibleWhenIdle = false });

        SceneObject clock = Rect(scene, "TimerPill", root, new Vector2(270f, 48f), new Vector2(150f, 56f));
        Image(clock, Hex(0x2D3047, 0.88f), 28f);
        // The same text the director shows in the first second of the arena view; it rewrites the
        // label on every arena frame.
        director.Clock = Label(clock, "00:42", 40f, White, bold: true);

        // The two bars fill from opposite ends. The returned image is the coloured fill, not the
        // track, because the director changes its FillAmount.
        director.SliderA = Slider(scene, root, "APointSlider1", new Vector2(140f, 104f), Hex(0x3BCEAC), FillDirection.LeftToRight, "happy", 12f);
        director.SliderB = Slider(scene, root, "BPointSlider2", new Vector2(400f, 104f), Hex(0xEE4266), FillDirection.RightToLeft, "angry", 218f);

        SceneObject money = Rect(scene, "MoneyPill", root, new Vector2(74f, 160f), new Vector2(128f, 48f));
        Image(money, Hex(0xFFFFFF, 0.95f), 24f);
        Image(Rect(scene, "Coin", money, new Vector2(24f, 24f), new Vector2(34f, 34f)), Hex(0xF4A100), 17f, "coin");
        SceneObject amount = Rect(scene, "MoneyText", money, new Vector2(78f, 24f), new Vector2(80f, 40f));
        Label(amount, "600", 30f, Ink, bold: true, align: TextAlign.Left);

        Indicator(scene, root, new Vector2(492f, 160f), "happy", "12");
        Indicator(scene, root, new Vector2(492f, 210f), "angry", "3");

        SceneObject band = Rect(scene, "Instruction", root, new Vector2(270f, 240f), new Vector2(540f, 48f));
        Image(band, Hex(0x2D3047, 0.6f));
        Label(band, "Bring <b>happy</b> faces to the <color=#3BCEAC>green</color> bar!", 24f, White, rich: true);

        SceneObject panel = Rect(scene, "PurchasePanel", root, new Vector2(270f, 830f), new Vector2(520f, 200f));
        LabelAt(scene, "TapToStart", root, new Vector2(270f, 705f), new Vector2(400f, 50f), "TAP TO START", 32f, White, bold: true, outline: Ink);
        // Only this button is kept, since the director's script presses it at the centre of its
        // rect. In the 520 wide panel the two 236 wide buttons cover x 17 to 253 and 267 to 503.
        director.AddPeopleButton = ShopButton(scene, panel, new Vector2(135f, 110f), Hex(0x3A86FF), "ADD PEOPLE", "200", "5 People", ButtonLook.Normal, director);
        ShopButton(scene, panel, new Vector2(385f, 110f), Hex(0xFF8C42), "ADD TIME", "900", "+10 s", ButtonLook.Refused, director);

        SceneObject pops = Rect(scene, "CoinBurst", root, new Vector2(74f, 160f), new Vector2(10f, 10f));
        // Centred on the money pill. The duration of 0.9 s equals the time the director leaves a
        // burst active in each 1.2 s cycle, so change the two together.
        pops.Add(new ParticleBurst { Kind = BurstKind.Coins, Count = 10, Duration = 0.9f, Spread = 60f });
        // A burst's place in this list sets its time offset in the director, 0.4 s per index.
        director.Bursts.Add(pops);
    }

    public static void Outcome(Scene scene, ShowcaseDirector director)
    {
        SceneObject root = Rect(scene, "levelCompletedPanel", null, Middle, Full);
        director.PanelCanvas = root;
        // The dimming layer is a child of the root, so it grows together with the card when the
        // director scales the root up from zero.
        SceneObject dim = Rect(scene, "Dim", root, Middle, Full);
        Image(dim, Hex(0x2D3047, 0.55f));
        // The card's top-left corner lies at (50, 290), so the heading at (220, 70) inside it
        // lands at (270, 360) on the canvas.
        SceneObject card = Rect(scene, "Card", root, new Vector2(270f, 480f), new Vector2(440f, 380f));
        Image(card, Hex(0xFFFFFF, 0.95f), 18f);
        LabelAt(scene, "Heading", card, new Vector2(220f, 70f), new Vector2(400f, 70f), "LEVEL COMPLETED!", 40f, Hex(0x2BB673), bold: true);
        Image(Rect(scene, "Face", card, new Vector2(220f, 170f), new Vector2(96f, 96f)), White, 45f, "happy");
        SceneObject sparkle = Rect(scene, "Sparkle", card, new Vector2(220f, 170f), new Vector2(10f, 10f));
        sparkle.Add(new ParticleBurst { Kind = BurstKind.Sparkle, Color = Hex(0xFFD23F), Count = 16, Duration = 0.9f, Spread = 120f });
        director.Bursts.Add(sparkle);
        // With a width of 180, the buttons cover x 25 to 205 and 235 to 415 of the 440 wide card:
        // margins of 25 and a gap of 30.
        PlainButton(scene, card, new Vector2(115f, 300f), Hex(0xFF8C42), "RESTART", ButtonLook.Normal, director);
        PlainButton(scene, card, new Vector2(325f, 300f), Hex(0x3A86FF), "NEXT LEVEL", ButtonLook.Disabled, director);
    }

    /// <summary>
    /// Builds a track, a fill of the same size over it and a face on top. iconX is measured from
    /// the track's left edge, and the callers put the face at the end where the fill begins: 12 for
    /// left to right, 218 for right to left.
    /// </summary>
    private static UiImage Slider(Scene scene, SceneObject root, string name, Vector2 centre, Vector4 color, FillDirection direction, string icon, float iconX)
    {
        SceneObject track = Rect(scene, name, root, centre, new Vector2(230f, 26f));
        Image(track, Hex(0xFFFFFF, 0.7f), 13f);
        SceneObject fill = Rect(scene, name + " fill", track, new Vector2(115f, 13f), new Vector2(230f, 26f));
        UiImage image = Image(fill, color, 13f);
        image.Filled = true;
        image.FillDirection = direction;
        // Only a starting value: the director overwrites it on each arena frame.
        image.FillAmount = 0.2f;
        Image(Rect(scene, name + " face", track, new Vector2(iconX, 13f), new Vector2(38f, 38f)), White, 19f, icon);
        return image;
    }

    /// <summary>
    /// A pill with a face and a fixed count. The radius of 21 is half the height of 42, which
    /// rounds the ends fully; the other pills follow the same rule.
    /// </summary>
    private static void Indicator(Scene scene, SceneObject root, Vector2 centre, string icon, string count)
    {
        SceneObject pill = Rect(scene, icon + "Indicator", root, centre, new Vector2(84f, 42f));
        Image(pill, Hex(0xFFFFFF, 0.9f), 21f);
        Image(Rect(scene, "Face", pill, new Vector2(21f, 21f), new Vector2(36f, 36f)), White, 18f, icon);
        SceneObject number = Rect(scene, "Count", pill, new Vector2(60f, 21f), new Vector2(40f, 36f));
        Label(number, count, 24f, Ink, bold: true);
    }

    private static Button ShopButton(Scene scene, SceneObject panel, Vector2 centre, Vector4 color, string title, string price, string caption, ButtonLook look, ShowcaseDirector director)
    {
        SceneObject item = Rect(scene, title, panel, centre, new Vector2(236f, 150f));
        Image(item, color, 20f);
        // The handler is bound by name, and nameof makes the compiler catch a rename of AddPeople.
        Button button = item.Add(new Button { Look = look }).Bind(director, nameof(ShowcaseDirector.AddPeople));
        LabelAt(scene, "Title", item, new Vector2(118f, 36f), new Vector2(220f, 40f), title, 28f, White, bold: true);
        SceneObject priceRow = Rect(scene, "Price", item, new Vector2(118f, 82f), new Vector2(150f, 44f));
        Image(priceRow, Hex(0x2D3047, 0.35f), 22f);
        Image(Rect(scene, "Coin", priceRow, new Vector2(26f, 22f), new Vector2(30f, 30f)), White, 15f, "coin");
        Rect(scene, "Amount", priceRow, new Vector2(88f, 22f), new Vector2(90f, 40f)).Add(new TextLabel { FontSize = 28f, Color = White, Bold = true }).Text = price;
        LabelAt(scene, "Caption", item, new Vector2(118f, 126f), new Vector2(220f, 30f), caption, 20f, White);
        return button;
    }

    /// <summary>
    /// Like ShopButton but with one centred text and no price row. It returns nothing because the
    /// director's script does not press these buttons.
    /// </summary>
    private static void PlainButton(Scene scene, SceneObject card, Vector2 centre, Vector4 color, string text, ButtonLook look, ShowcaseDirector director)
    {
        SceneObject item = Rect(scene, text, card, centre, new Vector2(180f, 72f));
        Image(item, color, 18f);
        item.Add(new Button { Look = look }).Bind(director, nameof(ShowcaseDirector.AddPeople));
        LabelAt(scene, "Text", item, new Vector2(90f, 36f), new Vector2(170f, 60f), text, 26f, White, bold: true);
    }
}
