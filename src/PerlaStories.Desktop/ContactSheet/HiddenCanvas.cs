using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>
/// A hidden window of the canvas's size that holds the drawing context for the tools that draw the
/// game without showing it (the contact sheet, the frame dump), with the renderer and every texture loaded.
/// </summary>
internal static class HiddenCanvas
{
    /// <summary>
    /// Opens the window, runs <paramref name="draw"/> with the renderer and closes the window again; its
    /// result is the exit code. Without a display (or without the game's fonts) says why and returns 2.
    /// </summary>
    public static int Run(string title, Func<SceneRenderer, int> draw)
    {
        string? problem = DisplayCheck.Problem() ?? GameFonts.Problem(GameFonts.Folder);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Task<PreparedAssets> preparing = SceneRenderer.Prepare();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow((int)UiRect.CanvasWidth, (int)UiRect.CanvasHeight, title);
        XDisplay.Release();
        try
        {
            using var renderer = new SceneRenderer(preparing.Result);
            renderer.LoadDeferred(wait: true);
            return draw(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
