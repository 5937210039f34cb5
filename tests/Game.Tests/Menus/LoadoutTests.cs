/*
 * Opens the loadout screen over a prepared key store, clicks its buttons by path and compares the
 * stored slot keys with what the screen shows. Open writes rank, tutorial step, taken types and
 * slots before the screen exists, because the controller reads them as it starts. Add and Remove
 * then click as a player would, while Keys and Packed give the actual and expected contents of the
 * slots as arrays of equal length. Most tests use the SlotSceneControl scene; the last one builds
 * the same layout with the SlotsMenu controller, which follows other rules.
 */
using Tervalor.Engine;
using Tervalor.Engine.Store;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Menus;

/// <summary>
/// The loadout screen as built: the keys always hold the loadout packed from "Slot1", the rank limits it, a type
/// goes in only once it is taken and only once, the tutorial's step, the looks of the catalogue and the rank
/// locks; and the list-based controller built over the same screen.
/// </summary>
public sealed class LoadoutTests
{
    /// <summary>
    /// Defaults describe a player past the tutorial with no slots stored. An empty string in slots
    /// is written as it stands, which is how a test stores a gap.
    /// </summary>
    private static MenuScreen Open(int rank, string[] taken, string[]? slots = null, int step = TutorialSteps.Finished,
        LoadoutController controller = LoadoutController.SlotSceneControl)
    {
        void Prepare(KeyValueStore s)
        {
            s.SetInt(PersistentKeys.PlayerRank, rank);
            s.SetInt(PersistentKeys.TutorialStep, step);
            foreach (var t in taken)
                s.SetInt(t, 1);
            // With slots null the loop ends at once and no slot key is written. Slot keys count
            // from 1, the array from 0.
            for (var i = 0; slots != null && i < slots.Length; i++)
                s.SetString(PersistentKeys.Slot(i + 1), slots[i]);
        }

        // The default controller comes with its real scene, given 0.3 s to settle; another
        // controller has to be built into the screen by hand.
        if (controller == LoadoutController.SlotSceneControl)
            return MenuScreen.Open(SceneNames.SlotsScene, Prepare, settle: 0.3);
        return MenuScreen.OpenBuilt(h => SlotsSceneBuilder.Build(h, controller), Prepare);
    }

    /// <summary>
    /// Reads the store and not the screen, so a test sees what would be kept for the next battle.
    /// </summary>
    private static string[] Keys(MenuScreen screen) => [.. PersistentKeys.Slots.Select(screen.Store.GetString)];

    /// <summary>
    /// Fills up with empty strings to SlotCount, so one comparison also proves that the later slots
    /// are empty. More types than slots would make the repeat count negative and throw.
    /// </summary>
    private static string[] Packed(params string[] types) => [.. types, .. Enumerable.Repeat("", PersistentKeys.SlotCount - types.Length)];

    /// <summary>
    /// Clicks without asking whether the button can be pressed, so tests can also use it for
    /// additions that must be refused.
    /// </summary>
    private static void Add(MenuScreen screen, string type) =>
        screen.Click(SlotsSceneBuilder.ItemPath(type) + "/" + SlotSceneControl.ButtonAddName);

    /// <summary>
    /// A slot's remove button bears the same name as the catalogue's add button; only the path
    /// tells them apart. Slots count from 1.
    /// </summary>
    private static void Remove(MenuScreen screen, int slot) =>
        screen.Click(SlotsSceneBuilder.ImageSlotsPath + "/" + SlotsSceneBuilder.SlotViewName(slot) + "/" + SlotSceneControl.ButtonAddName);

    /// <summary>
    /// Counts the visible slot views, which can differ from the filled keys, for instance while a
    /// stored gap is still there.
    /// </summary>
    private static int ShownSlots(MenuScreen screen) =>
        Enumerable.Range(1, PersistentKeys.SlotCount).Count(s => screen.Find(SlotsSceneBuilder.ImageSlotsPath + "/" + SlotsSceneBuilder.SlotViewName(s)).ActiveSelf);

    [Fact]
    public void The_rank_limits_the_loadout()
    {
        // Rank 1 opens a single slot, and both types are taken, so the second can be refused only
        // for lack of room.
        using var screen = Open(1, ["Soldier_Type2", "Tank_Type1"]);

        Add(screen, "Soldier_Type2");
        Assert.Equal(Packed("Soldier_Type2"), Keys(screen));

        // Clears the sounds of the successful addition, so the one fail sound counted below
        // belongs to the refused click.
        screen.ForgetSounds();
        Add(screen, "Tank_Type1");
        Assert.Equal(Packed("Soldier_Type2"), Keys(screen));
        Assert.Equal(1, screen.PlayedCount(MenuSounds.FailSound));
        Assert.Equal(1, ShownSlots(screen));
    }

