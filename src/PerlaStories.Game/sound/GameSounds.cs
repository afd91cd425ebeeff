using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>
/// The game's sound cues, raised where things happen: a pop as an emoji lands on a carrier, a clink as
/// one drops into a bar, a chime each time a bar fills another quarter, coins or a buzz at the shop,
/// ticks and a burst for the countdown, blips in the voice of whoever speaks while dialogue types, a click
/// on every button, and the music: each level's story theme, the arena's livelier one, and a sting for
/// each outcome that hands over to a quiet loop under its panel.
/// </summary>
public static class GameSounds
{
    /// <summary>An emoji lands on a carrier.</summary>
    public static readonly SoundCue Pop = new("pop");
    /// <summary>An emoji drops into a bar.</summary>
    public static readonly SoundCue Clink = new("clink");
    /// <summary>A purchase.</summary>
    public static readonly SoundCue Coins = new("coins", group: "shop");
    /// <summary>A purchase refused.</summary>
    public static readonly SoundCue Buzz = new("buzz", group: "shop");
    /// <summary>A second of the countdown or of the last seconds.</summary>
    public static readonly SoundCue Tick = new("tick", group: "countdown");
    /// <summary>"GO".</summary>
    public static readonly SoundCue Go = new("go", group: "countdown");
    /// <summary>A bar a quarter full.</summary>
    public static readonly SoundCue Chime1 = new("chime1", group: "chime");
    /// <summary>A bar half full.</summary>
    public static readonly SoundCue Chime2 = new("chime2", group: "chime");
    /// <summary>A bar three quarters full.</summary>
    public static readonly SoundCue Chime3 = new("chime3", group: "chime");
    /// <summary>A bar full.</summary>
    public static readonly SoundCue ChimeFull = new("chime_full", group: "chime");
    /// <summary>A letter typed into the speech bubble by no one in particular.</summary>
    public static readonly SoundCue Blip = new("blip", group: "blip");
    /// <summary>A letter of Perla's.</summary>
    public static readonly SoundCue PerlaBlip = new("blip_perla", group: "blip");
    /// <summary>A letter of the boyfriend's.</summary>
    public static readonly SoundCue BoyfriendBlip = new("blip_boyfriend", group: "blip");
    /// <summary>A letter of the boss's.</summary>
    public static readonly SoundCue BossBlip = new("blip_boss", group: "blip");
    /// <summary>A button pressed.</summary>
    public static readonly SoundCue Click = new("click");
    /// <summary>The dating story's music.</summary>
    public static readonly SoundCue DatingMusic = new("music_dating", SoundCueKind.Loop);
    /// <summary>The office story's music.</summary>
    public static readonly SoundCue OfficeMusic = new("music_office", SoundCueKind.Loop);
    /// <summary>The arena's music.</summary>
    public static readonly SoundCue ArenaMusic = new("music_arena", SoundCueKind.Loop);
    /// <summary>The quiet loop under the level-completed panel.</summary>
    public static readonly SoundCue CompletedLoop = new("music_completed", SoundCueKind.Loop);
    /// <summary>The quiet loop under the level-failed panel.</summary>
    public static readonly SoundCue FailedLoop = new("music_failed", SoundCueKind.Loop);
    /// <summary>The level completed.</summary>
    public static readonly SoundCue Fanfare = new("fanfare", SoundCueKind.Sting, then: CompletedLoop);
    /// <summary>The level failed.</summary>
    public static readonly SoundCue Trombone = new("trombone", SoundCueKind.Sting, then: FailedLoop);

    private static readonly SoundCue[] Chimes = [Chime1, Chime2, Chime3, ChimeFull];

    // Each level's story theme, by the level's scene; the first also plays on the loading screen before it.
    private static readonly (string Level, SoundCue Theme)[] StoryThemes =
    [
        (GameScenes.DatingName, DatingMusic),
        (GameScenes.OfficeName, OfficeMusic),
    ];

    /// <summary>Every cue, effects first.</summary>
    public static IReadOnlyList<SoundCue> All { get; } =
    [
        Pop, Clink, Coins, Buzz, Tick, Go, Chime1, Chime2, Chime3, ChimeFull, Blip, PerlaBlip, BoyfriendBlip, BossBlip, Click,
        DatingMusic, OfficeMusic, ArenaMusic, CompletedLoop, FailedLoop, Fanfare, Trombone,
    ];

    /// <summary>The story theme of the level whose scene is <paramref name="level"/>; the first level's for any other scene.</summary>
    public static SoundCue StoryMusicOf(string level)
    {
        foreach ((string name, SoundCue theme) in StoryThemes)
        {
            if (string.Equals(name, level, StringComparison.Ordinal))
            {
                return theme;
            }
        }

        return StoryThemes[0].Theme;
    }

    /// <summary>
    /// The chime for a bar whose count has just risen to <paramref name="count"/> of <paramref name="limit"/>:
    /// one for each quarter the bar has passed with this emoji, the last when it is full; null between.
    /// </summary>
    public static SoundCue? FillChime(int count, float limit)
    {
        if (!(limit > 0f) || count <= 0)
        {
            return null;
        }

        int before = Quarter(count - 1, limit);
        int now = Quarter(count, limit);
        return now > before ? Chimes[now - 1] : null;
    }

    private static int Quarter(int count, float limit) => Math.Min(4, (int)MathF.Floor(4f * count / limit + 1e-4f));
}
