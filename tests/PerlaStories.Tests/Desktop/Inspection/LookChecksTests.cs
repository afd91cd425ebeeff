using PerlaStories.Desktop.ContactSheet;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using Xunit.Abstractions;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The look checks over every branch of both stories, at every frame, on the real scenes: each check
/// with its table of moments that were seen broken, then over every branch whole.
/// </summary>
public sealed class LookChecksTests(BranchWalks walks, ITestOutputHelper output) : IClassFixture<BranchWalks>
{
    public static TheoryData<string, string, string> KnownBadMoments => new()
    {
        // The camera flies into the couple's raised hands as stage 2's dialogue closes.
        { CameraCheck.Name, "dating happy,happy", BranchWalks.StageTwoZoom },
        { CameraCheck.Name, "dating happy,angry", BranchWalks.StageTwoZoom },

        // Perla's raised arm across the boss's face in the dialogue shot; angry arms through each other.
        { LimbCheck.Name, "office happy,happy,happy brainEnv", BranchWalks.StageTwoDialogue },
        { LimbCheck.Name, "dating happy,angry", BranchWalks.StageTwoReaction },

        // The boss's forearm across his own mouth as he glances at his wrist; his tie's knot over his chin in close-ups.
        { LimbCheck.Name, "office happy,happy,happy officeEnv", BranchWalks.Return },
        { LimbCheck.Name, "office happy,angry brainEnv", BranchWalks.StageOneDialogue },

        // "TIME OUT" breaks over two lines.
        { TextFitCheck.Name, "dating timeout", BranchWalks.TimeOut },
        { TextFitCheck.Name, "office happy,timeout brainEnv", BranchWalks.TimeOut },

        // The return from the arena: the arena shows again dimmed after the black, then the story camera's
        // narrowest zoom (a flat colour, a sliver of sky and hair, a giant face) before the zoom out.
        { TransitionCheck.Name, "dating happy,happy", BranchWalks.Return },
        { TransitionCheck.Name, "office happy,happy,happy brainEnv", BranchWalks.Return },
        { ShotCheck.Name, "dating angry", BranchWalks.Return },
        { ShotCheck.Name, "office happy,angry officeEnv", BranchWalks.Return },

        // One frame of grass as stage 2's dialogue closes after the cut to the boyfriend: the camera back at
        // its start mark but still turned toward him.
        { ShotCheck.Name, "dating happy,happy", BranchWalks.AtStartMark },
        { ShotCheck.Name, "dating happy,angry", BranchWalks.AtStartMark },

        // The new boyfriend's head passes right in front of the camera; the happy ending leaves Perla out of the picture.
        { ShotCheck.Name, "dating happy,angry", BranchWalks.NewBoyfriend },

        // The arena's closing shot: two seconds of empty floor between the bars before the zoom out.
        { ArenaShotCheck.Name, "dating happy,happy", BranchWalks.ArenaClosing },
        { ArenaShotCheck.Name, "office happy,happy,angry officeEnv", BranchWalks.ArenaClosing },

        // The office's last wide shot: Perla a torso standing in the round table, or behind the desk; Perla
        // behind the bench as the break-up shot widens.
        { FurnitureCheck.Name, "office happy,happy,happy brainEnv", BranchWalks.WideShot },
        { FurnitureCheck.Name, "office happy,happy,happy officeEnv", BranchWalks.WideShot },
        { FurnitureCheck.Name, "dating happy,happy", BranchWalks.WideShot },

        // An empty bubble at each camera cut; the panel's dim growing in with its card as a small grey box.
        { CanvasCoverCheck.Name, "dating happy,happy", BranchWalks.StageTwoDialogue },
        { CanvasCoverCheck.Name, "office happy,happy,happy officeEnv", BranchWalks.StageTwoDialogue },
        { CanvasCoverCheck.Name, "dating happy,angry", BranchWalks.PanelGrowing },
        { CanvasCoverCheck.Name, "office angry brainEnv", BranchWalks.PanelGrowing },

        // Key hints pale on the cards and the buttons; white captions on light orange and blue; a light green heading.
        { TextContrastCheck.Name, "office angry brainEnv", BranchWalks.PanelShown },
        { TextContrastCheck.Name, "dating happy,angry", BranchWalks.PanelShown },
        { TextContrastCheck.Name, "dating happy,happy", BranchWalks.Shop },

        // The counters mix with the world's emojis passing under them; pale "+1" on the mat and on the emojis.
        { ArenaHudCheck.Name, "dating happy,happy", BranchWalks.Play },
        { ArenaHudCheck.Name, "office happy,happy,happy brainEnv", BranchWalks.StageThreePlay },

        // A bar's sign cut by the canvas edge beside the puppet standing in the bar, over the carriers behind it.
        { BarSignCheck.Name, "dating happy,happy", BranchWalks.InBar },
        { BarSignCheck.Name, "office happy,happy,happy officeEnv", BranchWalks.InBar },

        // "+1" pop-ups over the carriers' labels as they pick up, and piled over each other as they unload.
        { WorldLabelCheck.PopUpName, "dating happy,happy", BranchWalks.Play },
        { WorldLabelCheck.PopUpName, "office happy,happy,happy brainEnv", BranchWalks.StageThreePlay },

        // Labels keep their size as the camera zooms out; the carriers' labels pile up when they bunch.
        { WorldLabelCheck.Name, "dating angry", BranchWalks.Overview },
        { WorldLabelCheck.Name, "office happy,happy,happy brainEnv", BranchWalks.StageThreePlay },
    };

