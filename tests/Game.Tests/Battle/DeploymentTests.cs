/*
 * Runs deployments in a battle scene built by BattleScene with a chosen loadout. Player units are
 * created by pressing slots, enemy units by calling the spawner directly, and the tests then read
 * the units by side and object name, the power meters and the slots' fill images. Time moves only
 * when the host is told to run, but a press itself takes some frames, so values that change with
 * time are compared with a margin wherever frames have passed. Each test builds and disposes its
 * own scene, so no power, cooldown or flag ownership carries over from one test to the next.
 */
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// Slot presses on the real battle screen: what power and cooldowns let through, in which order they are
/// checked, and what a deployment creates.
/// </summary>
public sealed class DeploymentTests
{
    /// <summary>
    /// Units are looked up by their scene object's name, which is lower case and ends in "(Clone)",
    /// while the loadout uses "Soldier_Type1". The name does not tell slots apart, so a count
    /// covers the soldiers of all slots together.
    /// </summary>
    private const string Soldier1 = "soldier_type1(Clone)";

    /// <summary>
    /// <code>
    /// power   100 → 80 → 60 → 40 → 20 → 0 | sixth refused | +1 every 0.45 s … ≥ 20 after 9 s | one more
    /// slots   1    2    3    4    5        6                                                   1 again
    /// </code>
    /// </summary>
    [Fact]
    public void FiveDeploymentsFromFullPowerThenARefusalThenOneMoreNineSecondsLater()
    {
        // Seven slots hold the same soldier so that each press meets a slot that has not been used
        // yet. No cooldown can then refuse a press, and power alone decides.
        using var battle = BattleScene.With("Soldier_Type1", "Soldier_Type1", "Soldier_Type1", "Soldier_Type1",
            "Soldier_Type1", "Soldier_Type1", "Soldier_Type1");
        Assert.Equal(100f, battle.Power.leftCount);
        Assert.Equal("100", battle.Ui("PowerLeft/TextValue").GetComponent<Engine.UI.Text>()!.Value);
        // The refill starts 2 s into the battle; from then on 20 points come back every 9 s.
        battle.Host.RunFor(2.0);
        // Still exactly 100 once the refill is due, so a full meter is not topped up past its
        // maximum.
        Assert.Equal(100f, battle.Power.leftCount);

        // Each press takes 20, so slot 3 must leave the text "40". The texts are exact, so a
        // refill point landing during these presses would break them; keep extra frames out of the
        // loop.
        for (var slot = 1; slot <= 5; slot++)
        {
            battle.Press(slot);
            Assert.Equal(slot, battle.Units("left", Soldier1).Count);
            Assert.Equal((100 - (20 * slot)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                battle.Ui("PowerLeft/TextValue").GetComponent<Engine.UI.Text>()!.Value);
        }

        battle.Press(6);
        Assert.Equal(5, battle.Units("left", Soldier1).Count);
        // Only "below the cost" is asked for, because a refill point may have come in during the
        // sixth press.
        Assert.True(battle.Power.leftCount < PowerScript.Cost);

        // 9 s at one point every 0.45 s gives 20 points, the price of exactly one more soldier.
        battle.Host.RunFor(9.0);
        Assert.True(battle.Power.leftCount >= PowerScript.Cost);
        // Slot 7 has not been pressed before, so its cooldown plays no part and the result depends
        // on the refilled power.
        battle.Press(7);
        Assert.Equal(6, battle.Units("left", Soldier1).Count);
    }

    /// <summary>
    /// A slot that is still filling turns the press away before payment and before its cooldown is
    /// touched. The tank test below shows the other refusal, where a ready slot does start its
    /// cooldown.
    /// </summary>
    [Fact]
    public void ARefusedSoldierPressWhileItsSlotFillsSpendsNothing()
    {
        using var battle = BattleScene.With("Soldier_Type3");
        battle.Press(1);
        Assert.Single(battle.Units("left", "soldier_type3(Clone)"));
        var slot = battle.Slot(1);
        // fillSpeed is the share of the slot filled per second, so 1/7 means a cooldown of 7 s.
        Assert.Equal(1f / 7f, slot.SceneObject.GetComponent<FillButtonScript>()!.fillSpeed, 5);

        battle.Host.RunFor(3.0);
        var fill = slot.Image!.FillAmount;
        var power = battle.Power.leftCount;
        // After 3 s of 7 the fill should be near 3/7, about 0.43. The wide range leaves room for
        // the frames that the press itself takes.
        Assert.InRange(fill, 0.3f, 0.6f);

        battle.Press(1);

        Assert.Single(battle.Units("left", "soldier_type3(Clone)"));
        // The refill may add points during the press, so the power may rise. A payment would show
        // as a drop of 20.
        Assert.True(battle.Power.leftCount >= power, "a refused press must not be paid for");
        // The comparison is strict: the fill has to keep growing through the refused press, so a
        // cooldown that stood still would fail here as well.
        Assert.True(slot.Image.FillAmount > fill, "a refused press must not restart the cooldown");
    }

    /// <summary>
    /// Shows the order of the checks: a ready slot starts its cooldown first, and power is looked
    /// at afterwards. The player loses the waiting time but no points.
    /// </summary>
    [Fact]
    public void AReadyTankPressWithTooLittlePowerStartsTheCooldownAndCreatesNothing()
    {
        using var battle = BattleScene.With("Tank_Type1");
        // Before the first refill tick (2 s in), so nothing tops the meter up during the press.
        battle.Power.leftCount = 19f;

        battle.Press(1);

        var slot = battle.Slot(1);
        Assert.Empty(battle.Units("left", "tank_type1(Clone)"));
        Assert.Equal(19f, battle.Power.leftCount);
        Assert.False(slot.Interactable);
        Assert.True(slot.Image!.FillAmount < 1f);
        Assert.Equal(1f / 26f, slot.SceneObject.GetComponent<FillButtonScript>()!.fillSpeed, 5);
        // The spawner keeps the duration in seconds, while the slot's fill script gets its
        // reciprocal, 1/26.
        Assert.Equal(26, battle.Spawner.fillDuration);

        // The two waits bracket the 26 s cooldown: the slot must still be closed after 25.5 s and
        // open within one more second. By then the refill has lifted the 19 points well past the
        // cost, so the next press can pay.
        Assert.False(battle.Host.RunUntil(() => slot.Interactable, 25.5));
        Assert.True(battle.Host.RunUntil(() => slot.Interactable, 1.0));
        battle.Press(1);
        Assert.Single(battle.Units("left", "tank_type1(Clone)"));
    }

    [Fact]
    public void ATankPressCreatesAMachineBehindThePlayersBase()
    {
        using var battle = BattleScene.With("Tank_Type3");
        var basePos = battle.Spawner.firstmappos;

        battle.Press(1);

        var tank = Assert.Single(battle.Units("left", "tank_type3(Clone)"));
        Assert.Equal("carleft", battle.Host.Layers.LayerToName(tank.Layer));
        // The health bar comes after the layer and keeps its own.
        Assert.All(tank.Children.Where(c => c.Name != "HealthBar(Clone)"), c => Assert.Equal(tank.Layer, c.Layer));
        Assert.NotNull(tank.FindChild("HealthBar(Clone)"));
        // The player's machines start 9 to the left of the first base. Enemy tanks use the same
        // distance to the right of the last base.
        Assert.Equal(basePos.X - 9f, tank.Transform.Position.X, 1);
        Assert.Equal(80f, battle.Power.leftCount);
        Assert.Empty(battle.Host.Log.Errors);
    }

    /// <summary>The flags the player holds decide where soldiers come in: 6 units behind the frontmost.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void APlayerSoldierAppearsSixUnitsBehindTheFrontmostPlayerFlag(int capturedFlags)
    {
        using var battle = BattleScene.With("Soldier_Type2");
        // The flags come sorted from the player's end to the enemy's. Index 0 is the player's from
        // the start, so the loop begins at 1; with two captured flags the frontmost is flags[2].
        var flags = Flags(battle);
        for (var i = 1; i <= capturedFlags; i++)
            flags[i].GetComponent<FlagScript>()!.owner = "left";
        var front = flags[capturedFlags].Transform.Position.X;

        battle.Press(1);

        var soldier = Assert.Single(battle.Units("left", "soldier_type2(Clone)"));
        // It starts running at once, so by the end of the press it has gone a few hundredths forward.
        Assert.InRange(soldier.Transform.Position.X, front - 6f, front - 6f + 0.25f);
        // Only x depends on the flags; the height comes from the player's base position.
        Assert.Equal(battle.Spawner.firstmappos.Y, soldier.Transform.Position.Y, 3);
        Assert.Equal("soldierleft", battle.Host.Layers.LayerToName(soldier.Layer));
        Assert.Equal(CreateManagerScript.SoldierTeamName, soldier.Parent!.Name);
        Assert.Equal(CreateManagerScript.ObjectPoolName, soldier.Parent.Parent!.Name);
        Assert.NotNull(soldier.FindChild("HealthBar(Clone)"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AnEnemySoldierAppearsSixUnitsBeyondTheEnemysFrontmostFlag(int lostFlags)
    {
        using var battle = BattleScene.With("Soldier_Type1");
        var flags = Flags(battle);
        for (var i = 1; i <= lostFlags; i++)
            flags[i].GetComponent<FlagScript>()!.owner = "left";
        // The first flag the enemy still holds is the one after the last lost flag: flags[1] when
        // none is lost, flags[3] when two are.
        var front = flags[lostFlags + 1].Transform.Position.X;

        battle.Spawner.CreateEnemySoldier(4);

        var soldier = Assert.Single(battle.Units("right", "soldier_type4(Clone)"));
        // The spawner is called directly and no frame runs in between, so the soldier has not
        // moved yet. That allows three decimals here, where the player's soldier needs a range.
        Assert.Equal(front + 6f, soldier.Transform.Position.X, 3);
        Assert.Equal(battle.Spawner.lastmappos.Y, soldier.Transform.Position.Y, 3);
        Assert.Equal("soldierright", battle.Host.Layers.LayerToName(soldier.Layer));
        // Enemy soldiers are turned by 180 degrees about Y, whereas enemy machines are mirrored
        // with a negative x scale.
        Assert.Equal(180f, soldier.Transform.EulerAngles.Y, 1);
        // The enemy soldier's parent is itself a root object, while a player's soldier sits two
        // levels deep, in the team object inside the pool.
        Assert.Null(soldier.Parent!.Parent);
        // Each side pays from its own meter: 20 leave the right one and the left one stays full.
        Assert.Equal(80f, battle.Power.rightCount);
        Assert.Equal(100f, battle.Power.leftCount);
    }

    [Fact]
    public void EnemyMachinesAreMirroredBeyondTheEnemysBase()
    {
        using var battle = BattleScene.With();
        battle.Spawner.CreateEnemyTank(2);

        var tank = Assert.Single(battle.Units("right", "tank_type2(Clone)"));
        Assert.True(tank.Transform.LocalScale.X < 0f);
        Assert.Equal(battle.Spawner.lastmappos.X + 9f, tank.Transform.Position.X, 1);
        Assert.Equal("carright", battle.Host.Layers.LayerToName(tank.Layer));
        Assert.NotNull(tank.FindChild("HealthBar(Clone)"));
    }

    /// <summary>Where each enemy family comes in, beyond the enemy's base, and how it is set up.</summary>
    [Theory]
    [InlineData("CreateEnemyVehicle", 3, "vehicle_type3(Clone)", 9f, 0.8f, "carright", true, true)]
    [InlineData("CreateEnemyPanzer", 1, "panzer_type1(Clone)", 9f, 0.8f, "carright", true, true)]
    [InlineData("CreateEnemyCannon", 4, "cannon_type4(Clone)", 15f, 0.8f, "carright", false, true)]
    [InlineData("CreateEnemyHelicopter", 3, "helicopter_type3(Clone)", 10f, 4.3f, null, false, true)]
    [InlineData("CreateEnemyHelicopter", 5, "helicopter_type5(Clone)", 15.5f, 15f, null, false, true)]
    [InlineData("CreateEnemyAirCraft", 4, "aircraft_type4(Clone)", 10f, 6.4f, null, false, true)]
    [InlineData("CreateEnemyBallistics", 2, "ballistics_type2(Clone)", 20f, 1.6f, "carright", true, true)]
    // The drone is put down at the base like the others, then places itself 10 behind it at a height of 2.7.
    [InlineData("CreateEnemyDrone", 1, "drone_type1(Clone)", 10f, 5.34f, null, false, false)]
    public void EnemyUnitsComeInBeyondTheEnemysBase(string operation, int type, string name, float dx, float dy, string? layer,
        bool healthBar, bool mirrored)
    {
        // The operation is sent by name, so the string in each data row must match the name of a
        // spawner method. An empty loadout is enough, since enemy units need no slot.
        using var battle = BattleScene.With();
        // The enemy's aircraft come from the "AirCrafts" spelling of the folder.
        battle.Spawner.SceneObject.Send(operation, type);
        battle.Host.Step();

        var unit = Assert.Single(battle.Units("right", name));
        var home = battle.Spawner.lastmappos;
        // Machines on wheels settle onto the ground; the x is where they were put.
        Assert.Equal(home.X + dx, unit.Transform.Position.X, 0);
        // A null layer marks the flying rows, whose height is compared. Rows with a layer are
        // checked by that layer instead, because settling on the ground changes their height, so
        // dy counts only for the flyers. Zero decimals means that both values are rounded to whole
        // units.
        if (layer == null)
            Assert.Equal(home.Y + dy, unit.Transform.Position.Y, 0);
        else
            Assert.Equal(layer, battle.Host.Layers.LayerToName(unit.Layer));
        Assert.Equal(healthBar, unit.FindChild("HealthBar(Clone)") != null);
        Assert.Equal(mirrored, unit.Transform.LocalScale.X < 0f);
        // One unit of any family in these rows costs the enemy the same 20 points.
        Assert.Equal(80f, battle.Power.rightCount);
    }

    [Fact]
    public void ADroppedSoldierNeedsNoPowerAndStartsNoCooldown()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Power.leftCount = 0f;

        battle.Spawner.DropSoldier(true, 20f, 5f, 3f, 1);

        var soldier = Assert.Single(battle.Units("left", Soldier1));
        Assert.Equal(20f, soldier.Transform.Position.X, 3);
        Assert.Equal(battle.Spawner.firstmappos.Y, soldier.Transform.Position.Y, 3);
        Assert.Equal(0f, battle.Power.leftCount);
        // The spawner is back in its resting state after the drop, so neither the drop mode nor
        // its x position is left over for the next deployment.
        Assert.False(battle.Spawner.isDrop);
        Assert.Equal(0f, battle.Spawner.tmpPosX);
    }

    /// <summary>Keys 1 … 9 and 0 press slots 1 … 10.</summary>
    [Theory]
    [InlineData(Engine.Input.Key.Digit1, 1)]
    [InlineData(Engine.Input.Key.Digit5, 5)]
    [InlineData(Engine.Input.Key.Digit0, 10)]
    public void DigitKeysPressTheirSlots(Engine.Input.Key key, int slot)
    {
        // Ten equal soldiers make the check sharp: a single unit on the field means that one slot
        // fired, and the fill amounts tell which one it was.
        var loadout = Enumerable.Repeat("Soldier_Type1", 10).ToArray();
        using var battle = BattleScene.With(loadout);

        battle.Host.Input.TapKey(key);
        battle.Host.RunFrames(3);

        Assert.Single(battle.Units("left", Soldier1));
        Assert.True(battle.Slot(slot).Image!.FillAmount < 1f);
        // An untouched slot stays at exactly 1, so any other slot that had started a cooldown
        // would show up here.
        Assert.All(Enumerable.Range(1, 10).Where(i => i != slot), i => Assert.Equal(1f, battle.Slot(i).Image!.FillAmount));
    }

    [Fact]
    public void AnAimingSlotOpensTheMarkerAndASecondPressCancels()
    {
        using var battle = BattleScene.With("Aircraft_Type3");
        var marker = battle.Spawner.target!;
        var fire = battle.Ui("ButtonFire");

        battle.Press(1);
        Assert.True(marker.ActiveSelf);
        Assert.True(fire.ActiveSelf);
        // The spawner remembers which slot opened the marker, so that a later shot can be tied to
        // that slot.
        Assert.Same(battle.Slot(1).SceneObject, battle.Spawner.clickedButton);

        battle.Press(1);
        Assert.False(marker.ActiveSelf);
        Assert.False(fire.ActiveSelf);
        // Opening the marker and cancelling it costs nothing.
        Assert.Equal(100f, battle.Power.leftCount);
    }

    [Fact]
    public void FiringTheMarkerCreatesTheStoredUnitWithTheMarkersSlotCooldown()
    {
        using var battle = BattleScene.With("Cannon_Type2");
        battle.Press(1);

        // The unit is created and the marker closed by direct calls, without a click on the fire
        // button. The cooldown must still land on slot 1, whose press opened the marker.
        battle.Spawner.CreateCannon(2);
        battle.Spawner.CloseTarget();
        battle.Host.Step();

        var cannon = Assert.Single(battle.Units("left", "cannon_type2(Clone)"));
        Assert.Equal(battle.Spawner.firstmappos.X - 15f, cannon.Transform.Position.X, 1);
        Assert.Equal(1f / 28f, battle.Slot(1).SceneObject.GetComponent<FillButtonScript>()!.fillSpeed, 5);
        Assert.False(battle.Spawner.target!.ActiveSelf);
        Assert.False(battle.Ui("ButtonFire").ActiveSelf);
    }

    [Fact]
    public void TheSlotBarIsVeiledWhileThePlayerCannotPay()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        var veil = battle.Ui("Slots/DisableImage");
        Assert.False(veil.ActiveSelf);
        battle.Power.leftCount = 10f;

        // From 10 points the refill needs 4.5 s to reach the cost of 20, so the veil has to appear
        // within this wait and the press below is still too poor to create a soldier.
        Assert.True(battle.Host.RunUntil(() => veil.ActiveSelf, 2.5));
        // The veil lets presses through: a press still reaches the slot and starts its cooldown.
        battle.Press(1);
        Assert.True(battle.Slot(1).Image!.FillAmount < 1f);
        Assert.Empty(battle.Units("left", Soldier1));

        battle.Power.leftCount = 25f;
        Assert.True(battle.Host.RunUntil(() => !veil.ActiveSelf, 0.5));
    }

    /// <summary>
    /// Returns the flags ordered by x, from the player's end to the enemy's, so that tests can
    /// address them by index whatever order the tag search gives.
    /// </summary>
    private static List<SceneObject> Flags(BattleScene battle)
    {
        var flags = battle.Host.FindAllWithTag("flag");
        flags.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        // The enemy soldier test reads index 3 when two flags are lost, so a scene with fewer than
        // four flags fails here with a clear cause.
        Assert.True(flags.Count >= 4);
        return flags;
    }
}
