using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The troops screen: nine groups of five items (<see cref="ItemButtonScript"/>), one group shown at a time with
/// its indicator lit under the object tagged "Lights". Selecting an item points the camera at its model and offers
/// the take button when the type may be taken, or the rate button for the drone. Taking is free and stores 1 under
/// the type's name. The arrows (buttons and keys) step through all 45 places, Up and Down through the groups.
/// </summary>
public sealed class TroopsMenu : Component
{
    public const string ButtonItemTag = "buttonitem";
    public const string LightsTag = "Lights";
    public const string ButtonItemName = "ButtonItem";

    public const string LightOff = "#676767";
    public const string LightOn = "#FFE500";
    public const string MarkerOn = "#C5C5C5";

    public static readonly SceneLookup Lights = SceneLookup.ByTag(LightsTag);

    public int groupNo = 1;
    public int buttonNo = 1;
    public int startNo = 1;

    public Sprite? imageItem;
    public Sprite? imageItemSelected;

    /// <summary>The nine groups, group 1 first.</summary>
    public SceneObject?[] ImageChooseItem = new SceneObject?[TroopItems.Groups];

    public Button? selectedButton;
    public SceneObject? buttonGet;
    public SceneObject? buttonRate;
    public SceneObject? TextTutorial;
    public Color newColor;

    /// <summary>The selected unit's name, what its state means, and its slot cooldown (the detail card).</summary>
    public Text? textName;
    public Text? textStatus;
    public Text? textGroup;

    private ItemButtonScript? selectedItem;
    private readonly List<SceneObject> found = [];
    private readonly List<Image> images = [];

    private Engine.Store.KeyValueStore Store => Host.Store;

    /// <summary>The selected item.</summary>
    public ItemButtonScript? SelectedItem => selectedItem;

    protected override void OnStart()
    {
        SelectButton(1, 1);
        Store.SetInt(PersistentKeys.NewItem, 0);
        TextTutorial.OrNone()?.SetActive(TutorialSteps.IsAt(Store, TutorialSteps.TakeTroop));
        Host.Time.TimeScale = GameSettings.TimeScale;
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        if (input.GetKeyDownOrRepeat(Key.Right))
            GoNext();
        else if (input.GetKeyDownOrRepeat(Key.Left))
            GoPrevious();
        else if (input.GetKeyDownOrRepeat(Key.Down))
            SelectGroup(groupNo % TroopItems.Groups + 1);
        else if (input.GetKeyDownOrRepeat(Key.Up))
            SelectGroup(groupNo == 1 ? TroopItems.Groups : groupNo - 1);
    }

    /// <summary>Selects item <paramref name="btnNo"/> (1 … 5) of group <paramref name="grpNo"/> (1 … 9).</summary>
    public void SelectButton(int grpNo, int btnNo)
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        foreach (var group in ImageChooseItem)
            group.OrNone()?.SetActive(false);
        ColorLights(LightOff);

        if (grpNo is >= 1 and <= TroopItems.Groups)
            ImageChooseItem[grpNo - 1].OrNone()?.SetActive(true);
        ColorLight(grpNo - 1, LightOn);

        var selected = Host.Find(btnNo == 1 ? ButtonItemName : ButtonItemName + btnNo.ToString(CultureInfo.InvariantCulture));
        Host.FindAllWithTag(ButtonItemTag, found);
        foreach (var obj in found)
        {
            if (obj.GetComponent<Image>() is { } image)
                image.Sprite = obj == selected ? imageItemSelected : imageItem;
        }

        selectedItem = selected?.GetComponent<ItemButtonScript>();
        if (!(grpNo == TroopItems.DroneGroup && btnNo > 1) && selectedItem?.target is { } model)
        {
            var focus = Host.FindWithTag(Camera.MainCameraTag)?.GetComponent<CameraFocusTarget>();
            if (focus != null)
                focus.target = model;
        }

        selectedButton = selected?.GetComponent<Button>();

        var status = selectedItem?.status;
        var name = selectedItem?.itemName ?? "";
        var offerTake = status == ItemButtonScript.ButtonStatus.Unlocked
            || (status == ItemButtonScript.ButtonStatus.Locked && !name.Contains("Soldier", StringComparison.Ordinal));
        buttonGet.OrNone()?.SetActive(offerTake);
        if (groupNo == TroopItems.DroneGroup)
            buttonGet.OrNone()?.SetActive(false);

        if (grpNo == TroopItems.DroneGroup && btnNo == 1)
        {
            if (buttonRate.IsAlive() && !buttonRate.ActiveSelf && status != ItemButtonScript.ButtonStatus.Open)
            {
                buttonRate.SetActive(true);
                buttonGet.OrNone()?.SetActive(false);
            }
        }
        else if (buttonRate.IsAlive() && buttonRate.ActiveSelf)
        {
            buttonRate.SetActive(false);
        }