    [Theory]
    [MemberData(nameof(KnownBadMoments))]
    public void KnownBadMoments_NowLookRight(string check, string branch, string moment)
    {
        BranchWalk walk = walks[branch];

        Assert.True(walk.MomentTimes.ContainsKey(moment), $"{branch} never showed {moment}");
        AssertNone(walk.During(check, moment).ToList(), $"{check} in {branch} during {moment}");
    }

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void Cameras_NeverInsideACharacterNorOnAPictureOfLimbs(string branch) => AssertCheck(CameraCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void Limbs_NeverThroughAnotherCharacterNorAcrossAFace(string branch) => AssertCheck(LimbCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void EveryTextShown_FitsItsBox(string branch) => AssertCheck(TextFitCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void WorldLabels_NeverLieOverEachOther(string branch) => AssertCheck(WorldLabelCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void PopUps_NeverLieOverALabelNorOverEachOther(string branch) => AssertCheck(WorldLabelCheck.PopUpName, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void ABarsSign_IsWholeInThePicture_AndClearOfTheCarriers_WhileThePuppetStandsInIt(string branch) => AssertCheck(BarSignCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void TheStick_IsDrawnOnlyDuringPlay(string branch) => AssertCheck(StickCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void EveryCut_IsOneFadeThroughBlack_WithNoFlashAndNothingOfTheSetLeftAfterTheBlack(string branch) => AssertCheck(TransitionCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void EveryStoryShotSeen_FramesSomeone_NeverAFlatColourNorAPartOfOneFace(string branch) => AssertCheck(ShotCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void TheBubbleIsNeverDrawnEmpty_AndAPanelsDimAlwaysCoversTheCanvas(string branch) => AssertCheck(CanvasCoverCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void EveryCanvasText_ReadsAgainstItsBackdrop(string branch) => AssertCheck(TextContrastCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void TheArenasClosingShot_FramesTheEmojisFlyingOff(string branch) => AssertCheck(ArenaShotCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void WideStoryShots_ShowTheirCharactersWhole_NotInOrBehindTheFurniture(string branch) => AssertCheck(FurnitureCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void TheArenasInterface_ReadsOverTheWorld_AndEveryPopUpStandsOut(string branch) => AssertCheck(ArenaHudCheck.Name, branch);

    [Theory]
    [MemberData(nameof(BranchWalks.Branches), MemberType = typeof(BranchWalks))]
    public void TheFirstArenasLesson_NeverLiesOverTheClockTheBarsCountsNorThePuppet(string branch)
    {
        // A new player sees it in the dating level's first arena, and in no other.
        Assert.Equal(branch.StartsWith("dating", StringComparison.Ordinal), walks[branch].MomentTimes.ContainsKey(BranchWalks.Lesson));
        AssertCheck(LessonCheck.Name, branch);
    }

    [Theory]
    [InlineData("dating happy,happy")]
    [InlineData("office happy,timeout")]
    public void TheStick_StaysHiddenWhenAPlayerKeepsHoldingItAfterTheEnd(string branch)
    {
        // A player still dragging when the bar fills (or the clock runs out) keeps the press down through the closing zoom.
        bool holding = false;
        int heldFrames = 0;
        double endedAt = double.NaN;
        void Hold(Engine engine)
        {
            if (double.IsNaN(endedAt) && engine.ActiveScene.FindFirst<Enviroment2Controller>() is { isGameFinish: true })
            {
                endedAt = engine.Time.Now;
            }

            if (holding && engine.Input.Pointer.Held)
            {
                heldFrames++;
            }

            // Once the autopilot has let go, a player's own press.
            if (!holding && engine.Time.Now > endedAt + 0.1 && !engine.Input.Pointer.Held)
            {
                holding = true;
                engine.InputFeed.PointerDown(new System.Numerics.Vector2(270f, 720f));
                engine.InputFeed.PointerMove(new System.Numerics.Vector2(300f, 680f));
            }
        }

        StoryBranch story = StoryBranch.All.Single(b => b.ToString() == branch);
        BranchWalk walk = BranchWalk.Play(story, new Dictionary<string, Func<Scene, bool>>(), afterFrame: Hold);

        Assert.True(heldFrames > 20, $"the player's press was down in only {heldFrames} frames after the end");
        AssertNone(walk.Findings.Where(f => f.Check == StickCheck.Name).ToList(), $"the stick in {branch}");
    }

    private void AssertCheck(string check, string branch) =>
        AssertNone(walks[branch].Findings.Where(f => f.Check == check).ToList(), $"{check} in {branch}");

    private void AssertNone(List<Finding> found, string what)
    {
        foreach (Finding finding in found.Take(40))
        {
            output.WriteLine(finding.ToString());
        }

        Assert.True(found.Count == 0, $"{found.Count} frames wrong for {what}, first: {(found.Count > 0 ? found[0] : default)}");
    }
}
