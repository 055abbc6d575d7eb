/*
 * Tests a case opening from the random draw through the moving strip to keeping or selling the
 * prize. A test opens a CaseRig, sets currentCaseIndex, calls GameLogic.Spin and advances the
 * headless host until PrizePending is true. Time is the host's simulated time, so durations and
 * frame rates can be chosen freely. The randomRange delegate is replaced where a test needs a
 * known or repeatable draw. SaveSkin and SellSkin are called after the spin has ended, when a
 * prize is waiting.
 */
using Brakmoor.Game.Cases;
using Brakmoor.Game.Content.Cases;
using Brakmoor.Platform;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Tests.Cases;

public class SpinTests
{
    /// <summary>
    /// Gives -1 for a name that no case has, so a misspelt name surfaces later, where the index is
    /// used.
    /// </summary>
    private static int CaseIndex(CaseRig rig, string name) => rig.Run(() => rig.Cases.casesData.ToList().FindIndex(c => c.caseName == name));

    private static GameLogic Logic(CaseRig rig) => rig.Run(() => GameLogic.instance!);

    /// <summary>Opens a case and runs frames of the given length until the result screen shows.</summary>
    private static float SpinToResult(CaseRig rig, string caseName, float frame = 1f / 60f)
    {
        var logic = Logic(rig);
        rig.Run(() => { logic.currentCaseIndex = CaseIndex(rig, caseName); logic.Spin(); });
        // Read after Spin and before the first frame, so the returned seconds cover just the
        // frames that were run.
        var start = rig.Host.Elapsed;
        Assert.True(rig.Host.RunUntil(() => logic.PrizePending, 20f, frame), "the spin did not end");
        return (float)(rig.Host.Elapsed - start);
    }

