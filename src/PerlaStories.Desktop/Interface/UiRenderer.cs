/*
 * Paints the interface once per frame by walking the scene's draw order, so later objects lie over
 * earlier ones. For each visible object Draw works out the button-adjusted area and scale, then
 * paints its image, label, joystick, edge arrow, symbol and burst, in that order. Bar fills are
 * remembered between frames in shownFill until Clear is called, while the camera and the primitive
 * count are set anew by each Draw. The small shape helpers repeat each raylib call to Capture when
 * one is set, so a new direct raylib call needs its own record.
 */
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// Draws the scene's canvas in its draw order: rounded images and icons (filled bars ease toward their
/// value and pulse when full), labels, button looks, the floating joystick and canvas bursts. Every
/// object is drawn at its canvas scale, so a bubble at scale 0 is invisible and one growing to 1 grows.
/// </summary>
internal sealed partial class UiRenderer
{
    /// <summary>
    /// Shared by raised buttons, bubbles, the edge arrow's badge and the joystick handle.
    /// </summary>
    private static readonly Vector4 Shadow = new(0.1f, 0.08f, 0.15f, 0.2f);
    private static readonly Vector4 StickBase = new(1f, 1f, 1f, 0.28f);
    private static readonly Vector4 StickRim = new(0.176f, 0.188f, 0.278f, 0.35f);
    private static readonly Vector4 StickHandle = new(1f, 1f, 1f, 0.9f);

    private readonly TextureSet textures;
    private readonly TextPainter text;
    /// <summary>
    /// The fill each bar shows at the moment, which trails the image's FillAmount. An image without
    /// an entry starts at its target, so a bar seen for the first time does not sweep up from
    /// empty.
    /// </summary>
    private readonly Dictionary<UiImage, float> shownFill = [];
    /// <summary>
    /// Set at the start of Draw and read again when a bubble looks for its speaker. When null,
    /// bubbles get no speaker position and edge arrows are not drawn.
    /// </summary>
    private Camera? camera;

    public UiRenderer(TextureSet textures, TextPainter text)
    {
        this.textures = textures;
        this.text = text;
    }

    /// <summary>2D primitives drawn in the last frame (rectangles, circles, icons; glyphs are counted by the text painter).</summary>
    public int Primitives { get; private set; }

    /// <summary>Where this frame's calls are recorded, or null (almost always).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Forgets eased fills (a new scene).</summary>
    public void Clear() => shownFill.Clear();