    [Fact]
    public void Removing_a_slot_moves_the_later_ones_up()
    {
        using var screen = Open(3, ["Vehicle_Type2", "Tank_Type1"], ["Soldier_Type1", "Vehicle_Type2", "Tank_Type1"]);
        // A type already in the loadout cannot be added a second time.
        Assert.False(screen.Get<Button>(SlotsSceneBuilder.ItemPath("Vehicle_Type2") + "/" + SlotSceneControl.ButtonAddName).Interactable);

        Remove(screen, 2);

        // The tank moves from slot 3 to slot 2 and the third key is emptied, so no copy stays
        // behind.
        Assert.Equal(Packed("Soldier_Type1", "Tank_Type1"), Keys(screen));
        Assert.Equal(2, ShownSlots(screen));
        Assert.Equal("Tank_Type1", screen.Get<Text>(SlotsSceneBuilder.ImageSlotsPath + "/Slot2/" + SlotSceneControl.TextTypeName).Value);
        // Out of the loadout, the type can be added again.
        Assert.True(screen.Get<Button>(SlotsSceneBuilder.ItemPath("Vehicle_Type2") + "/" + SlotSceneControl.ButtonAddName).Interactable);
    }

    [Fact]
    public void Stored_gaps_close_on_screen_and_in_the_keys_at_the_next_change()
    {
        using var screen = Open(4, ["Cannon_Type2", "Tank_Type4"], ["Soldier_Type1", "", "Cannon_Type2"]);

        Assert.Equal(2, ShownSlots(screen));
        // Opening the screen closes the gap in the view only; the keys are still as stored.
        Assert.Equal(Packed("Soldier_Type1", "", "Cannon_Type2"), Keys(screen));

        Add(screen, "Tank_Type4");

        // The addition writes the whole packed list: the cannon moves from slot 3 to 2 and the
        // tank takes 3, not 4.
        Assert.Equal(Packed("Soldier_Type1", "Cannon_Type2", "Tank_Type4"), Keys(screen));
    }

    [Fact]
    public void A_type_goes_in_once_and_only_once_it_is_taken()
    {
        using (var screen = Open(5, ["Soldier_Type3"]))
        {
            var addPanzer = screen.Get<Button>(SlotsSceneBuilder.ItemPath("Panzer_Type2") + "/" + SlotSceneControl.ButtonAddName);
            Assert.False(addPanzer.Interactable);
            // Rank 5 leaves room, so this click fails just because the type is not taken.
            Add(screen, "Panzer_Type2");
            Add(screen, "Soldier_Type3");
            // The repeated click must leave a single entry.
            Add(screen, "Soldier_Type3");
            Assert.Equal(Packed("Soldier_Type3"), Keys(screen));
        }

        // Taken in the troops screen since: now it goes in.
        using var again = Open(5, ["Soldier_Type3", "Panzer_Type2"], ["Soldier_Type3"]);
        Add(again, "Panzer_Type2");
        Assert.Equal(Packed("Soldier_Type3", "Panzer_Type2"), Keys(again));
    }

