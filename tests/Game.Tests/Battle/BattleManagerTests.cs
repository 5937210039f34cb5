/*
 * Drives the battle's GameManager through a real scene that each test opens with BattleScene and
 * disposes at its end. A test prepares the store or the scene's objects, acts by pointer, key or
 * direct call, lets the host run some frames or seconds, and then reads the manager, the screen,
 * the store or the host. The order matters: stored keys must be written before the scene opens,
 * and effects are read only after the host has run far enough. BattleScene reaches the manager and
 * the power through static instances, so after a reload the same properties give the new scene's
 * objects.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// The battle manager in the real battle scene: the slot bar from the stored loadout, pause and the game's time
/// scale, the two targets of the battle, the toggles and the ways out.
/// </summary>
public sealed class BattleManagerTests
{
    /// <summary>
    /// The exact face colour of an unfilled slot; the comparison has no tolerance, so even a slight
    /// change of shade in the game fails the slot test.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Each string is one loadout split at the commas, and a blank entry keeps its place:
    /// "Tank_Type3,,Soldier_Type2" fills slots 1 and 3 and leaves slot 2 blank.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Tank_Type3")]
    [InlineData("Tank_Type3,,Soldier_Type2")]
    [InlineData(",Soldier_Type1")]
    [InlineData("soldier_type1,Drone_Type1,Drone_Type9")]
    public void EmptySlotsTwoToTenAreGreyAndSlotOneNever(string slots)
    {
        var loadout = slots.Split(',');
        using var battle = BattleScene.With(loadout);
        for (var i = 1; i <= 10; i++)
        {
            // Slots past the end of the loadout were never written to the store and are expected
            // to look like blank ones.
            var identifier = i <= loadout.Length ? loadout[i - 1] : "";
            // The catalogue itself decides which identifiers count as known, so this test follows
            // it when units are added or removed.
            var known = UnitCatalogue.Find(identifier) != null;
            var face = battle.Slot(i).Image!.Color;
            // The sprite is named after the last part of the picture path, so only the text behind
            // the final slash is compared.
            Assert.Equal(known ? UnitCatalogue.PicturePathOf(identifier).Split('/')[^1] : "SqEmpty", battle.Square(i).SpriteName);
            // Slot 1 is exempt from greying even when it holds no known unit, while its square
            // still shows "SqEmpty".
            if (i == 1 || known)
                Assert.NotEqual(Grey, face);
            else
                Assert.Equal(Grey, face);
        }
    }

    [Fact]
    public void StartSetsTheGamesTimeScaleAndTheMissionNumber()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        // The 12 and the flag "Spain" come from the keys that BattleScene.With stores; no enemy
        // flag is stored there, which is why the right side shows "EmptyFlag".
        Assert.Equal("12", battle.Manager.textMissionValue!.Value);
        Assert.Equal("Spain", battle.Manager.LeftFlag);
        Assert.Equal("EmptyFlag", battle.Manager.RightFlag);
        Assert.Equal(MainSceneBuilder.CameraSize, battle.Manager.camerasize);
        Assert.False(battle.Manager.WWObjects!.ActiveSelf);
    }

    [Fact]
    public void AWorldWarBattleShowsBothPlayersAndCannotBeRestarted()
    {
        // Built with the constructor instead of With, so only these five keys are stored and the
        // header's texts and flags can be traced to them.
        using var battle = new BattleScene(s =>
        {
            s.SetInt(PersistentKeys.IsWorldWar, 1);
            s.SetString(PersistentKeys.PlayerFlag, "Spain");
            s.SetString(PersistentKeys.PlayerName, "Ana");
            s.SetString(PersistentKeys.EnemyFlag, "Norway");
            s.SetString(PersistentKeys.EnemyName, "Olav");
        });
        var m = battle.Manager;
        Assert.Equal("WW", m.textMissionValue!.Value);
        Assert.Equal("Norway", m.RightFlag);
        Assert.True(m.WWObjects!.ActiveSelf);
        Assert.Equal("Olav", m.WWObjects.FindByPath("ImageRight/TextRight")!.GetComponent<Text>()!.Value);
        Assert.Equal("Norway", m.WWObjects.FindChild("ImageRight")!.GetComponent<Image>()!.SpriteName);
        Assert.False(battle.Ui("PanelPause/Content/ButtonRestart").GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// <code>
    /// pause ──── 5 s real ──── continue ── 0.5 s ──
    /// target     none          none        the new enemy
    /// power      80            80          rising again
    /// </code>
    /// </summary>
    [Fact]
    public void PauseStopsTheTargetSearchAndTheRefill()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Host.RunFor(2.5);
        battle.Press(1);
        // The level left after paying for the soldier is kept as the reference: it must stay
        // exactly the same during the pause and rise after it.
        var power = battle.Power.leftCount;
        Assert.True(power < 100f);

        battle.Click(battle.Ui("ButtonPause"));
        Assert.True(battle.Ui("PanelPause").ActiveSelf);
        Assert.Equal(0f, battle.Host.Time.TimeScale);

        // The enemy is made during the pause, below the horizon and with the right tag, so only
        // the halted search can keep it from becoming the target.
        var enemy = new SceneObject(battle.Host, "enemy") { Tag = "right" };
        enemy.Transform.Position = new Vector3(30f, -2f, 0f);
        // With the time scale at 0 the wait is counted in real seconds; five of them are ten times
        // the search interval, so a search that ignored the pause would have found the enemy.
        battle.Host.RunForRealSeconds(5);
        Assert.Null(battle.Manager.RightTarget);
        Assert.Equal(power, battle.Power.leftCount);

        battle.Click(battle.Ui("PanelPause/Content/ButtonContinue"));
        Assert.False(battle.Ui("PanelPause").ActiveSelf);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        // Slightly more than the 0.5 s between searches, so at least one search falls inside the
        // wait.
        battle.Host.RunFor(0.55);
        Assert.Same(enemy, battle.Manager.RightTarget);
        Assert.True(battle.Power.leftCount > power);
    }

    [Fact]
    public void TheBackKeyPausesAndContinuesButNotOverTheGameOverPanel()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Host.Input.TapKey(Key.Escape);
        battle.Host.RunFrames(2);
        Assert.True(battle.Manager.panelPause!.ActiveSelf);
        Assert.Equal(0f, battle.Host.Time.TimeScale);

        battle.Host.Input.TapKey(Key.Escape);
        battle.Host.RunFrames(2);
        Assert.False(battle.Manager.panelPause.ActiveSelf);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);

        // A plain object is enough here: the manager only needs an active game-over panel to leave
        // the back key without effect.
        var over = new SceneObject(battle.Host, "PanelGameOver");
        battle.Manager.panelGameOver = over;
        battle.Host.Input.TapKey(Key.Escape);
        battle.Host.RunFrames(2);
        Assert.False(battle.Manager.panelPause.ActiveSelf);

        // Pausing over the game-over panel continues instead.
        battle.Manager.PauseGame();
        Assert.False(battle.Manager.panelPause.ActiveSelf);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
    }

    [Fact]
    public void SlotsCannotBePressedWhilePaused()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Click(battle.Ui("ButtonPause"));
        // Both ways of using a slot are tried, the number key and then the pointer. Neither may
        // make a soldier or take any of the 100 power.
        battle.Host.Input.TapKey(Key.Digit1);
        battle.Host.RunFrames(3);
        battle.Press(1);
        Assert.Empty(battle.Units("left", "soldier_type1(Clone)"));
        Assert.Equal(100f, battle.Power.leftCount);
    }

    /// <summary>
    /// Each case lists unit positions in creation order and the index of the expected target, null
    /// for none. In the first, the squared distances from (-1, 0) are 40, 445 and 173, so index 1
    /// wins. In the tie, (4, -2) and (-6, -2) both give 25 + 4 = 29, and the later one is taken
    /// whichever side it is on. A unit at exactly y = 0 is not below the horizon.
    /// </summary>
    public static TheoryData<(float X, float Y)[], int?> LeftCases => new()
    {
        // Farthest from (-1, 0) wins.
        { [(5f, -2f), (20f, -2f), (12f, -2f)], 1 },
        // A tie goes to the one found later.
        { [(4f, -2f), (-6f, -2f), (2f, -2f)], 1 },
        { [(-6f, -2f), (4f, -2f)], 1 },
        // Only units below the horizon count.
        { [(5f, -2f), (40f, 0f), (60f, 3f)], 0 },
        { [(40f, 0f), (60f, 3f)], null },
        { [], null },
    };

    /// <summary>
    /// Read like the left cases, but with the smallest distance winning. In the first, the squared
    /// distances from (1, 0) are 845, 125 and 365, so index 1 wins. In the ties both units give 29
    /// and the earlier one stays. The unit at (2, 0) is only 1 away, yet its height of 0 rules it
    /// out.
    /// </summary>
    public static TheoryData<(float X, float Y)[], int?> RightCases => new()
    {
        // Nearest to (1, 0) wins.
        { [(30f, -2f), (12f, -2f), (20f, -2f)], 1 },
        // A tie goes to the one found first.
        { [(6f, -2f), (-4f, -2f)], 0 },
        { [(-4f, -2f), (6f, -2f)], 0 },
        { [(30f, -2f), (2f, 0f), (1f, 5f)], 0 },
        { [(2f, 0f)], null },
    };

    [Theory]
    [MemberData(nameof(LeftCases))]
    public void ThePlayersTargetIsTheUnitFarthestFromTheLeft((float X, float Y)[] cases, int? expected) =>
        CheckTarget(cases, expected, "left", m => m.LeftTarget);

    [Theory]
    [MemberData(nameof(RightCases))]
    public void TheEnemysTargetIsTheUnitNearestTheRight((float X, float Y)[] cases, int? expected) =>
        CheckTarget(cases, expected, "right", m => m.RightTarget);

    /// <summary>
    /// Shared by both target theories: it makes one tagged unit for each position, waits for a
    /// search and compares by reference. The enemy's controller is absent from this scene, so it
    /// adds no units that could win instead.
    /// </summary>
    private static void CheckTarget((float X, float Y)[] places, int? expected, string tag, Func<GameManager, SceneObject?> read)
    {
        using var battle = BattleScene.With();
        // The list must be built here, because Select is lazy: without ToList no unit would exist
        // while the host runs, and each later reading would make new ones.
        var units = places.Select((p, i) =>
        {
            var o = new SceneObject(battle.Host, "unit" + i) { Tag = tag };
            o.Transform.Position = new Vector3(p.X, p.Y, 0f);
            return o;
        }).ToList();

        battle.Host.RunFor(0.55);

        Assert.Same(expected is { } i ? units[i] : null, read(battle.Manager));
    }

    [Fact]
    public void ADestroyedTargetIsNoneUntilTheNextSearch()
    {
        using var battle = BattleScene.With();
        // Measured from (1, 0), the squared distances are 20 for the first unit and 68 for the
        // second, so the first is the target until it is destroyed and the second can only follow
        // it.
        var a = new SceneObject(battle.Host, "a") { Tag = "right" };
        a.Transform.Position = new Vector3(5f, -2f, 0f);
        var b = new SceneObject(battle.Host, "b") { Tag = "right" };
        b.Transform.Position = new Vector3(9f, -2f, 0f);
        battle.Host.RunFor(0.55);
        Assert.Same(a, battle.Manager.RightTarget);

        battle.Host.Destroy(a);
        battle.Host.RunFor(0.55);
        Assert.Same(b, battle.Manager.RightTarget);
    }

    [Fact]
    public void SoundAndCameraTogglesSwitchAndAreStored()
    {
        using var battle = BattleScene.With();
        var m = battle.Manager;
        Assert.True(m.SoundOnButton!.ActiveSelf);
        Assert.False(m.SoundOffButton!.ActiveSelf);

        // The visible button shows the present state and clicking it switches to the other one.
        // The stored key is inverted: 1 means the sound is off, and the volume changes along with
        // it.
        battle.Click(m.SoundOnButton);
        Assert.Equal(0f, battle.Host.Audio.ListenerVolume);
        Assert.Equal(1, battle.Store.GetInt(PersistentKeys.SoundOff));
        Assert.True(m.SoundOffButton.ActiveSelf);

        battle.Click(m.SoundOffButton);
        Assert.Equal(1f, battle.Host.Audio.ListenerVolume);
        Assert.Equal(0, battle.Store.GetInt(PersistentKeys.SoundOff));

        battle.Click(m.CameraOnButton!);
        Assert.Equal(1, battle.Store.GetInt(PersistentKeys.CameraOff));
        Assert.True(m.CameraOffButton!.ActiveSelf);
        Assert.False(m.CameraOnButton!.ActiveSelf);
    }

    [Fact]
    public void StoredSwitchesApplyAtTheStart()
    {
        // The switches are stored before the scene opens, so the volume and the buttons can only
        // have come from the manager reading them at its start.
        using var battle = new BattleScene(s =>
        {
            s.SetInt(PersistentKeys.SoundOff, 1);
            s.SetInt(PersistentKeys.CameraOff, 1);
        });
        Assert.Equal(0f, battle.Host.Audio.ListenerVolume);
        Assert.True(battle.Manager.SoundOffButton!.ActiveSelf);
        Assert.False(battle.Manager.SoundOnButton!.ActiveSelf);
        Assert.True(battle.Manager.CameraOffButton!.ActiveSelf);

        // With following switched off the camera never zooms for launches.
        battle.Manager.CameraResize(5.1f, 8.5f);
        Assert.False(battle.Manager.IsZooming);
    }

    [Fact]
    public void TheZoomTakesAboutASecondAndASecondRequestIsIgnored()
    {
        using var battle = BattleScene.With();
        var camera = battle.Host.Rendering.MainCamera!;
        battle.Manager.CameraResize(7f, 2f);
        // Asked while the first zoom is still running, so it must be dropped, not queued: the
        // final size below is 7 and not 9.
        battle.Manager.CameraResize(9f, 2f);
        battle.Host.RunFor(0.5);
        Assert.True(battle.Manager.IsZooming);
        // The range ends below 7, which shows that the size moves gradually and has not jumped to
        // its goal after half a second.
        Assert.InRange(camera.OrthographicSize, 4.9f, 6.6f);
        Assert.True(battle.Host.RunUntil(() => !battle.Manager.IsZooming, 1.0));
        Assert.Equal(7f, camera.OrthographicSize, 3);

        battle.Manager.CameraReset();
        // RunUntil gives false when the limit passes first, so this also bounds how long the way
        // back may take.
        Assert.True(battle.Host.RunUntil(() => !battle.Manager.IsZooming, 1.5));
        Assert.Equal(MainSceneBuilder.CameraSize, camera.OrthographicSize, 3);
        Assert.Equal(-0.76f, camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void RestartFromThePausePanelRestoresTheTimeScaleAndReloadsTheBattle()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Press(1);
        // Kept for comparison, since the static instance points to another manager once the scene
        // has been loaded again.
        var first = battle.Manager;
        battle.Click(battle.Ui("ButtonPause"));

        battle.Click(battle.Ui("PanelPause/Content/ButtonRestart"));
        battle.Host.Step();

        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(MainSceneBuilder.SceneName, battle.Host.ActiveScene.Name);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        Assert.Equal(0, battle.Store.GetInt(PersistentKeys.RestartClicked));
        // The soldier and the power spent before the restart must both be gone, which shows a
        // fresh scene and not merely a closed pause panel.
        Assert.Empty(battle.Units("left", "soldier_type1(Clone)"));
        Assert.Equal(100f, battle.Power.leftCount);
    }

    [Fact]
    public void TheMenuButtonLeavesForTheStartUpLoader()
    {
        using var battle = BattleScene.With("Soldier_Type1");
        battle.Click(battle.Ui("ButtonPause"));
        battle.Click(battle.Ui("PanelPause/Content/ButtonMenu"));
        battle.Host.Step();

        Assert.Equal(GameManager.LoadingScene, battle.Host.ActiveScene.Name);
        // The menu is reached from a paused battle, so a scale left at 0 would carry over and
        // freeze the next scene.
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        Assert.NotNull(battle.Host.FindComponent<LoadScene>());
    }

    [Theory]
    [InlineData(0, GameManager.MissionsScene)]
    [InlineData(1, GameManager.WorldMapScene)]
    public void NextLeadsToMissionsOrTheWorldMap(int worldWar, string scene)
    {
        using var battle = new BattleScene(s => s.SetInt(PersistentKeys.IsWorldWar, worldWar));
        battle.Manager.NextLevel();
        battle.Host.Step();
        Assert.Equal(scene, battle.Host.ActiveScene.Name);
    }

    [Fact]
    public void SelectingAUnitWithoutASelectionMarkIsAWarning()
    {
        using var battle = BattleScene.With();
        var bare = new SceneObject(battle.Host, "crate");
        battle.Manager.SelectObject(bare);
        // The text is compared in full, with the object's name at its front, so any rewording in
        // the game has to be made here too.
        Assert.Contains("crate adlı objenin selection u bulunamadı.", battle.Host.Log.Warnings);
        Assert.Null(battle.Manager.SelectedObject);
    }

    [Fact]
    public void RadioOrdersPlayOneOfThreeVoicesAtTheirVolumes()
    {
        using var battle = BattleScene.With();
        var expected = new Dictionary<string, float>
        {
            ["Sounds/RadioSounds/radiosound5"] = 2f,
            ["Sounds/RadioSounds/radiosound6"] = 1f,
            ["Sounds/RadioSounds/radiosound7"] = 0.5f,
        };
        // Forty calls make it very unlikely that one voice is missed: if the three are equally
        // likely, the chance is about 3 in 10 million.
        for (var i = 0; i < 40; i++)
            battle.Manager.RunSound();
        battle.Host.Step();

        var played = battle.Host.Audio.Played.Where(p => p.Clip.StartsWith("Sounds/RadioSounds/", StringComparison.Ordinal)).ToList();
        Assert.Equal(40, played.Count);
        // A clip outside the three is not in the dictionary, so its lookup throws and the test
        // fails for unknown voices as well as for wrong volumes.
        Assert.All(played, p => Assert.Equal(expected[p.Clip], p.VolumeScale));
        Assert.Equal(3, played.Select(p => p.Clip).Distinct().Count());
    }

    [Fact]
    public void AWreckHandedOverTwiceBecomesUntaggedRagdollSceneryThatFadesOutOnce()
    {
        using var battle = BattleScene.With();
        var wreck = TemplateHostSpawn(battle, "Prefabs/Supports/Tanks/tank_type2", "left");
        // A switched-off child is added so that the layer check below covers inactive parts of the
        // wreck too.
        var hidden = new SceneObject(battle.Host, "hidden", wreck);
        hidden.SetActive(false);

        battle.Manager.DestroyObject(wreck);
        // The second call must change nothing; a second FadeOutDestroy on the wreck would fail the
        // Single check below.
        battle.Manager.DestroyObject(wreck);

        Assert.Equal(SceneObject.Untagged, wreck.Tag);
        var ragdoll = battle.Host.Layers.NameToLayer("ragdoll");
        Assert.All(Tree(wreck), o => Assert.Equal(ragdoll, o.Layer));
        Assert.Single(wreck.GetComponents<FadeOutDestroy>());
        Assert.DoesNotContain(wreck, battle.Host.FindAllWithTag("left"));
        // The wreck must outlast the delay by half a second and be gone one second later, so the
        // fade has to end between 0.5 and 1.5 s after the delay.
        battle.Host.RunFor(FadeOutDestroy.Delay + 0.5);
        Assert.True(wreck.IsAlive());
        battle.Host.RunFor(1.0);
        Assert.False(wreck.IsAlive());
    }

    /// <summary>
    /// Makes a unit straight from its template, without the spawner or any power cost, and sets the
    /// tag itself so that the caller chooses the side.
    /// </summary>
    private static SceneObject TemplateHostSpawn(BattleScene battle, string path, string tag)
    {
        var unit = battle.Host.Create(battle.Host.Resources.LoadTemplate(path)!, new Vector3(0f, -2f, 0f), Quaternion.Identity)!;
        unit.Tag = tag;
        return unit;
    }

    /// <summary>
    /// Gives the object itself and then its descendants at every depth, by calling itself on each
    /// child.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));
}
