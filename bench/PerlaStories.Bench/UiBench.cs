/*
 * Builds one headless scene, drives it through scripted frames and writes their time and
 * allocation to the result table. Each frame feeds in pointer input, now and then a pop-up, and a
 * parent change before it steps the host, then reads back the layout that drawing would need. The
 * frame counter, label list and checksum live outside the local frame function, so the script runs
 * on from warm-up into the measured frames instead of restarting.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The interface's frame cost as in play: a canvas of 78 rects with 12 buttons, a dragged joystick,
/// pop-ups every few frames, 40 world labels, world objects re-parented every frame, and the renderer's
/// walk over the draw order reading every canvas rect.
/// </summary>
public static class UiBench
{
    public static void Run(ResultTable table)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 });
        Scene scene = host.Scene;
        FloatingTextService popups;
        Transform head;
        Transform[] items = new Transform[20];
        Transform[] holders = new Transform[2];
        using (scene.BeginBuild())
        {
            SceneObject canvas = scene.CreateObject("level1Canvas");
            canvas.Add(new UiRect { Size = new Vector2(540, 960) });
            // The rects come to 1 canvas + 4 panels + 4 × 18 children + 1 joystick = 78, the count
            // written into the row name below; change them together.
            for (int panel = 0; panel < 4; panel++)
            {
                SceneObject group = scene.CreateObject("panel " + panel, canvas);
                // Centres fall at -300, -100, 100 and 300, so panels 180 high keep a gap of 20.
                group.Add(new UiRect { Position = new Vector2(0, (panel * 200) - 300), Size = new Vector2(500, 180) });
                group.Add(new UiImage { CornerRadius = 18 });
                for (int i = 0; i < 18; i++)
                {
                    SceneObject child = scene.CreateObject("item " + i, group);
                    child.Add(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = new Vector2(i * 27, 10), Size = new Vector2(25, 60) });
                    if (i % 6 == 0)
                    {
                        child.Add(new Button());
                    }
                    else
                    {
                        child.Add(new TextLabel { Text = "label" });
                    }
                }
            }

            SceneObject stick = scene.CreateObject("JoyStic", canvas);
            stick.Add(new UiRect { Anchor = new Vector2(0.5f, 1f), Pivot = new Vector2(0.5f, 1f), Size = new Vector2(540, 576) });
            stick.Add(new Joystick());

            popups = scene.CreateObject("textManager").Add(new FloatingTextService());
            head = scene.CreateObject("head").Transform;
            for (int i = 0; i < 40; i++)
            {
                SceneObject carrier = scene.CreateObject("carrier " + i);
                SceneObject count = scene.CreateObject("count", carrier);
                count.Add(new TextLabel { Text = "0/6" });
                count.Add(new WorldLabel { Offset = new Vector3(0, 2, 0) });
            }

            holders[0] = scene.CreateObject("bar A").Transform;
            holders[1] = scene.CreateObject("bar B").Transform;
            for (int i = 0; i < items.Length; i++)
            {
                items[i] = scene.CreateObject("emoji " + i, holders[0].SceneObject).Transform;
            }
        }

        // Made once with room for more than the 40 world labels, so the list need not grow inside
        // a measured frame.
        var labels = new List<WorldLabel>(64);
        int frame = 0;
        float checksum = 0f;
        void Frame()
        {
            // One drag lasts 120 frames: press at phase 0, 118 moves, release at 119. Every press
            // is thus paired with a release before the next.
            int phase = frame % 120;
            if (phase == 0)
            {
                host.Input.PointerDown(new Vector2(270, 700));
            }
            else if (phase == 119)
            {
                host.Input.PointerUp(new Vector2(270, 700));
            }
            else
            {
                // At 0.1 radian a frame a full circle takes about 63 frames, so one drag makes
                // nearly two turns. Using frame, not phase, starts each drag at another point of
                // the circle.
                float angle = frame * 0.1f;
                host.Input.PointerMove(new Vector2(270 + (70 * MathF.Cos(angle)), 700 + (70 * MathF.Sin(angle))));
            }

            if (frame % 12 == 0)
            {
                popups.Show("default", FloatingTextService.DefaultStyle, head);
            }

            items[frame % items.Length].SetParent(holders[frame % 2]);
            // Input, pop-up and parent change come before the step so that this step bears their
            // cost; the reads below then see its result.
            host.Step();

            // What the renderer reads each frame.
            IReadOnlyList<UiRect> order = scene.Ui.DrawOrder;
            for (int i = 0; i < order.Count; i++)
            {
                // The sum is printed in the last row, which gives these reads a result that is
                // used.
                checksum += order[i].CanvasRect.Width;
            }

            scene.FindAll(labels, activeOnly: true);
            for (int i = 0; i < labels.Count; i++)
            {
                checksum += labels[i].WorldPosition.Y;
            }

            frame++;
        }

        // A long warm-up: the runtime recompiles hot code only after a delay, and a short one measures unoptimised code.
        FrameStats stats = FrameStats.Measure(Frame, warmup: 30_000, frames: 10_000);
        const string name = "ui: 78 rects, joystick drag, pop-ups, 40 world labels";
        table.Add(name, "mean frame", $"{stats.MeanMicros:0.0} µs");
        table.Add(name, "p99 frame", $"{stats.Percentile(99):0.0} µs");
        table.Add(name, "allocated per frame", $"{stats.BytesPerFrame:0.##} B", "0 B");
        table.Add(name, "draw order / pop-ups live", $"{scene.Ui.DrawOrder.Count} / {popups.Popups.Count} ({checksum > 0f})");
    }
}
