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
    public static readonly SoundCue Pop = new("pop");
    public static readonly SoundCue Clink = new("clink");
    public static readonly SoundCue Coins = new("coins", group: "shop");
    public static readonly SoundCue Buzz = new("buzz", group: "shop");
    public static readonly SoundCue Tick = new("tick", group: "countdown");
    public static readonly SoundCue Go = new("go", group: "countdown");
    public static readonly SoundCue Chime1 = new("chime1", group: "chime");
    public static readonly SoundCue Chime2 = new("chime2", group: "chime");
    public static readonly SoundCue Chime3 = new("chime3", group: "chime");
    public static readonly SoundCue ChimeFull = new("chime_full", group: "chime");
    public static readonly SoundCue Blip = new("blip", group: "blip");
    public static readonly SoundCue PerlaBlip = new("blip_perla", group: "blip");
    public static readonly SoundCue BoyfriendBlip = new("blip_boyfriend", group: "blip");
    public static readonly SoundCue BossBlip = new("blip_boss", group: "blip");
    public static readonly SoundCue Click = new("click");
    public static readonly SoundCue DatingMusic = new("music_dating", SoundCueKind.Loop);
    public static readonly SoundCue OfficeMusic = new("music_office", SoundCueKind.Loop);
    public static readonly SoundCue ArenaMusic = new("music_arena", SoundCueKind.Loop);
    public static readonly SoundCue CompletedLoop = new("music_completed", SoundCueKind.Loop);
    public static readonly SoundCue FailedLoop = new("music_failed", SoundCueKind.Loop);
    public static readonly SoundCue Fanfare = new("fanfare", SoundCueKind.Sting, then: CompletedLoop);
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
