/*
 * Checks that the shipped fonts can draw the game's texts and that the font check reports problems
 * clearly. The main test gathers texts into one set from three sources: the loaded scenes, the
 * static fields of the game's assembly, and the traces of headless runs through the story
 * branches. It then tests the set character by character against what the game loads its fonts
 * with. The other tests read the shipped font files, or a temporary folder holding none or a bad
 * one.
 */
using System.Reflection;
using System.Text;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Window;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;
using PerlaStories.Tests.EndToEnd;

namespace PerlaStories.Tests.Desktop.Interface;

public class GameFontsTests
{
    /// <summary>Plans that between them reach every story branch of both levels.</summary>
    private static readonly (int Scene, string Plan)[] Branches =
    [
        (GameScenes.Dating, "happy,happy"), (GameScenes.Dating, "happy,angry"), (GameScenes.Dating, "happy,timeout"),
        (GameScenes.Dating, "angry"), (GameScenes.Dating, "timeout"),
        (GameScenes.Office, "happy,happy,happy"), (GameScenes.Office, "happy,happy,angry"), (GameScenes.Office, "happy,happy,timeout"),
        (GameScenes.Office, "happy,angry"), (GameScenes.Office, "happy,timeout"), (GameScenes.Office, "angry"), (GameScenes.Office, "timeout"),
    ];

    /// <summary>
    /// A null problem means that the folder passed the font check.
    /// </summary>
    [Fact]
    public void The_shipped_fonts_have_every_character_the_game_draws()
    {
        Assert.Null(GameFonts.Problem(GameFonts.Folder));
        Assert.True(File.Exists(Path.Combine(GameFonts.Folder, "OFL.txt")), "the fonts' licence ships beside them");
    }

    /// <summary>
    /// The order matters: scenes and code are read first, the count is noted, and only then do the
    /// runs add their texts, so that the later comparison proves play contributed something.
    /// </summary>
    [Fact]
    public void Every_text_the_game_shows_uses_only_characters_the_game_draws()
    {
        var texts = new HashSet<string>(StringComparer.Ordinal) { PauseOverlay.Text };
        using (var host = new HeadlessHost(new EngineOptions { Catalog = GameScenes.CreateCatalog() }))
        {
            foreach (SceneCatalog.Entry entry in GameScenes.CreateCatalog().Entries)
            {
                TextsOfScene(host.Load(entry.BuildIndex), texts);
            }
        }

        // Reads static fields, constants included, which no scene object holds.
        TextsOfCode(typeof(GameScenes).Assembly, texts);
        int built = texts.Count;
        // The runs play side by side and share only the set of texts. HashSet is not safe for
        // concurrent writes, so adding takes the lock, while the slow part, playing up to the
        // panel, stays outside it.
        Parallel.ForEach(Branches, branch =>
        {
            using GameRun run = GameRun.Start(branch.Scene, branch.Plan, seed: 3).UntilPanel();
            lock (texts)
            {
                foreach (string line in run.Trace)
                {
                    int quote = line.IndexOf('"', StringComparison.Ordinal);
                    if (line.Contains(" text ", StringComparison.Ordinal) && quote > 0)
                    {
                        // Takes what follows the first quote, drops the line's last character as
                        // the closing quote, and turns \" back into a plain quote: a line ending
                        // in text "say \"hi\"" yields say "hi".
                        texts.Add(line[(quote + 1)..^1].Replace("\\\"", "\"", StringComparison.Ordinal));
                    }
                }
            }
        });

        // The scenes' own texts, the story lines and the texts made in play: titles, prices, counts, the clock.
        Assert.Contains("TIME OUT", texts);
        Assert.Contains("TAP TO START", texts);
        Assert.Contains("00:30", texts);
        Assert.Contains(texts, t => t.Contains('\u2019', StringComparison.Ordinal));
        // Without this, runs whose trace lines no longer match the parsing above could add nothing
        // and the test would still check only the built texts.
        Assert.True(texts.Count > built, "play adds texts the scenes are not built with");

        var undrawable = new StringBuilder();
        foreach (string text in texts)
        {
            // Walks UTF-16 units, so a character above U+FFFF is looked up as its two surrogates.
            // Failures are collected so that one run lists them all.
            foreach (char c in text)
            {
                if (!GameFonts.IsDrawn(c))
                {
                    undrawable.Append($"U+{(int)c:X4} in \"{text}\"; ");
                }
            }
        }

        Assert.True(undrawable.Length == 0, "characters the fonts are not loaded with: " + undrawable);
    }

