namespace Tervalor.Game.Tests;

/// <summary>The slot bar's plan on its own: what each slot of a loadout binds, shows and greys.</summary>
public sealed class SlotBarTests
{
    [Fact]
    public void A_loadout_plans_each_slots_press_picture_and_greys()
    {
        var plans = SlotBar.Plan(["Tank_Type3", "", "Drone_Type1", "tank_type3", null]);

        Assert.Equal(SlotBar.Count, plans.Count);
        Assert.Equal(Enumerable.Range(1, 10), plans.Select(p => p.Slot));
        Assert.Equal(new SlotBinding("CreateTank", 3), plans[0].Binding);
        Assert.Equal("SquareImages/SqTanks/SqTank_type3b", plans[0].PicturePath);
        Assert.Equal(new SlotBinding("CreateTarget", 6), plans[2].Binding);
        // Empty and misspelt slots do nothing and show the empty picture; only those after the first are veiled.
        Assert.All(plans.Where(p => p.Slot is 2 or 4 or >= 5), p =>
        {
            Assert.True(p.NamesNoType);
            Assert.Equal("SquareImages/SqEmpty", p.PicturePath);
            Assert.True(p.Veiled);
        });
        Assert.False(plans[0].Veiled);
        Assert.True(SlotBar.PlanOf(1, "").NamesNoType);
        Assert.False(SlotBar.PlanOf(1, "").Veiled);
    }
}
