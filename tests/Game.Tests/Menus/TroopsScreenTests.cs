/*
 * Opens the troops scene for a chosen progress and works it by clicks and keys. Open stores the
 * last level and a finished tutorial, then lets a test add to or replace these keys before the
 * scene is built. Places are addressed by group and button, both counted from 1, and Select opens
 * the group's tab before clicking the item. The tests compare the item's status, the buttons in
 * the details panel and the store, and end with the arrows and the camera that follow the
 * selection.
 */
using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.Store;
using Tervalor.Engine.UI;
using Status = Tervalor.Game.ItemButtonScript.ButtonStatus;

namespace Tervalor.Game.Tests.Menus;

/// <summary>
/// The troops screen as built: its 45 items and their labels, each item's state and look for the progress and the
/// keys stored, selecting (tabs, items, arrows), taking, rating for the drone, and the tutorial's step.
/// </summary>
public sealed class TroopsScreenTests
{
    /// <summary>
    /// The extra keys are written last, so a test may overwrite the ones set here; the tutorial
    /// test replaces the finished step this way.
    /// </summary>
    private static MenuScreen Open(int lastLevel, Action<KeyValueStore>? more = null) =>
        MenuScreen.Open(SceneNames.TroopsScene, s =>
        {
            s.SetInt(PersistentKeys.LastLevel, lastLevel);
            s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished);
            more?.Invoke(s);
        }, settle: 0.5);

    private static TroopsMenu Menu(MenuScreen screen) => screen.Get<TroopsMenu>(TroopsSceneBuilder.ManagerName);

    private static string Canvas(string name) => TroopsSceneBuilder.CanvasName + "/" + name;

    /// <summary>
    /// The tab comes first because an item can be clicked only while its group is the one shown.
    /// </summary>
    private static void Select(MenuScreen screen, int group, int button)
    {
        screen.Click(Canvas($"{TroopsSceneBuilder.PanelName}/{TroopsSceneBuilder.TabsName}/{TroopsSceneBuilder.TabName(group)}"));
        screen.Click(TroopsSceneBuilder.ItemPath(group, button));
    }

    private static ItemButtonScript Item(MenuScreen screen, int group, int button) =>
        screen.Get<ItemButtonScript>(TroopsSceneBuilder.ItemPath(group, button));

    /// <summary>
    /// ActiveSelf is the button's own switch, so this tells whether the details offer it, whatever
    /// the state of the objects above it.
    /// </summary>
    private static bool Shown(MenuScreen screen, string name) => screen.Find(Canvas("PanelDetails/" + name)).ActiveSelf;

    /// <summary>
    /// Checks the screen's items against the unit catalogue and the list of new-troop missions, so
    /// adding a unit or moving a mission in one place without the others fails here.
    /// </summary>
    [Fact]
    public void The_items_give_every_new_troop_mission_one_type_and_every_takeable_type_one_item()
    {
        using var screen = Open(1);
        var items = new List<(int Group, int Button, string Name, string Label)>();
        for (var g = 1; g <= TroopItems.Groups; g++)
        {
            for (var b = 1; b <= TroopItems.ButtonsPerGroup; b++)
            {
                var obj = screen.Find(TroopsSceneBuilder.ItemPath(g, b));
                Assert.Equal(TroopsMenu.ButtonItemTag, obj.Tag);
                var label = obj.FindChild(ItemButtonScript.TextRankName)!.GetComponent<Text>()!.Value;
                items.Add((g, b, obj.GetComponent<ItemButtonScript>()!.itemName, label));
            }
        }

        Assert.Equal(45, items.Count);
        Assert.Equal(ItemButtonScript.DroneType, items.Single(i => i.Group == 9 && i.Button == 1).Name);
        var offered = items.Where(i => i.Name.Length > 0).Select(i => i.Name).ToList();
        // Distinct names are checked first, which lets the sorted comparison below stand for "each
        // type once". Items with an empty name are empty places and do not count.
        Assert.Equal(offered.Count, offered.Distinct().Count());
        Assert.Equal(UnitCatalogue.Identifiers.Where(id => id != "Soldier_Type1").Order(), offered.Order());

        // "Mission N" opens when "LastLevel" reaches N + 1: every such arrival is a new-troop mission, each once.
        var arrivals = items
            .Where(i => i.Name.Length > 0 && i.Name != TutorialSteps.TroopToTake)
            .Select(i => ItemButtonScript.MissionOf(i.Label))
            .Where(n => n != null)
            .Select(n => n!.Value + 1)
            .ToList();
        Assert.Equal(GameManager.NewItemMissions.Order(), arrivals.Order());
        // Two named items have no arrival: the tutorial's troop, left out by name, and one more
        // whose label gives no mission number. Any further label that cannot be read would lower
        // the count.
        Assert.Equal(items.Count(i => i.Name.Length > 0) - 2, arrivals.Count);

        // Stronger soldiers come later.
        var soldiers = items.Where(i => i.Group == 1).Select(i => ItemButtonScript.MissionOf(i.Label)!.Value).ToList();
        // Value throws if a label in the first group has no mission number, so all the soldiers
        // must have one.
        Assert.Equal(soldiers.Order(), soldiers);
    }

    /// <summary>
    /// An item opens once the last level is its mission plus one, so at level 5 "Mission 4" is
    /// unlocked and "Mission 23" is not. A stored type key outranks the level: the tank at 5, 5 is
    /// Open at level 5 although it would still be locked, and an Open item offers neither button.
    /// </summary>
    public static TheoryData<int, string?, int, int, Status, bool, bool, bool> States => new()
    {
        // last level, taken key, group, button → status, green label, take offered, rate offered
        { 1, null, 1, 1, Status.Unlocked, true, true, false },        // the first soldier, from the start
        { 5, null, 1, 2, Status.Unlocked, true, true, false },        // "Mission 4" won
        { 5, null, 1, 3, Status.Locked, false, false, false },        // "Mission 23" not yet: a soldier waits
        { 5, null, 5, 5, Status.Locked, false, true, false },         // a locked tank may be taken all the same
        { 5, "Tank_Type5", 5, 5, Status.Open, false, false, false },
        { 100, null, 1, 5, Status.Unlocked, true, true, false },
        { 100, null, 8, 5, Status.Unlocked, true, true, false },
        { 1, null, 9, 1, Status.Locked, false, false, true },         // the drone is only given for rating
        { 1, "Drone_Type1", 9, 1, Status.Open, false, false, false },
        { 1, null, 9, 3, Status.Locked, false, false, false },        // an empty place offers nothing
    };

    [Theory]
    [MemberData(nameof(States))]
    public void An_item_shows_its_state_and_offers_what_it_allows(int lastLevel, string? taken, int group, int button,
        Status status, bool green, bool take, bool rate)
    {
        using var screen = Open(lastLevel, s =>
        {
            // The type's name is itself the store key, and it has to be there before the scene is
            // built for the item to start as taken.
            if (taken != null)
                s.SetInt(taken, 1);
        });

        Select(screen, group, button);

        var item = Item(screen, group, button);
        Assert.Same(item, Menu(screen).SelectedItem);
        Assert.Equal(status, item.status);
        var rank = item.SceneObject.FindChild(ItemButtonScript.TextRankName)!;
        var mark = item.SceneObject.FindChild(ItemButtonScript.ImageLockName)!;
        // The label and the mark share the item by turns: a taken item shows the mark, any other
        // shows its label. The look is therefore checked only on the one that is visible.
        Assert.Equal(status != Status.Open, rank.ActiveSelf);
        Assert.Equal(status == Status.Open, mark.ActiveSelf);
        if (status == Status.Open)
            Assert.Equal("approvedicon", mark.GetComponent<Image>()!.Sprite?.Name);
        else
            Assert.Equal(green ? ItemButtonScript.Green : Color.White, rank.GetComponent<Text>()!.Color);
        Assert.Equal(take, Shown(screen, TroopsSceneBuilder.ButtonGetName));
        Assert.Equal(rate, Shown(screen, TroopsSceneBuilder.ButtonRateName));
    }

    [Fact]
    public void At_the_last_mission_every_labelled_item_can_be_taken()
    {
        using var screen = Open(100);
        // The loop stops before the drone's group, since the drone is given for rating and not for
        // progress, and the places beside it may be empty.
        for (var g = 1; g < TroopItems.DroneGroup; g++)
        {
            screen.Click(Canvas($"{TroopsSceneBuilder.PanelName}/{TroopsSceneBuilder.TabsName}/{TroopsSceneBuilder.TabName(g)}"));
            for (var b = 1; b <= TroopItems.ButtonsPerGroup; b++)
                Assert.Equal(Status.Unlocked, Item(screen, g, b).status);
        }
    }

    [Fact]
    public void Taking_stores_the_type_and_marks_it_approved_and_rating_gives_the_drone()
    {
        using var screen = Open(5);
        Select(screen, 5, 5);
        // Selecting plays sounds of its own; forgetting them makes the count below cover the
        // taking alone.
        screen.ForgetSounds();

        screen.Click(Canvas("PanelDetails/" + TroopsSceneBuilder.ButtonGetName));

        // At level 5 this tank is still locked, so this also shows that a vehicle can be taken
        // before its mission.
        Assert.Equal(1, screen.Store.GetInt("Tank_Type5"));
        Assert.Equal(Status.Open, Item(screen, 5, 5).status);
        Assert.True(Item(screen, 5, 5).SceneObject.FindChild(ItemButtonScript.ImageLockName)!.ActiveSelf);
        Assert.False(Shown(screen, TroopsSceneBuilder.ButtonGetName));
        Assert.Equal(1, screen.PlayedCount(MenuSounds.LevelUp));

        Select(screen, 9, 1);
        // Enter stands in for the button the details offer, which for the drone is the rating one.
        // The drone's key must be stored just as if it had been taken.
        screen.TapKey(Key.Enter);

        Assert.Equal(1, screen.Store.GetInt(ItemButtonScript.DroneType));
        Assert.Equal(Status.Open, Item(screen, 9, 1).status);
        Assert.False(Shown(screen, TroopsSceneBuilder.ButtonRateName));
        Assert.False(Shown(screen, TroopsSceneBuilder.ButtonGetName));
    }

    [Fact]
    public void During_the_tutorial_only_the_first_soldier_finishes_the_troops_step()
    {
        using var screen = Open(5, s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.TakeTroop));
        var hint = screen.Find(Canvas("ModelRoom/TextTutorial"));
        Assert.True(hint.ActiveSelf);

        // The second soldier is unlocked at level 5, so taking it is allowed, yet the tutorial
        // step and its hint must stay until the first soldier is taken.
        Select(screen, 1, 2);
        screen.Click(Canvas("PanelDetails/" + TroopsSceneBuilder.ButtonGetName));
        Assert.Equal(TutorialSteps.TakeTroop, screen.Store.GetInt(PersistentKeys.TutorialStep));
        Assert.True(hint.ActiveSelf);

        Select(screen, 1, 1);
        screen.Click(Canvas("PanelDetails/" + TroopsSceneBuilder.ButtonGetName));
        Assert.Equal(TutorialSteps.AddToTeam, screen.Store.GetInt(PersistentKeys.TutorialStep));
        Assert.Equal(1, screen.Store.GetInt(TutorialSteps.TroopToTake));
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void The_arrows_step_through_all_places_and_wrap_between_the_last_and_the_first()
    {
        using var screen = Open(1, s => s.SetInt(PersistentKeys.NewItem, 1));
        // The scene clears the new-item flag by being opened, before anything is clicked.
        Assert.Equal(0, screen.Store.GetInt(PersistentKeys.NewItem));
        var menu = Menu(screen);
        var next = Canvas("ModelRoom/" + TroopsSceneBuilder.ButtonNextName);
        var previous = Canvas("ModelRoom/" + TroopsSceneBuilder.ButtonPreviousName);

        // The screen starts on 1, 1, so one step back wraps to 9, 5, and the visible group has to
        // change along with the selection.
        screen.Click(previous);
        Assert.Equal((9, 5), (menu.groupNo, menu.buttonNo));
        Assert.True(screen.Find(Canvas($"{TroopsSceneBuilder.PanelName}/{TroopsSceneBuilder.GroupName(9)}")).ActiveSelf);
        Assert.False(screen.Find(Canvas($"{TroopsSceneBuilder.PanelName}/{TroopsSceneBuilder.GroupName(1)}")).ActiveSelf);
        Assert.Same(Item(screen, 9, 5), menu.SelectedItem);
        // Selection is shown by swapping the item's picture. The neighbour is checked too, so that
        // marking the whole group would fail.
        Assert.Same(menu.imageItemSelected, Item(screen, 9, 5).GetComponent<Image>()!.Sprite);
        Assert.Same(menu.imageItem, Item(screen, 9, 4).GetComponent<Image>()!.Sprite);

        screen.Click(next);
        Assert.Equal((1, 1), (menu.groupNo, menu.buttonNo));
        screen.TapKey(Key.Right);
        Assert.Equal((1, 2), (menu.groupNo, menu.buttonNo));
        // From 1, 2 the four steps go to 1, 3, then 1, 4, then 1, 5, and then over the group's end
        // to 2, 1.
        for (var i = 0; i < 4; i++)
            screen.Click(next);
        Assert.Equal((2, 1), (menu.groupNo, menu.buttonNo));
        Assert.Same(Item(screen, 2, 1), menu.SelectedItem);
    }

    [Fact]
    public void The_camera_glides_to_the_selected_unit_and_stays_there_for_an_empty_place()
    {
        using var screen = Open(1);
        var camera = screen.Host.FindWithTag(Camera.MainCameraTag)!;

        Select(screen, 5, 3);
        var tank = Item(screen, 5, 3).target!;
        Assert.Equal("Model_Tank_Type3", tank.Name);
        // The camera moves over time, so it gets 3 s to arrive before its place is compared.
        screen.Host.RunFor(3);
        // The camera settles at the target plus its offset, so the offset is taken off first. The
        // 0.05 allows for the last bit of the glide.
        Assert.Equal(tank.Transform.Position.X, camera.Transform.Position.X - camera.GetComponent<CameraFocusTarget>()!.offset.X, 0.05f);
        var pictures = new List<SpriteRenderer>();
        tank.GetComponentsInChildren(pictures);
        Assert.NotEmpty(pictures);

        // From the first place back to the last: an empty place has no model, so the camera stays.
        Select(screen, 1, 1);
        var soldier = Item(screen, 1, 1).target;
        screen.Click(Canvas("ModelRoom/" + TroopsSceneBuilder.ButtonPreviousName));
        Assert.Same(Item(screen, 9, 5), Menu(screen).SelectedItem);
        // The target is compared and not the position, so the result does not depend on how far
        // the camera has glided.
        Assert.Same(soldier, camera.GetComponent<CameraFocusTarget>()!.target);
    }
}
