/*
 * Checks how a bar counts the emojis given to it, moves its slider and label, and hands its emojis
 * on once a slider is full. Most tests enter an arena with a chosen limit and pass items straight
 * to AddEmojis through Give, without puppet or carriers. Counts and sliders change within that
 * call, whereas the label and the controller's flags need a frame step, so the order of Give, step
 * and assertion matters. Handing on also needs the game to have started, which the tests about it
 * arrange through Play or tapToStart.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

using static PerlaStories.Tests.Fixtures.TestKinds;

namespace PerlaStories.Tests.arena;

public sealed class BarControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// clock or scene.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    // The fill is (1 / MaxLimited) × count in single precision, the reciprocal first.
    [InlineData(10f, 9, 0.90000004f, "9/10")]
    [InlineData(10f, 10, 1f, "10/10")]
    [InlineData(41f, 41, 0.99999994f, "41/41")] // just short of full
    [InlineData(41f, 42, 1f, "42/41")]
    [InlineData(12.5f, 4, 0.32f, "4/12.5")]
    public void HappyEmojisInBarA_FillItsSlider_AndTheLabelShowsCountAndLimit(float limit, int count, float fill, string label)
    {
        ArenaFixture arena = Entered(limit);

        Give(arena, arena.BarA, "1", count);
        host.Step();

        // Compared without tolerance, so the order of the arithmetic counts: dividing 41 by 41
        // directly would give 1, not the expected 0.99999994.
        Assert.Equal(fill, arena.SliderA.FillAmount);
        Assert.Equal(0f, arena.SliderB.FillAmount);
        Assert.Equal(label, arena.BarA.targetTextDisplay.Text);
        // Only the fill decides the end, not the label: at 41/41 the fill is just under 1 and the
        // game goes on, while the 42nd emoji brings about 1.02, which the slider holds at 1.
        Assert.Equal(fill >= 1f, arena.Controller.isGameFinish);
        Assert.Equal(fill >= 1f, arena.Manager.isPass);
    }

    [Fact]
    public void TheLabel_FollowsInTheNextFrameStep()
    {
        ArenaFixture arena = Entered(10f);
        Give(arena, arena.BarB, "2", 3);
        host.Step();
        Assert.Equal("3/10", arena.BarB.targetTextDisplay.Text);

        Give(arena, arena.BarB, "2", 1);
        // Without a step in between, the label still shows the old count although the slider has
        // already moved to 4 × 0.1.
        Assert.Equal("3/10", arena.BarB.targetTextDisplay.Text);
        Assert.Equal(0.4f, arena.SliderB.FillAmount, 1e-6f);

        host.Step();
        Assert.Equal("4/10", arena.BarB.targetTextDisplay.Text);
    }

    [Theory]
    [InlineData("APoint", "2")]
    [InlineData("BPoint", "1")]
    public void AnEmojiOfTheOtherKind_IsCountedAndKept_ButMovesNoSlider(string barTag, string emojiTag)
    {
        ArenaFixture arena = Entered(10f);
        BarController bar = barTag == "APoint" ? arena.BarA : arena.BarB;

        SceneObject emoji = Give(arena, bar, emojiTag, 1)[0];
        host.Step();

        // Each bar keeps both counts, whichever kind it collects; an angry emoji in bar A gives 0
        // happy, 1 hangry and 1 in total, and the label stays at 0/10.
        Assert.Equal(emojiTag == "1" ? 1 : 0, bar.HappyNummber);
        Assert.Equal(emojiTag == "2" ? 1 : 0, bar.HangryNumber);
        Assert.Equal(1, bar.totalNumber);
        Assert.Same(emoji, bar.totalEmojis[0]);
        Assert.Same(bar.Transform, emoji.Transform.Parent);
        Assert.Equal(0f, arena.SliderA.FillAmount);
        Assert.Equal(0f, arena.SliderB.FillAmount);
        Assert.Equal("0/10", bar.targetTextDisplay.Text);
    }

    [Fact]
    public void AnEmojiGivenTwice_IsCountedOnce_AndAnEmptyReferenceIsIgnored()
    {
        ArenaFixture arena = Entered(10f);
        SceneObject emoji = Give(arena, arena.BarA, "1", 1)[0];

        arena.BarA.AddEmojis(emoji);
        arena.BarA.AddEmojis(null);

        Assert.Equal(1, arena.BarA.HappyNummber);
        Assert.Equal(1, arena.BarA.totalNumber);
        // The second slot is still empty, so neither the repeated emoji nor the null used up a
        // place.
        Assert.Null(arena.BarA.totalEmojis[1]);
        Assert.Equal(0.1f, arena.SliderA.FillAmount);
    }

    [Fact]
    public void ABarHoldsAtMost200_AFurtherEmojiStaysWhereItIs()
    {
        // A limit of 500 keeps 200 emojis at a fill of 0.4, so the bar's capacity is reached long
        // before its slider is full.
        ArenaFixture arena = Entered(500f);
        Give(arena, arena.BarA, "1", 200);
        SceneObject holder = arena.Scene.CreateObject("Somewhere else");
        SceneObject extra = arena.NewItem(Happy, ArenaFixture.PuppetStart);
        // An accepted emoji becomes a child of the bar, so a parent of its own lets the test see
        // that the refused one was left alone.
        extra.Transform.SetParent(holder.Transform);
        Vector3 at = extra.Transform.Position;

        arena.BarA.AddEmojis(extra);
        host.Step();

        Assert.Equal(200, arena.BarA.totalNumber);
        Assert.Equal(200, arena.BarA.HappyNummber);
        Assert.Same(holder.Transform, extra.Transform.Parent);
        Assert.Equal(at, extra.Transform.Position);
        Assert.Equal("200/500", arena.BarA.targetTextDisplay.Text);
        Assert.Equal(0.4f, arena.SliderA.FillAmount, 1e-5f);
    }

    [Fact]
    public void AFullSlider_HandsNothingOnBeforeGo_ThenOneEmojiAbout_EveryTenthOfASecond_InOrderOfArrival()
    {
        ArenaFixture arena = Entered(5f);
        arena.WaitFor(() => arena.Controller.totalPrice == 600, 2, "the shop");
        List<SceneObject> emojis = Give(arena, arena.BarA, "1", 5);
        // Five emojis fill the slider, yet two seconds pass without a hand-over because the game
        // has not been started.
        host.RunFor(2);
        Assert.Equal(0, arena.BarA.currentTransferNumber);
        Assert.All(emojis, e => Assert.True(e.GetChild(0).ActiveSelf));

        arena.Controller.tapToStart();
        var handedAt = new List<double>();
        arena.WaitFor(
            () =>
            {
                // Notes one time per emoji handed on since the last look. Two in the same frame
                // would get equal times and fail the interval check below.
                while (handedAt.Count < arena.BarA.currentTransferNumber)
                {
                    handedAt.Add(host.Time);
                }

                return handedAt.Count == 5;
            },
            6,
            "bar A to hand on its five emojis");

        Assert.True(arena.Controller.isGameStart);
        for (int i = 1; i < handedAt.Count; i++)
        {
            // The hand-over can only be seen on a frame, so the gap may exceed 0.1 s by up to two
            // and a half frames; the lower bound leaves a little room for rounding.
            Assert.InRange(handedAt[i] - handedAt[i - 1], 0.099, 0.1 + (2.5 * host.FrameTime));
        }

        // Each handed-on emoji hides its first child and flies to the bar's start mark, then its end mark.
        Assert.All(emojis, e => Assert.False(e.GetChild(0).ActiveSelf));
        // A flight takes 0.3 + 0.6 = 0.9 s and the first emoji left at least about 0.4 s before
        // the last. Half a second on, the first has landed and the last is still flying; after
        // another half it has landed too.
        host.RunFor(0.5);
        Assert.Equal(arena.BarA.endPosition.Position, emojis[0].Transform.Position);
        Assert.NotEqual(arena.BarA.endPosition.Position, emojis[4].Transform.Position);
        host.RunFor(0.5);
        Assert.All(emojis, e => Assert.Equal(arena.BarA.endPosition.Position, e.Transform.Position));
        Assert.Equal(5, arena.BarA.currentTransferNumber);
    }

    [Fact]
    public void EitherFullSlider_SetsBothBarsHandingOn_EachToItsOwnEndMark()
    {
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { MaxLimited = 4f, AnimatedItems = false });
        arena.Play();
        // Three of four is a fill of 0.75, so bar B must hold its emojis until bar A fills up.
        List<SceneObject> angry = Give(arena, arena.BarB, "2", 3);
        host.RunFor(1);
        Assert.Equal(0, arena.BarB.currentTransferNumber);

        List<SceneObject> happy = Give(arena, arena.BarA, "1", 4);
        arena.WaitFor(() => arena.BarB.currentTransferNumber == 3 && arena.BarA.currentTransferNumber == 4, 2, "both bars to hand on");
        // Longer than the 0.9 s flight, so the emojis handed on last have arrived as well.
        host.RunFor(1.2);

        Assert.All(angry, e => Assert.Equal(arena.BarB.endPosition.Position, e.Transform.Position));
        Assert.All(happy, e => Assert.Equal(arena.BarA.endPosition.Position, e.Transform.Position));
        Assert.True(arena.Manager.isPass);
        Assert.False(arena.Manager.isFail);
    }

    [Fact]
    public void ShowingTheArenaAgain_EmptiesEveryBar_AndEachLogsItsActivationOnce()
    {
        ArenaFixture arena = Entered(10f);
        Give(arena, arena.BarA, "1", 3);
        Give(arena, arena.BarB, "2", 2);
        // Set by hand because a bar with 2 of 10 hands nothing on; otherwise this counter would be
        // zero before the reset and prove nothing.
        arena.BarB.currentTransferNumber = 1;
        host.Step();
        arena.LeaveArena();
        host.Step();
        // Drops the lines of the first activation, so the count of two below means one per bar for
        // the second.
        arena.Log.Clear();

        arena.EnterArena();
        host.Step();

        Assert.Equal(2, arena.Log.Count("PrintOnEnable: script was enabled"));
        foreach (BarController bar in new[] { arena.BarA, arena.BarB })
        {
            Assert.Equal(0, bar.HappyNummber + bar.HangryNumber + bar.totalNumber + bar.currentTransferNumber);
            Assert.All(bar.totalEmojis, Assert.Null);
            Assert.Equal(200, bar.totalEmojis.Length);
            Assert.Equal("0/10", bar.targetTextDisplay.Text);
        }
    }

    [Fact]
    public void TheFirstFrame_HidesTheArrivalEffect_AndLogsTheBarsName()
    {
        ArenaFixture arena = ArenaFixture.Create(host);
        arena.EnterArena();
        host.Step();

        Assert.False(arena.BarA.startFx.ActiveSelf);
        Assert.False(arena.BarB.startFx.ActiveSelf);
        Assert.True(arena.Log.Contains(" Find " + arena.BarA.SceneObject.Name));
        Assert.True(arena.Log.Contains(" Find " + arena.BarB.SceneObject.Name));
        Assert.Equal("0/10", arena.BarA.targetTextDisplay.Text);
    }

    // Items that lie still: in play a bar only ever receives items whose idle animation the pick-up stopped.
    private ArenaFixture Entered(float limit)
    {
        // The step after entering runs the bars' first frame, which sets their labels, so tests
        // begin with bars that are already set up.
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { MaxLimited = limit, AnimatedItems = false });
        arena.EnterArena();
        host.Step();
        return arena;
    }

    /// <summary>
    /// Creates new items one unit above the bar and gives them over in order. The returned list
    /// holds every item made, including any the bar refused.
    /// </summary>
    private static List<SceneObject> Give(ArenaFixture arena, BarController bar, string tag, int count)
    {
        var given = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            SceneObject emoji = arena.NewItem(KindOf(tag), bar.Transform.Position + new Vector3(0f, 1f, 0f));
            bar.AddEmojis(emoji);
            given.Add(emoji);
        }

        return given;
    }
}
