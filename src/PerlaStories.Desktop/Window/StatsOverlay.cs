/*
 * Turns recent frame statistics into four lines of text on a rounded panel near the canvas's
 * top-left corner. DrawAction runs the drawing, which returns at once unless Visible is set. Each
 * shown frame rewinds the shared buffer, lets the two Append overloads fill it in reading order,
 * then lays out only the filled part.
 */
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;
using Rect = PerlaStories.Platform.Rect;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The F3 overlay: frame, update and draw times, draw calls and bytes allocated per frame, written
/// into a reused character buffer so showing it costs no allocation either.
/// </summary>
internal sealed class StatsOverlay
{
    private readonly FrameStats stats;
    private readonly char[] buffer = new char[512];
    /// <summary>
    /// Count of valid characters in the buffer; both Append overloads write here and move it on.
    /// </summary>
    private int length;

    public StatsOverlay(FrameStats stats)
    {
        this.stats = stats;
        // Converting the method once here avoids a new delegate each frame.
        DrawAction = Draw;
    }

    /// <summary>The cached drawing callback for <see cref="SceneRenderer.Draw"/>.</summary>
    public Action<SceneRenderer> DrawAction { get; }

    public bool Visible { get; set; }

    private void Draw(SceneRenderer renderer)
    {
        if (!Visible)
        {
            return;
        }

        (double frame, double update, double draw, double bytes) = stats.Recent(30);
        length = 0;
        Append("frame ");
        Append(frame, 2);
        Append(" ms  (");
        // Milliseconds become a rate, so 20 ms shows 50; a zero frame time shows 0 instead of
        // dividing by zero.
        Append(frame > 0 ? 1000.0 / frame : 0, 0);
        Append(" fps)\nupdate ");
        Append(update, 2);
        Append(" ms  draw ");
        Append(draw, 2);
        Append(" ms\ndraw calls ");
        Append(stats.LastDrawCalls, 0);
        Append("  instances ");
        Append(stats.LastInstances, 0);
        Append("\n2D draws ");
        Append(stats.LastPrimitives, 0);
        Append("  alloc ");
        Append(bytes, 0);
        Append(" B/frame");

        Raylib.DrawRectangleRounded(new Rectangle(8, 8, 330, 112), 0.15f, 8, new Color(20, 22, 36, 200));
        TextLayout layout = renderer.Text.LayoutOnce(buffer.AsSpan(0, length), 17f, false, 310f, TextAlign.Left);
        renderer.Text.Draw(layout, new Rect(18f, 14f, 310f, 100f), layout.Count, new Vector4(0.85f, 1f, 0.85f, 1f), default, 1f);
    }

    private void Append(string text)
    {
        foreach (char c in text)
        {
            // Text beyond the 512 characters is cut off, not thrown on.
            if (length < buffer.Length)
            {
                buffer[length++] = c;
            }
        }
    }

    private void Append(double value, int decimals)
    {
        if (!double.IsFinite(value))
        {
            Append("-");
            return;
        }

        // A number that does not fit leaves the length unchanged, so no part of it shows.
        if (value.TryFormat(buffer.AsSpan(length), out int written, decimals == 0 ? "0" : decimals == 1 ? "0.0" : "0.00", System.Globalization.CultureInfo.InvariantCulture))
        {
            length += written;
        }
    }
}