    [Fact]
    public void During_the_tutorial_only_soldiers_go_in_and_the_first_soldier_finishes_the_step()
    {
        // Both types are taken and rank 2 has room for them, which leaves the tutorial step as the
        // reason to refuse the vehicle.
        using var screen = Open(2, ["Vehicle_Type1", TutorialSteps.TroopToTake], step: TutorialSteps.AddToTeam);
        var hint = screen.Find(SlotsSceneBuilder.CanvasName + "/TextTutorial");
        Assert.True(hint.ActiveSelf);

        screen.ForgetSounds();
        Add(screen, "Vehicle_Type1");
        Assert.Equal(Packed(), Keys(screen));
        Assert.Equal(1, screen.PlayedCount(MenuSounds.FailSound));

        Add(screen, TutorialSteps.TroopToTake);
        Assert.Equal(Packed(TutorialSteps.TroopToTake), Keys(screen));
        // The accepted soldier moves the stored step on, and the hint goes with it.
        Assert.Equal(TutorialSteps.GoToMissions, screen.Store.GetInt(PersistentKeys.TutorialStep));
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void The_catalogue_shows_what_is_not_taken_what_can_go_in_and_what_is_in()
    {
        using var screen = Open(3, ["Tank_Type2", "Aircraft_Type1"], ["Aircraft_Type1"]);

        (bool Item, bool Add, Color Square, Color Plus) Look(string type)
        {
            // Gathers an entry's two button states and two colours into one tuple, so a whole look
            // is compared at once.
            var path = SlotsSceneBuilder.ItemPath(type);
            return (screen.Get<Button>(path).Interactable,
                screen.Get<Button>(path + "/" + SlotSceneControl.ButtonAddName).Interactable,
                screen.Get<Image>(path + "/" + SlotSceneControl.ImageSqName).Color,
                screen.Get<Image>(path + "/" + SlotSceneControl.ButtonAddName + "/" + SlotSceneControl.ImagePlusName).Color);
        }

        var grey = GameSettings.GetColor(SlotSceneControl.GreyPlus);
        // Not taken: neither the entry nor its add button reacts, and the plus is grey.
        Assert.Equal((false, false, GameSettings.GetColor(SlotSceneControl.NotTakenSquare), grey), Look("Helicopter_Type4"));
        // Taken and not yet in, with a slot free at rank 3: both react and the plus is white.
        Assert.Equal((true, true, GameSettings.GetColor(SlotSceneControl.TakenSquare), Color.White), Look("Tank_Type2"));
        var inLoadout = Look("Aircraft_Type1");
        // Once in the loadout, the add button looks as it does for a type not taken; the entry's
        // own state and square are not checked here.
        Assert.Equal((false, grey), (inLoadout.Add, inLoadout.Plus));
        Assert.Equal("AIRCRAFT 1", screen.Get<Text>(SlotsSceneBuilder.ImageSlotsPath + "/Slot1/TextName").Value);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(10, 10)]
    [InlineData(0, 10)]
    public void The_slots_above_the_rank_stay_locked(int rank, int open)
    {
        using var screen = Open(rank, []);
        // Starts at 2, as the first slot is not among the locks checked.
        for (var slot = 2; slot <= PersistentKeys.SlotCount; slot++)
        {
            var padlock = screen.Find($"{SlotsSceneBuilder.CanvasName}/{SlotsSceneBuilder.SlotBarName}/Locks/{LockButtonsScript.LockName(slot)}");
            // At rank 4, slots 2 to 4 are open and 5 to 10 show a padlock. Rank 0 is the special
            // case with no lock shown at all.
            Assert.Equal(slot > open, padlock.ActiveSelf);
        }
    }

    [Fact]
    public void The_list_based_controller_moves_types_between_its_lists_without_a_limit()
    {
        // Eleven types, one more than there are slot keys, to show that neither rank 1 nor the ten
        // slots limit this controller.
        var taken = UnitCatalogue.Identifiers.Where(t => t != "Soldier_Type1").Take(11).ToArray();
        using var screen = Open(1, taken, controller: LoadoutController.SlotsMenu);
        var menu = screen.Get<SlotsMenu>(SlotsSceneBuilder.ManagerName);

        // "Soldier_Type1" is not on offer in the catalogue but counts as taken; an untaken type shows no add button.
        Assert.False(screen.Find(SlotsSceneBuilder.ItemPath("Drone_Type1") + "/" + SlotSceneControl.ButtonAddName).ActiveSelf);
        Assert.Equal(UnitCatalogue.Identifiers.Count, menu.AllItems.Count);

        foreach (var t in taken)
            Add(screen, t);

        // The first ten fill the regular keys in the order they were clicked; the eleventh goes to
        // a further key, though the screen still shows ten slots.
        Assert.Equal(taken[..10], Keys(screen));
        Assert.Equal(taken[10], screen.Store.GetString("Slot11"));
        Assert.Equal(PersistentKeys.SlotCount, ShownSlots(screen));
        var add = SlotsSceneBuilder.ItemPath(taken[0]) + "/" + SlotSceneControl.ButtonAddName;
        // A type in the loadout keeps its add button visible but disabled, whereas an untaken
        // type's button is hidden.
        Assert.True(screen.Find(add).ActiveSelf);
        Assert.False(screen.Get<Button>(add).Interactable);

        Remove(screen, 1);
        // Everything moves up by one, so the eleventh type now fills the tenth key.
        Assert.Equal(taken[1..11], Keys(screen));
        // The removed type returns to the end of the list, not to its former place.
        Assert.Equal(taken[0], menu.AllItems[^1]);
        Assert.True(screen.Get<Button>(add).Interactable);

        // The category marker wraps from the first place to the ninth.
        screen.Click(SlotsSceneBuilder.CanvasName + "/ButtonLeft");
        Assert.Equal(9, menu.startNo);
        Assert.True(screen.Find($"{SlotsSceneBuilder.CanvasName}/{SlotsSceneBuilder.CatalogueName}/Markers/ImageChooseItem9").ActiveSelf);
        // Stepping right from the ninth place wraps back to the first.
        screen.Click(SlotsSceneBuilder.CanvasName + "/ButtonRight");
        Assert.Equal(1, menu.startNo);
    }
}