        ShowDetails(grpNo, btnNo);
    }

    /// <summary>A click on an item of the shown group: the pressed object's name ends in its place.</summary>
    public void SelectButton()
    {
        try
        {
            var name = Host.UI.Events.CurrentSelected?.Name ?? "";
            var last = name.Length > 0 ? name[^1] : ' ';
            var btnNo = last is >= '2' and <= '5' ? last - '0' : 1;
            buttonNo = btnNo;
            SelectButton(groupNo, btnNo);
        }
        catch (InvalidOperationException)
        {
            // A press that names nothing selects nothing.
        }
    }

    /// <summary>Shows group <paramref name="group"/> with its first item selected (the group tabs).</summary>
    public void SelectGroup(int group)
    {
        if (group is < 1 or > TroopItems.Groups)
            return;
        groupNo = group;
        buttonNo = 1;
        SelectButton(groupNo, buttonNo);
    }

    public void GoNext()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        buttonNo++;
        if (buttonNo > TroopItems.ButtonsPerGroup)
        {
            buttonNo = 1;
            groupNo = groupNo >= TroopItems.Groups ? 1 : groupNo + 1;
        }
        SelectButton(groupNo, buttonNo);
    }

    public void GoPrevious()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        buttonNo--;
        if (buttonNo < 1)
        {
            buttonNo = TroopItems.ButtonsPerGroup;
            groupNo = groupNo <= 1 ? TroopItems.Groups : groupNo - 1;
        }
        SelectButton(groupNo, buttonNo);
    }

    /// <summary>Takes the selected item: its key becomes 1 and it shows the approved mark.</summary>
    public void GetItem()
    {
        if (selectedItem == null || selectedItem.itemName.Length == 0)
            return;
        var name = selectedItem.itemName;
        Store.SetInt(name, 1);
        selectedItem.PrepareButton();
        buttonGet.OrNone()?.SetActive(false);
        if (name == TutorialSteps.TroopToTake && TutorialSteps.Complete(Store, TutorialSteps.TakeTroop))
            TextTutorial.OrNone()?.SetActive(false);
        GameSettings.PlaySound(MenuSounds.LevelUp);
        ShowDetails(groupNo, buttonNo);
    }

    /// <summary>Gives the drone for rating the game.</summary>
    public void RateItem()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        if (selectedItem == null || selectedItem.itemName.Length == 0)
            return;
        Store.SetInt(selectedItem.itemName, 1);
        selectedItem.PrepareButton();
        buttonRate.OrNone()?.SetActive(false);
        ShowDetails(groupNo, buttonNo);
    }

    /// <summary>Moves the group marker one place right or left (wrapping) without changing the selection.</summary>
    public void RightLeftButton(bool isRight)
    {
        foreach (var group in ImageChooseItem)
            group.OrNone()?.SetActive(false);
        ColorLights(LightOff);
        startNo += isRight ? 1 : -1;
        if (startNo >= 10)
            startNo = 1;
        if (startNo < 1)
            startNo = 9;
        ImageChooseItem[startNo - 1].OrNone()?.SetActive(true);
        ColorLight(startNo - 1, MarkerOn);
    }

    public Color GetColor(string hexColor)
    {
        newColor = GameSettings.GetColor(hexColor);
        return newColor;
    }

    private void ColorLights(string hex)
    {
        var lights = Lights.Find(Host);
        if (lights == null)
            return;
        var color = GetColor(hex);
        lights.GetComponentsInChildren(images);
        foreach (var image in images)
            image.Color = color;
    }

    private void ColorLight(int index, string hex)
    {
        var lights = Lights.Find(Host);
        if (lights == null || index < 0 || index >= lights.ChildCount)
            return;
        if (lights.GetChild(index).GetComponent<Image>() is { } image)
            image.Color = GetColor(hex);
    }

    private void ShowDetails(int grpNo, int btnNo)
    {
        if (grpNo is < 1 or > TroopItems.Groups || btnNo is < 1 or > TroopItems.ButtonsPerGroup)
            return;
        var item = TroopItems.At(grpNo, btnNo);
        if (textGroup != null)
            textGroup.Value = TroopItems.GroupNames[grpNo - 1];
        if (textName != null)
            textName.Value = item.DisplayName;
        if (textStatus != null)
            textStatus.Value = StatusText(item, selectedItem?.status);
    }

    /// <summary>What the detail card says about an item in a state.</summary>
    public static string StatusText(TroopItem item, ItemButtonScript.ButtonStatus? status)
    {
        if (!item.HasUnit)
            return "More troops are on their way.";
        var cooldown = UnitCatalogue.CooldownOf(item.ItemName).ToString("0", CultureInfo.InvariantCulture);
        var state = status switch
        {
            ItemButtonScript.ButtonStatus.Open => "In your army. Add it to your team.",
            _ when item.ItemName == ItemButtonScript.DroneType => "Rate the game to get the drone.",
            ItemButtonScript.ButtonStatus.Unlocked => "Ready to take.",
            ItemButtonScript.ButtonStatus.Locked when item.ItemName.Contains("Soldier", StringComparison.Ordinal) =>
                $"Win mission {item.Mission ?? 0} to unlock.",
            _ => "Ready to take.",
        };
        return state + "\nCooldown " + cooldown + " s";
    }
}
