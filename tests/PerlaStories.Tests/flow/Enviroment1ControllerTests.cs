/*
 * Tests how Enviroment1Controller chooses between the office and the brain set by a random draw
 * from 1 to 9 on its first frame. LoadSet builds both sets under one parent, and the tests then
 * step the host once to make the draw happen. One test forces each draw by finding a seed that
 * gives it; the other counts office starts over many seeds.
 */
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.flow;

public class Enviroment1ControllerTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Each_draw_shows_one_variant_and_only_office_draws_are_logged(int draw, bool office)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = SeedWhoseFirstDrawIs(draw) });
        var log = new CaptureLogSink();
        host.Engine.Log.AddSink(log);
        Set set = LoadSet(host);

        // Both sets are hidden until the first step, so the choice seen afterwards is the
        // controller's.
        Assert.False(set.Office.ActiveSelf);
        Assert.False(set.Brain.ActiveSelf);
        host.Step();

        Assert.Equal(office, set.Office.ActiveSelf);
        Assert.Equal(!office, set.Brain.ActiveSelf);
        // An office draw logs one line, the bare number, for example "5"; a brain draw such as 3
        // must leave the log empty.
        Assert.Equal(office ? [draw.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [], log.Entries.Select(e => e.Line));
    }

    [Fact]
    public void The_office_variant_shows_in_five_of_nine_starts()
    {
        const int starts = 1800;
        int office = 0;
        for (ulong seed = 1; seed <= starts; seed++)
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = seed });
            Set set = LoadSet(host);
            host.Step();
            office += set.Office.ActiveSelf ? 1 : 0;
        }

        // Five of nine is about 0.556, so between 947 and 1054 office starts out of 1800 pass.
        Assert.InRange(office / (double)starts, 0.556 - 0.03, 0.556 + 0.03);
    }

    // The generator is the engine's own, so the seed for a wanted draw is looked up rather than written down.
    private static ulong SeedWhoseFirstDrawIs(int draw)
    {
        // This holds as long as the controller's draw is the first one the engine's generator
        // makes and uses this same range, whose upper bound of 10 is exclusive.
        for (ulong seed = 1; seed < 10_000; seed++)
        {
            if (new GameRandom(seed).Range(1, 10) == draw)
            {
                return seed;
            }
        }

        throw new InvalidOperationException($"No seed below 10000 draws {draw} first.");
    }

    private static Set LoadSet(HeadlessHost host)
    {
        // Filled in by the callback, which has to run before LoadScene returns; otherwise the
        // caller would get a Set of nulls.
        Set set = default;
        host.Engine.LoadScene("level", scene =>
        {
            SceneObject environment = scene.CreateObject("Enviroment1");
            SceneObject officeEnv = scene.CreateObject("OfficeSet", environment);
            SceneObject brainEnv = scene.CreateObject("BrainSet", environment);
            environment.Add(new Enviroment1Controller { _officeEnv = officeEnv, _brainEnv = brainEnv });
            set = new Set(officeEnv, brainEnv);
        });
        return set;
    }

    private readonly record struct Set(SceneObject Office, SceneObject Brain);
}
