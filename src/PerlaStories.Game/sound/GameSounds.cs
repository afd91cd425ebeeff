using PerlaStories.Platform;

namespace PerlaStories.Game.sound;

/// <summary>
/// The game's sound cues, raised where things happen: a pop as an emoji lands on a carrier, a clink as
/// one drops into a bar, a chime each time a bar fills another quarter, coins or a buzz at the shop,
/// ticks and a burst for the countdown, blips while dialogue types, a click on every button, and the
/// music: a calm loop for the stories, a livelier one for the arena, a sting for each outcome.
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
    /// <summary>A letter typed into the speech bubble.</summary>
    public static readonly SoundCue Blip = new("blip");
    /// <summary>A button pressed.</summary>
    public static readonly SoundCue Click = new("click");
    /// <summary>The stories' music.</summary>
    public static readonly SoundCue StoryMusic = new("music_story", SoundCueKind.Loop);
    /// <summary>The arena's music.</summary>
    public static readonly SoundCue ArenaMusic = new("music_arena", SoundCueKind.Loop);
    /// <summary>The level completed.</summary>
    public static readonly SoundCue Fanfare = new("fanfare", SoundCueKind.Sting);
    /// <summary>The level failed.</summary>
    public static readonly SoundCue Trombone = new("trombone", SoundCueKind.Sting);

    private static readonly SoundCue[] Chimes = [Chime1, Chime2, Chime3, ChimeFull];

    /// <summary>Every cue, effects first.</summary>
    public static IReadOnlyList<SoundCue> All { get; } =
        [Pop, Clink, Coins, Buzz, Tick, Go, Chime1, Chime2, Chime3, ChimeFull, Blip, Click, StoryMusic, ArenaMusic, Fanfare, Trombone];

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
