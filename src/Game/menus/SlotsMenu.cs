using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A second loadout controller over the same layout and keys as <see cref="SlotSceneControl"/>, keeping two lists:
/// the types not in the loadout (<see cref="AllItems"/>, catalogue order) and the loadout (<see cref="SlotItems"/>).
/// Types move between them; "Soldier_Type1" counts as always taken. It has no rank limit and no tutorial step, so
/// the shipped loadout screen uses <see cref="SlotSceneControl"/>; <c>SlotsSceneBuilder</c> builds the same screen
/// with this one on request.
/// </summary>
public sealed class SlotsMenu : Component
{
    public const string AlwaysTaken = "Soldier_Type1";
    public const string NotInListA = "Group not found in List A.";
    public const string NotInListB = "Group not found in List B.";

    public const string UsablePlus = "#40EC40";
    public const string SlotPlus = "#F15353";
    public static readonly Color GreyedAdd = new(0.5f, 0.5f, 0.5f, 1f);

    public static readonly SceneLookup ImageSlots = SlotSceneControl.ImageSlots;
    public static readonly SceneLookup Lights = TroopsMenu.Lights;

    public List<string> AllItems = [];
    public List<string> SlotItems = [];

    /// <summary>The nine category markers, position 1 first.</summary>
    public SceneObject?[] ImageChooseItem = new SceneObject?[TroopItems.Groups];

    public int startNo = 1;

    private readonly List<SceneObject> found = [];
    private readonly List<Image> images = [];

    private Engine.Store.KeyValueStore Store => Host.Store;

    protected override void OnStart()
    {
        AllItems = [.. UnitCatalogue.Identifiers];
        SlotItems = [];
        foreach (var key in PersistentKeys.Slots)
        {
            var value = Store.GetString(key);
            if (value.Length == 0)
                continue;
            AllItems.Remove(value);
            SlotItems.Add(value);
        }
        Redraw();
    }

    private bool IsTaken(string type) => type == AlwaysTaken || Store.GetInt(type) == 1;

    /// <summary>Add buttons of the types not in the loadout: shown and green when taken, hidden otherwise.</summary>
    public void UpdateAddItems()
    {
        Host.FindAllWithTag(SlotSceneControl.ButtonItemTag, found);
        foreach (var item in found)
        {
            if (TypeOf(item) is not { } t || !AllItems.Contains(t))
                continue;
            var add = item.FindChild(SlotSceneControl.ButtonAddName);
            if (add == null)
                continue;
            var usable = IsTaken(t);
            add.SetActive(usable);
            if (!usable)
                continue;
            if (add.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(AddItem);
            }
            if (add.FindChild(SlotSceneControl.ImagePlusName)?.GetComponent<Image>() is { } plus)
                plus.Color = GameSettings.GetColor(UsablePlus);
        }
    }

    /// <summary>Add buttons of the types in the loadout: shown greyed and not usable.</summary>
    public void UpdateAddButtons()
    {
        Host.FindAllWithTag(SlotSceneControl.ButtonItemTag, found);
        foreach (var item in found)
        {
            if (TypeOf(item) is not { } t || !SlotItems.Contains(t))
                continue;
            var add = item.FindChild(SlotSceneControl.ButtonAddName);
            if (add == null)
                continue;
            add.SetActive(true);
            if (add.GetComponent<Button>() is { } button)
                button.Interactable = false;
            if (add.FindChild(SlotSceneControl.ImagePlusName)?.GetComponent<Image>() is { } plus)
                plus.Color = GreyedAdd;
        }
    }

    /// <summary>Draws the filled slot views, as many as there are views, their remove signs red.</summary>
    public void UpdateSlotItems()
    {
        SlotSceneControl.DrawViews(Host, SlotItems);
        var slots = ImageSlots.Find(Host);
        var red = GameSettings.GetColor(SlotPlus);
        for (var k = 0; slots != null && k < SlotItems.Count && k < slots.ChildCount; k++)
        {
            if (slots.GetChild(k).FindChild(SlotSceneControl.ButtonAddName)?.FindChild(SlotSceneControl.ImagePlusName)?.GetComponent<Image>() is { } plus)
                plus.Color = red;
        }
    }

    public void AddItem()
    {
        var pressed = Host.UI.Events.CurrentSelected;
        if (pressed == null || pressed.Parent is not { } item || TypeOf(item) is not { } t)
            return;
        pressed.SetActive(false);
        if (!AllItems.Remove(t))
        {
            Log.Warning(NotInListA);
            return;
        }
        SlotItems.Add(t);
        SaveSlotItems();
        Redraw();
    }

    public void RemoveItem()
    {
        var pressed = Host.UI.Events.CurrentSelected;
        if (pressed == null || pressed.Parent is not { } view || TypeOf(view) is not { } t)
            return;
        if (!SlotItems.Remove(t))
        {
            Log.Warning(NotInListB);
            return;
        }
        AllItems.Add(t);
        SaveSlotItems();
        Redraw();
    }

    /// <summary>Empties "Slot1" … "Slot10", then stores entry k under "Slot" + (k + 1), past the tenth too.</summary>
    public void SaveSlotItems()
    {
        foreach (var key in PersistentKeys.Slots)
            Store.SetString(key, "");
        for (var k = 0; k < SlotItems.Count; k++)
            Store.SetString("Slot" + (k + 1).ToString(CultureInfo.InvariantCulture), SlotItems[k]);
    }

    /// <summary>Moves the category marker one place right or left (wrapping), then redraws.</summary>
    public void RightLeftButton(bool isRight)
    {
        foreach (var marker in ImageChooseItem)
            marker.OrNone()?.SetActive(false);
        var lights = Lights.Find(Host);
        var off = GameSettings.GetColor(TroopsMenu.LightOff);
        if (lights != null)
        {
            lights.GetComponentsInChildren(images);
            foreach (var image in images)
                image.Color = off;
        }
        startNo += isRight ? 1 : -1;
        if (startNo > TroopItems.Groups)
            startNo = 1;
        if (startNo < 1)
            startNo = TroopItems.Groups;
        ImageChooseItem[startNo - 1].OrNone()?.SetActive(true);
        if (lights != null && startNo - 1 < lights.ChildCount && lights.GetChild(startNo - 1).GetComponent<Image>() is { } light)
            light.Color = GameSettings.GetColor(TroopsMenu.MarkerOn);
        Redraw();
    }

    private void Redraw()
    {
        UpdateAddItems();
        UpdateAddButtons();
        UpdateSlotItems();
    }

    private static string? TypeOf(SceneObject obj) => SlotSceneControl.TypeOf(obj);
}