    /// <summary>
    /// Weights 70, 25 and 5 give running sums of 70, 95 and 100. A draw of 70 still belongs to skin
    /// 0, 70.0001 is the first to pass on to skin 1, and 100, the top of the range, lands on skin
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(70f, 0)]
    [InlineData(70.0001f, 1)]
    [InlineData(95f, 1)]
    [InlineData(100f, 2)]
    public void The_draw_walks_the_running_weights_and_a_tie_goes_to_the_earlier_skin(float r, int skin)
    {
        var rig = new CaseRig().Open();
        var logic = Logic(rig);
        rig.Run(() =>
        {
            var raritys = RarityManager.instance!.raritys;
            raritys.CopyFrom([new Rarity { weight = 70 }, new Rarity { weight = 25 }, new Rarity { weight = 5 }]);
            var c = rig.Cases.casesData[0];
            c.skins.CopyFrom([new Skin { rarityIndex = 0 }, new Skin { rarityIndex = 1 }, new Skin { rarityIndex = 2 }]);
            logic.currentCaseIndex = 0;
            float asked = -1;
            // Captures the upper bound the draw asks for, which must be the sum of the weights,
            // here 100.
            logic.randomRange = (a, b) => { asked = b; return r; };
            Assert.Equal(skin, logic.GetSkin());
            Assert.Equal(100f, asked);
            // With all weights at zero the sum is 0 and the draw returns 0, which ties with the
            // first running sum; the first skin must come out instead of an invalid index.
            foreach (var rarity in raritys) rarity.weight = 0f;
            logic.randomRange = (a, b) => b;
            Assert.Equal(0, logic.GetSkin());
        });
    }

    // A 1 s strip at 10 frames a second moves several items per frame, past the selector between two looks.
    [Theory]
    [InlineData(1f / 60f, 6f)]
    [InlineData(1f / 10f, 6f)]
    [InlineData(1f / 10f, 1f)]
    public void A_spin_comes_to_rest_on_the_prize_and_ticks_once_per_item_crossing_at_any_speed(float frame, float duration)
    {
        var rig = new CaseRig().Open();
        var logic = Logic(rig);
        // The fixed seed repeats the same draws on every run, so a failure can be reproduced.
        var rng = new System.Random(5);
        rig.Run(() =>
        {
            logic.randomRange = (a, b) => a + (float)rng.NextDouble() * (b - a);
            logic.transitionDuration = duration;
        });
        SpinToResult(rig, "Neon", frame);
        var holder = logic.skinsLayout!;
        var prize = logic.PrizeObject!;
        Assert.Equal(logic.EndPosition, holder.position);
        var bounds = rig.Run(() => prize.GetComponent<Renderer>()!.bounds);
        // The selector is at x = 0, so the prize's bounds must enclose it. This catches a strip
        // that stops at EndPosition with the wrong item in view.
        Assert.InRange(0f, bounds.min.x, bounds.max.x);
        Assert.Equal(GameLogic.PrizeItem, rig.Run(() => prize.transform.GetSiblingIndex()));
        // Items 1 to 24 reach the selector once each; item 0 starts on it.
        var ticks = rig.Run(() => Enumerable.Range(0, holder.childCount).Sum(i => holder.GetChild(i).GetComponent<ThisSkinGame>()!.Ticks));
        // Summed over all children, so a tick on an item beyond the prize, or a second tick on one
        // item, fails as surely as a missed one.
        Assert.Equal(GameLogic.PrizeItem, ticks);
        Assert.Equal(10, rig.Run(() => logic.mainUIManager!.selectedMenu));
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_paid_case_is_charged_and_saved_before_the_strip_moves_and_a_free_case_costs_nothing()
    {
        var rig = new CaseRig().Open();
        var logic = Logic(rig);
        var cost = CaseCatalogue.Cases.First(c => c.Name == "Dune").Cost;
        rig.Run(() => { logic.currentCaseIndex = CaseIndex(rig, "Dune"); logic.Spin(); });
        // No frame has run since Spin, so the charge and the save must both happen inside that
        // call.
        Assert.Equal(CaseCatalogue.StartingCoins - cost, rig.Coins);
        Assert.Equal(CaseCatalogue.StartingCoins - cost, rig.Saved.currencyManagerSaveData.normalCurrency);

        // Leaving in the middle of the spin keeps the cost paid.
        rig.Host.RunFrames(30);
        // Opening the scene again reloads the save in mid-spin. The cost stays paid, so quitting
        // cannot be used to undo a draw.
        rig.Open();
        Assert.Equal(CaseCatalogue.StartingCoins - cost, rig.Coins);

        SpinToResult(rig, "Recruit");
        Assert.Equal(CaseCatalogue.StartingCoins - cost, rig.Coins);
    }

    private static AnimationCurve Curve(params (float T, float V)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddLinearKey(t, v);
        return c;
    }

    /// <summary>
    /// The linear curve takes the full 3 s. The second tops out halfway, so the eight-second limit
    /// ends it short of the end position. The third reaches 1 at 0.5 / 1.3 = 0.385 of 3 s, about
    /// 1.15 s, and must stop there instead of running beyond.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float, bool> Curves => new()
    {
        { "linear over 3 s", Curve((0, 0), (1, 1)), 2.95f, 3.1f, true },
        { "never reaching 1", Curve((0, 0), (1, 0.5f)), 8f, 8.1f, false },
        { "overshooting", Curve((0, 0), (0.5f, 1.3f), (1, 1)), 1.1f, 1.3f, true },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_strip_follows_its_curve_and_stops_at_the_end_or_after_eight_seconds(string what, AnimationCurve curve, float from, float to, bool atEnd)
    {
        var rig = new CaseRig().Open();
        var logic = Logic(rig);
        // The wait at the end is set to zero so that the measured time is the strip's movement
        // alone.
        rig.Run(() => { logic.animationCurve = curve; logic.transitionDuration = 3f; logic.timeToWaitAtEnd = 0f; });
        var seconds = SpinToResult(rig, "Recruit");
        Assert.InRange(seconds, from, to);
        Assert.True(atEnd == (logic.skinsLayout!.position == logic.EndPosition), what);
    }

    [Fact]
    public void Keep_is_offered_below_the_cap_and_a_kept_prize_counts_once()
    {
        var rig = new CaseRig().Open();
        var logic = Logic(rig);
        var keep = rig.Run(() =>
        {
            logic.es_SaveButton = new SceneObject("Keep").AddComponent<Button>();
            // Returning the lower bound makes the draw pick the first skin each time, so all three
            // spins yield skin 0 of Recruit and the counts are predictable.
            logic.randomRange = (a, b) => a;
            InventoryManager.instance!.inventoryMaxSize = 2;
            return logic.es_SaveButton;
        });
        var c = CaseIndex(rig, "Recruit");
        SpinToResult(rig, "Recruit");
        Assert.True(keep.interactable);
        // The second call finds no prize waiting and must do nothing, otherwise one spin would
        // give two copies.
        rig.Run(() => { logic.SaveSkin(); logic.SaveSkin(); });
        Assert.Equal(1, rig.Run(() => rig.Cases.Owned(c, 0)));
        SpinToResult(rig, "Recruit");
        rig.Run(logic.SaveSkin);
        Assert.Equal(2, rig.Run(() => rig.Cases.Owned(c, 0)));
        Assert.Equal(2, rig.Saved.caseManagerSaveData.casesSaveData![c].skins![0].amountOwned);

        // At the cap the prize can only be sold, for its worth.
        SpinToResult(rig, "Recruit");
        // Two copies were kept and the cap is 2, so the button has to be disabled by the time the
        // result shows.
        Assert.False(keep.interactable);
        var worth = rig.Run(() => rig.Cases.casesData[c].skins[0].normalCurrencyWorth);
        var before = rig.Coins;
        rig.Run(logic.SellSkin);
        Assert.Equal(before + worth, rig.Coins);
        Assert.Equal(before + worth, rig.Saved.currencyManagerSaveData.normalCurrency);
        // Selling pays for the pending prize and leaves the copies already kept untouched.
        Assert.Equal(2, rig.Run(() => rig.Cases.Owned(c, 0)));
    }

    [Fact]
    public void A_case_without_skins_does_not_open()
    {
        var rig = new CaseRig().Open();
        var logic = Logic(rig);
        var c = CaseIndex(rig, "Dune");
        rig.Run(() => { rig.Cases.casesData[c].skins.Clear(); logic.currentCaseIndex = c; logic.Spin(); });
        // Runs some frames so that a charge or prize arriving late would also be noticed.
        rig.Host.RunFrames(10);
        Assert.Equal(CaseCatalogue.StartingCoins, rig.Coins);
        Assert.False(logic.PrizePending);
        Assert.Empty(rig.Problems);
    }
}