    /// <summary>Draws the canvas of <paramref name="scene"/>; <paramref name="deltaTime"/> is the real frame time for easing.</summary>
    public void Draw(Scene scene, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Primitives = 0;
        // Real time drives the pulse of full bars and the breathing of edge arrows.
        float now = (float)scene.Engine.Time.RealNow;
        camera = scene.VisibleCamera;
        IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            UiRect rect = order[i];
            if (!IsDrawn(rect))
            {
                continue;
            }

            Vector2 scale = rect.CanvasScale;
            SceneObject item = rect.SceneObject;
            ButtonState button = ButtonState.Of(item);
            // The button's change applies to the area, and its scale to the uniform below, so the
            // image, label, symbol and burst on one object move together. The joystick and the
            // edge arrow use neither.
            Rect area = button.Apply(rect.CanvasRect);
            // Font sizes, corner radii and burst spread need one number, so the smaller axis is
            // taken: a canvas scale of 1 by 0.5 gives 0.5 before the button's own scale.
            float uniform = MathF.Min(scale.X, scale.Y) * button.Scale;

            UiImage? image = item.Get<UiImage>();
            if (image != null && image.Enabled)
            {
                DrawImage(image, area, uniform, button, item.Get<Button>() != null, deltaTime, now);
            }

            TextLabel? label = item.Get<TextLabel>();
            // A label that belongs to a WorldLabel is left out here, since its place comes from
            // WorldLabelPlacement and not from this object's canvas rectangle.
            if (label != null && label.Enabled && item.Get<WorldLabel>() == null && label.VisibleCharacters > 0)
            {
                // The layout is made at the scaled font size, so the text is laid out again as the
                // object grows instead of being stretched.
                TextLayout layout = LayoutAsDrawn(text.Layouts, label, area, uniform);
                text.Draw(layout, area, label.VisibleCharacters, button.Tint(label.Color), label.OutlineColor, 1f);
            }

            Joystick? stick = item.Get<Joystick>();
            if (stick != null && DrawsStick(stick))
            {
                DrawJoystick(stick);
            }

            EdgeArrow? arrow = item.Get<EdgeArrow>();
            if (arrow != null && arrow.Enabled && camera != null)
            {
                DrawEdgeArrow(arrow, camera, now);
            }

            UiSymbol? symbol = item.Get<UiSymbol>();
            if (symbol != null && symbol.Enabled)
            {
                DrawSymbol(symbol, area);
            }

            ParticleBurst? burst = item.Get<ParticleBurst>();
            if (burst != null && burst.Enabled && burst.IsPlaying)
            {
                DrawBurst(burst, area.Center, uniform);
            }
        }
    }

    /// <summary>Whether an interface object is drawn at all: active, enabled and not shrunk to nothing.</summary>
    public static bool IsDrawn(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.IsActiveAndEnabled)
        {
            return false;
        }

        Vector2 scale = rect.CanvasScale;
        // One axis below the limit is enough to hide the object, and a negative scale hides it
        // too.
        return scale.X >= 0.002f && scale.Y >= 0.002f;
    }

    /// <summary>Whether the stick on a drawn interface object is drawn.</summary>
    public static bool DrawsStick(Joystick stick)
    {
        ArgumentNullException.ThrowIfNull(stick);
        // A stick at rest shows only with VisibleWhenIdle; a held one shows without it, but
        // Visible must be set in both cases.
        return stick.IsActiveAndEnabled && stick.Visible && (stick.IsHeld || stick.VisibleWhenIdle);
    }

    /// <summary>Whether a box <paramref name="height"/> pixels high holds a single line of text of <paramref name="fontSize"/>.</summary>
    public static bool HoldsOneLine(float height, float fontSize) => height < (2f * fontSize * TextLayout.LineSpacing) - 0.5f;

    /// <summary>
    /// The layout of a canvas label as it is drawn in <paramref name="area"/> at canvas scale <paramref name="uniform"/>:
    /// in a box that holds one line the text stays on that line, drawn smaller when it is too wide for it;
    /// in a taller box it wraps at spaces.
    /// </summary>
    public static TextLayout LayoutAsDrawn(LabelLayouts layouts, TextLabel label, Rect area, float uniform)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        ArgumentNullException.ThrowIfNull(label);
        float size = label.FontSize * uniform;
        // The one-line limit is half a pixel short of two line heights, so a box exactly two lines
        // high wraps. The scaled font size is used for the test, as the area is scaled as well.
        return HoldsOneLine(area.Height, size) ? layouts.ForOneLine(label, size, area.Width) : layouts.For(label, size, area.Width);
    }

    /// <summary>
    /// An image takes one of three ways: a texture when its icon is found, a speech bubble, or a
    /// plain rounded rectangle. The texture way returns early, so button shadows and fills apply
    /// only to the other two.
    /// </summary>
    private void DrawImage(UiImage image, Rect area, float uniform, ButtonState button, bool isButton, float deltaTime, float now)
    {
        Vector4 color = button.Tint(image.Color);
        // An alpha this low is about one step of 255. Returning here also leaves the remembered
        // fill untouched, so a bar does not glide while it is invisible.
        if (color.W <= 0.004f)
        {
            return;
        }

        if (textures.TryGetIcon(image.Icon, out Texture2D icon))
        {
            var source = new Rectangle(0f, 0f, icon.Width, icon.Height);
            // In the normal look the icon keeps its own colours and takes only the alpha, so 0.5
            // becomes 127. Any other button look multiplies the icon by the full tinted colour.
            Color tint = button.Look == ButtonLook.Normal ? new Color(255, 255, 255, (int)(color.W * 255f)) : WorldRenderer.ToColor(color);
            Raylib.DrawTexturePro(icon, source, ToRectangle(area), Vector2.Zero, 0f, tint);
            Capture?.Call(new CanvasCall(CanvasCallKind.Texture, tint, Area: ToRectangle(area), Texture: icon, Source: source));
            Primitives++;
            return;
        }

        float radius = image.CornerRadius * uniform;
        if (isButton)
        {
            // A soft shadow under raised buttons; a held press sinks onto it.
            float drop = (button.Pressed ? 1.5f : 5f) * uniform;
            // Drawn before the face so that only the lower strip shows. Its alpha follows the
            // image's, so a button at half alpha has a shadow of 0.1 and both fade out together.
            RoundedRect(new Rect(area.X, area.Y + drop, area.Width, area.Height), radius, Shadow with { W = Shadow.W * color.W });
        }

        Rect drawn = area;
        if (image.Filled)
        {
            float target = image.FillAmount;
            // The glide closes a share of the remaining gap each frame. At 60 frames a second that
            // is about a sixth, so a bar going from 0 to 1 shows 0.167 and then 0.306. A frame of
            // 0.1 seconds or more lands on the target, because the share is capped at 1 and cannot
            // overshoot.
            if (!shownFill.TryGetValue(image, out float shown))
            {
                shown = target;
            }

            // Bars glide to their value rather than jump.
            shown += (target - shown) * MathF.Min(1f, deltaTime * 10f);
            // Steps that shrink with the gap would creep towards the target, so the last
            // thousandth is snapped.
            if (MathF.Abs(target - shown) < 0.001f)
            {
                shown = target;
            }

            // Stored before the empty-bar return below; otherwise a bar at zero would have no
            // entry and would jump to its next value.
            shownFill[image] = shown;
            if (shown <= 0.001f)
            {
                return;
            }

            // Only the rectangle shrinks. The corner radius stays that of the whole bar, and
            // RoundedRect caps it when the filled part gets narrow.
            drawn = FillRect(area, shown, image.FillDirection);
            if (shown >= 0.999f)
            {
                // Runs between 0 and 1 about once a second. It moves the colour at most 22 percent
                // towards white, and the white takes the bar's own alpha so that transparency does
                // not pulse.
                float pulse = 0.5f + (0.5f * MathF.Sin(now * 6f));
                color = Vector4.Lerp(color, Vector4.One with { W = color.W }, 0.22f * pulse);
            }
        }

        // Here the icon name selects a shape; it gets this far only when no texture was found
        // under that name.
        if (image.Icon == "bubble")
        {
            Bubble(drawn, radius, color, SpeakerOnCanvas(image.SceneObject.Get<SpeechTail>()));
            return;
        }

        RoundedRect(drawn, radius, color);
    }

    /// <summary>The filled part of <paramref name="area"/> at <paramref name="amount"/>, growing from the given edge.</summary>
    public static Rect FillRect(Rect area, float amount, FillDirection direction)
    {
        float w = area.Width * amount;
        float h = area.Height * amount;
        // Two directions move the origin so that the far edge stays put: with X 10, width 200 and
        // amount 0.25, right to left gives X 160 and width 50, still ending at 210. Other values
        // fill from the left. The amount is not clamped here.
        return direction switch
        {
            FillDirection.RightToLeft => new Rect(area.X + area.Width - w, area.Y, w, area.Height),
            FillDirection.BottomToTop => new Rect(area.X, area.Y + area.Height - h, area.Width, h),
            FillDirection.TopToBottom => new Rect(area.X, area.Y, area.Width, h),
            _ => new Rect(area.X, area.Y, w, area.Height),
        };
    }

    private void Bubble(Rect area, float radius, Vector4 color, Vector2? speaker)
    {
        Color c = WorldRenderer.ToColor(color);
        (Vector2 left, Vector2 tip, Vector2 right) = PointerShapes.TailToward(area, radius, speaker);
        // Shadow, tail, then body, so the body covers the place where the tail joins it.
        RoundedRect(new Rect(area.X, area.Y + 5f, area.Width, area.Height), radius, Shadow);
        Raylib.DrawTriangle(left, tip, right, c);
        Capture?.Call(new CanvasCall(CanvasCallKind.Triangle, c, A: left, B: tip, C: right));
        RoundedRect(area, radius, color);
        // Counts the tail alone, since RoundedRect counts the shadow and the body itself.
        Primitives++;
    }

    /// <summary>
    /// Finds the canvas point a bubble's tail should aim at. The result is null when the tail is
    /// missing or disabled, the speaker is gone or inactive, there is no camera, or the point
    /// cannot be projected.
    /// </summary>
    private Vector2? SpeakerOnCanvas(SpeechTail? tail)
    {
        SceneObject? speaker = tail is { Enabled: true } ? tail.Speaker : null;
        if (speaker == null || !speaker.IsAlive() || !speaker.ActiveInHierarchy || camera == null)
        {
            return null;
        }

        CharacterVisual? figure = speaker.Get<CharacterVisual>();
        // A speaker without a character figure has no head to ask for, so a point 1.5 units above
        // its position is used.
        Vector3 head = figure != null ? CharacterRig.HeadCentre(figure) : speaker.Transform.Position + new Vector3(0f, 1.5f, 0f);
        return RenderSpace.TryProject(camera, head, out Vector2 at, out _) ? at : null;
    }

    private void DrawEdgeArrow(EdgeArrow arrow, Camera view, float now)
    {
        PerlaStories.Platform.Transform? target = arrow.Target;
        // The target may have been destroyed while the arrow still refers to it, so it is checked
        // before its position is read.
        if (target == null || !target.SceneObject.IsAlive() || !RenderSpace.TryProject(view, target.Position, out Vector2 at, out float depth))
        {
            return;
        }

        // Turns the arrow's world radius into pixels at the target's depth, the same space as the
        // projected point it is compared with.
        float reach = arrow.Radius * RenderSpace.PixelsPerUnit(view, depth);
        // ArrowAt decides whether an arrow is wanted and gives the badge's centre and the
        // direction to point; on false nothing is drawn.
        if (!PointerShapes.ArrowAt(arrow.Bounds, at, reach, out Vector2 badge, out Vector2 direction))
        {
            return;
        }

        float grow = 1f + (0.06f * MathF.Sin(now * 5f));
        // The badge radius swings between about 19.7 and 22.3 pixels, and the pointer, rim and
        // icon below follow it.
        float r = 21f * grow;
        Color color = WorldRenderer.ToColor(arrow.Color);
        var across = new Vector2(-direction.Y, direction.X);
        // The pointer's tip stands 12 pixels clear of the coloured rim, which has radius r + 3.
        // Its base starts at r - 4, so the discs drawn afterwards hide the joint.
        Vector2 tip = badge + (direction * (r + 15f));
        (Vector2 a, Vector2 b, Vector2 c) = PointerShapes.Wound(badge + (direction * (r - 4f)) + (across * 12f), tip, badge + (direction * (r - 4f)) - (across * 12f));
        Circle(badge + new Vector2(0f, 3f), r + 3f, WorldRenderer.ToColor(Shadow));
        Raylib.DrawTriangle(a, b, c, color);
        Capture?.Call(new CanvasCall(CanvasCallKind.Triangle, color, A: a, B: b, C: c));
        Circle(badge, r + 3f, color);
        Circle(badge, r, Color.White);
        // Shadow, pointer, rim and white face. Circle does not count, so its callers must.
        Primitives += 4;
        if (textures.TryGetIcon(arrow.Icon, out Texture2D icon))
        {
            float side = r * 1.5f;
            var source = new Rectangle(0f, 0f, icon.Width, icon.Height);
            // The icon is fitted into a square centred on the badge, whatever the texture's
            // proportions.
            var place = new Rectangle(badge.X - (side * 0.5f), badge.Y - (side * 0.5f), side, side);
            Raylib.DrawTexturePro(icon, source, place, Vector2.Zero, 0f, Color.White);
            Capture?.Call(new CanvasCall(CanvasCallKind.Texture, Color.White, Area: place, Texture: icon, Source: source));
            Primitives++;
        }
    }

    /// <summary>
    /// Sizes are fixed in canvas pixels and take no account of the object's scale. Base and rim
    /// come first, then the handle's shadow, the handle and its rim, so the handle stays on top.
    /// </summary>
    private void DrawJoystick(Joystick stick)
    {
        Vector2 centre = stick.BaseCenter;
        Circle(centre, 85f, WorldRenderer.ToColor(StickBase));
        Ring(centre, 82f, 86f, 48, WorldRenderer.ToColor(StickRim));
        Vector2 handle = stick.HandlePosition;
        Circle(handle + new Vector2(0f, 3f), 35f, WorldRenderer.ToColor(Shadow));
        Circle(handle, 35f, WorldRenderer.ToColor(StickHandle));
        Ring(handle, 31f, 35f, 36, WorldRenderer.ToColor(StickRim));
        // Three circles and two rings, counted here because neither helper counts.
        Primitives += 5;
    }

    private void Circle(Vector2 centre, float radius, Color color)
    {
        Raylib.DrawCircleV(centre, radius, color);
        Capture?.Call(new CanvasCall(CanvasCallKind.Circle, color, A: centre, X: radius));
    }

    private void Ring(Vector2 centre, float inner, float outer, int segments, Color color)
    {
        Raylib.DrawRing(centre, inner, outer, 0f, 360f, segments, color);
        Capture?.Call(new CanvasCall(CanvasCallKind.Ring, color, A: centre, X: inner, Y: outer, Z: 0f, W: 360f, Count: segments));
    }

    private void Ellipse(Vector2 centre, float horizontal, float vertical, Color color)
    {
        // Raylib takes an ellipse's centre as whole numbers, so the fraction is cut off: 12.9
        // becomes 12. The capture records the same cut position, to match what was drawn.
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, horizontal, vertical, color);
        Capture?.Call(new CanvasCall(CanvasCallKind.Ellipse, color, A: new Vector2((int)centre.X, (int)centre.Y), X: horizontal, Y: vertical));
    }

    private void DrawBurst(ParticleBurst burst, Vector2 centre, float uniform)
    {
        Vector4 color = ParticleMath.ColorOf(burst);
        float spread = burst.Spread * uniform;
        // Keeps the loop between no particles and 256, whatever count the burst carries.
        int count = Math.Clamp(burst.Count, 0, 256);
        for (int i = 0; i < count; i++)
        {
            // The offset and size come back as shares of the spread, which scales them to pixels
            // below. On false this particle has nothing to show in this frame and the next index
            // is tried.
            if (!ParticleMath.Particle(burst.Kind, i, burst.Plays, burst.Age, burst.Duration, out Vector3 offset, out float size, out float spin))
            {
                continue;
            }

            // Canvas y grows downward; depth becomes a little extra height.
            var at = new Vector2(centre.X + (offset.X * spread), centre.Y - ((offset.Y + (offset.Z * 0.3f)) * spread));
            // Particles stay at least one pixel in radius, so small ones do not vanish.
            float r = MathF.Max(1f, size * spread);
            Color c = WorldRenderer.ToColor(color);
            if (burst.Kind == BurstKind.Sparkle)
            {
                // Four sides make a diamond-like spark. DrawPoly turns in degrees, hence the
                // factor 57.3 on a spin in radians.
                Raylib.DrawPoly(at, 4, r * 1.3f, spin * 57.3f, c);
                Capture?.Call(new CanvasCall(CanvasCallKind.Polygon, c, A: at, X: r * 1.3f, Y: spin * 57.3f, Count: 4));
            }
            else if (burst.Kind == BurstKind.Coins)
            {
                // A turning coin: a darker rim round a bright face, narrowing as it turns edge-on.
                float squash = MathF.Max(0.15f, MathF.Abs(MathF.Cos(spin)));
                var rim = new Color((byte)(c.R * 0.7f), (byte)(c.G * 0.6f), (byte)(c.B * 0.4f), c.A);
                // The height stays while the width follows the turn. At radius 10 a coin facing
                // the viewer is 10 by 10; edge-on the squash stops at 0.15, leaving a rim 1.5 wide
                // and a face about 1.1 wide inside it.
                Ellipse(at, MathF.Max(1f, r * squash), r, rim);
                Ellipse(at, MathF.Max(0.5f, r * squash * 0.72f), r * 0.72f, c);
            }
            else
            {
                Circle(at, r, c);
            }

            // Counts once per drawn particle, a coin with its two ellipses included.
            Primitives++;
        }
    }

    private void RoundedRect(Rect area, float radius, Vector4 color)
    {
        // Also catches negative sizes, and keeps the division by the shorter side below away from
        // zero.
        if (area.Width <= 0.5f || area.Height <= 0.5f)
        {
            return;
        }

        Color c = WorldRenderer.ToColor(color);
        float shortest = MathF.Min(area.Width, area.Height);
        // Corners this small would hardly show, so a plain rectangle is drawn.
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(ToRectangle(area), c);
            Capture?.Call(new CanvasCall(CanvasCallKind.Rectangle, c, Area: ToRectangle(area)));
        }
        else
        {
            // Raylib wants roundness as a share of half the shorter side. A 100 by 40 box with
            // radius 10 gives 0.5; a radius of 20 or more gives 1, fully round ends.
            float roundness = MathF.Min(1f, 2f * radius / shortest);
            // Larger corners get more segments: radius 10 takes the minimum of 6, radius 20 takes
            // 12, and from about 27 it stays at 16.
            int segments = Math.Clamp((int)(radius * 0.6f), 6, 16);
            Raylib.DrawRectangleRounded(ToRectangle(area), roundness, segments, c);
            Capture?.Call(new CanvasCall(CanvasCallKind.RoundedRectangle, c, Area: ToRectangle(area), X: roundness, Count: segments));
        }

        Primitives++;
    }

    public static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
