using System.Diagnostics;

namespace PerlaStories.Bench;

/// <summary>
/// The reference for the first drawn frame: a bare raylib program in C (the window the game opens, one
/// frame, then a line on standard output), built with clang against the raylib beside the bench. No
/// runtime, no game: with no argument its frame is only cleared, the least any raylib window needs before
/// its first frame is on the screen; with the argument <see cref="WithText"/> it also draws one line of
/// text, as raylib's own basic window example does (the first frame that draws anything pays for the
/// software renderer compiling its shaders).
/// </summary>
internal static class BareWindow
{
    /// <summary>The line the program prints after its first frame.</summary>
    public const string Line = "bare first frame";

    /// <summary>The argument that makes the frame draw a line of text.</summary>
    public const string WithText = "text";

    /// <summary>The arguments that make it draw two seconds of frames with the text and print its peak resident size.</summary>
    public static readonly string[] Peak = [WithText, "peak"];

    /// <summary>Start of the line that carries that peak, in KiB.</summary>
    public const string PeakLine = "bare peak ";

    private const string Source = """
        #include <stdio.h>
        #include <string.h>
        #include <sys/resource.h>
        typedef struct { unsigned char r, g, b, a; } Color;
        void SetTraceLogLevel(int level);
        void SetConfigFlags(unsigned int flags);
        void InitWindow(int width, int height, const char *title);
        void BeginDrawing(void);
        void ClearBackground(Color color);
        void EndDrawing(void);
        void CloseWindow(void);
        void DrawText(const char *text, int x, int y, int size, Color color);
        int main(int argc, char **argv)
        {
            SetTraceLogLevel(4);
            SetConfigFlags(0x00000004);
            InitWindow(540, 960, "bare raylib");
            BeginDrawing();
            ClearBackground((Color){ 27, 29, 46, 255 });
            if (argc > 1)
            {
                DrawText("Congrats! You created your first window!", 90, 460, 20, (Color){ 200, 200, 200, 255 });
            }

            EndDrawing();
            printf("bare first frame\n");
            fflush(stdout);
            if (argc > 2 && strcmp(argv[2], "peak") == 0)
            {
                // Two seconds of frames, then the peak resident size (as the game reports its own).
                for (int f = 0; f < 120; f++)
                {
                    BeginDrawing();
                    ClearBackground((Color){ 27, 29, 46, 255 });
                    DrawText("Congrats! You created your first window!", 90, 460, 20, (Color){ 200, 200, 200, 255 });
                    EndDrawing();
                }

                struct rusage usage;
                getrusage(RUSAGE_SELF, &usage);
                printf("bare peak %ld KiB\n", usage.ru_maxrss);
                fflush(stdout);
            }

            CloseWindow();
            return 0;
        }
        """;

    private static string? built;

    /// <summary>Builds the program once per bench run; null (with <paramref name="problem"/>) when it cannot.</summary>
    public static string? Build(out string problem)
    {
        problem = "";
        if (built != null)
        {
            return built;
        }

        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native");
        if (!OperatingSystem.IsLinux() || !File.Exists(Path.Combine(library, "libraylib.so")))
        {
            problem = "skipped: the bare raylib reference is built on Linux only";
            return null;
        }

        string folder = Directory.CreateTempSubdirectory("perlastories-bare").FullName;
        string source = Path.Combine(folder, "bare.c");
        string program = Path.Combine(folder, "bare");
        File.WriteAllText(source, Source);

        // The library's own name inside it carries raylib's version; the loader looks for that name.
        File.CreateSymbolicLink(Path.Combine(folder, "libraylib.so.550"), Path.Combine(library, "libraylib.so"));
        var info = new ProcessStartInfo("clang")
        {
            ArgumentList = { "-O2", source, "-o", program, "-L" + library, "-l:libraylib.so", "-Wl,-rpath," + folder },
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using Process process = Process.Start(info)!;
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                problem = "skipped: clang could not build the bare raylib reference: " + errors.Split('\n')[0];
                return null;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            problem = "skipped: no clang to build the bare raylib reference (apt-get install clang)";
            return null;
        }

        built = program;
        return program;
    }
}