    [Fact]
    public void The_check_names_the_characters_a_font_lacks()
    {
        TrueTypeCmap map = TrueTypeCmap.TryRead(File.ReadAllBytes(Path.Combine(GameFonts.Folder, GameFonts.BoldFile)), out string error)
            ?? throw new InvalidOperationException(error);

        Assert.True(map.Has('A'));
        Assert.True(map.Has('\u2019'));
        Assert.True(map.Has('\u2026'));
        // Missing takes code points rather than chars, which lets it name U+1F600. The letter a
        // and U+2019 are in the font and drop out; the other two keep their input order.
        Assert.Equal("U+4E2D 中, U+1F600 😀", GameFonts.Missing(map, ['a', 0x4E2D, '’', 0x1F600]));
    }

    [Fact]
    public void A_missing_or_broken_font_is_named_in_one_line()
    {
        string folder = Directory.CreateTempSubdirectory("perla-fonts-").FullName;
        try
        {
            // The folder is still empty here, so the regular font is reported as absent; the next
            // step writes plain text under that name to reach the unreadable case.
            string? missing = GameFonts.Problem(folder);
            Assert.Contains(GameFonts.RegularFile, missing, StringComparison.Ordinal);

            File.WriteAllText(Path.Combine(folder, GameFonts.RegularFile), "not a font");
            string? broken = GameFonts.Problem(folder);
            Assert.Contains("cannot be used", broken, StringComparison.Ordinal);
            Assert.DoesNotContain("\n", broken!, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void TextsOfScene(Scene scene, HashSet<string> texts)
    {
        foreach (SceneObject item in scene.Objects)
        {
            foreach (Behaviour behaviour in item.Behaviours)
            {
                if (behaviour is TextLabel label)
                {
                    texts.Add(label.Text);
                }

                if (behaviour is FloatingTextService popUps)
                {
                    texts.Add(popUps.GetStyle(FloatingTextService.DefaultStyle).DisplayText ?? string.Empty);
                }

                // Story lines and titles wait in the story behaviours' fields until they are typed.
                foreach (FieldInfo field in behaviour.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    // Reflection reaches private fields, so lines are found before a label shows
                    // them. Duplicates cost nothing, as the set keeps one of each.
                    AddValue(field.GetValue(behaviour), texts);
                }
            }
        }
    }

    private static void TextsOfCode(Assembly game, HashSet<string> texts)
    {
        foreach (Type type in game.GetTypes())
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A static field of an open generic type cannot be read without type arguments, so
                // those types are passed over.
                if (!type.ContainsGenericParameters)
                {
                    // A constant is read from metadata; reading another static field runs its
                    // type's initialiser first, so that tables are filled before they are
                    // searched.
                    AddValue(field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null), texts);
                }
            }
        }
    }

    private static void AddValue(object? value, HashSet<string> texts)
    {
        // Only strings and string arrays count. Null and other types, such as lists, match no case
        // and add nothing.
        switch (value)
        {
            case string text:
                texts.Add(text);
                break;
            case string[] lines:
                // A table of texts made as they are first needed (the clock's) holds gaps.
                foreach (string? line in lines)
                {
                    if (line != null)
                    {
                        texts.Add(line);
                    }
                }

                break;
        }
    }
}
