/*
 * Checks the table of item kinds against its own lookups by index, item tag, bar tag and deciding
 * outcome. A kind found one way must be the same object when found another way, and whatever
 * belongs to no kind must give null.
 */
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;

namespace PerlaStories.Tests.arena;

public class ItemKindsTests
{
    /// <summary>
    /// A kind may have no bar, in which case the lookups by bar and by outcome are skipped for it.
    /// </summary>
    [Fact]
    public void Every_kind_sits_at_its_index_with_a_tag_and_a_bar_no_other_kind_has()
    {
        for (int i = 0; i < ItemKinds.Count; i++)
        {
            ItemKind kind = ItemKinds.At(i);
            Assert.Equal(i, kind.Index);
            Assert.Same(kind, ItemKinds.OfTag(kind.Tag));
            if (kind.BarTag != null)
            {
                Assert.Same(kind, ItemKinds.OfBar(kind.BarTag));
                Assert.Same(kind, ItemKinds.Deciding(kind.Outcome));
            }
        }

        // Equal numbers mean that no two kinds share a tag.
        Assert.Equal(ItemKinds.Count, ItemKinds.All.Select(k => k.Tag).Distinct().Count());
    }

    [Theory]
    [InlineData("1", "APoint", StageOutcome.Happy, true)]
    [InlineData("2", "BPoint", StageOutcome.Angry, false)]
    public void The_two_kinds_of_the_story_keep_their_scene_tags(string tag, string barTag, StageOutcome outcome, bool popUpFirst)
    {
        ItemKind kind = ItemKinds.OfTag(tag)!;
        Assert.Equal(barTag, kind.BarTag);
        Assert.Equal(outcome, kind.Outcome);
        Assert.Equal(popUpFirst, kind.PopUpFirst);
    }

    /// <summary>
    /// Unknown tags must return null and not throw.
    /// </summary>
    [Theory]
    [InlineData(JoystickPlayerExample.CarrierTag)]
    [InlineData("Untagged")]
    [InlineData("")]
    public void Objects_that_are_no_items_or_bars_have_no_kind(string tag)
    {
        Assert.Null(ItemKinds.OfTag(tag));
        Assert.Null(ItemKinds.OfBar(tag));
    }

    /// <summary>
    /// These outcomes do not come from a full bar.
    /// </summary>
    [Fact]
    public void No_bar_decides_a_time_out()
    {
        Assert.Null(ItemKinds.Deciding(StageOutcome.TimeOut));
        Assert.Null(ItemKinds.Deciding(StageOutcome.None));
    }
}
