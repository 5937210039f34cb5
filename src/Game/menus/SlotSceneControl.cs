using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The loadout screen ("SlotsScene"): the ten slot views under "ImageSlots" show the loadout, the catalogue items
/// (tagged "buttonitem", each with "TextType", "ImageSq" and "ButtonAdd" with "ImagePlus") add the types the player
/// has taken. At most "PlayerRank" types go in, each once, and the keys "Slot1" … "Slot10" always hold the
/// loadout packed from "Slot1" in the order the types were added. During the tutorial's loadout step only soldier
/// types go in.
/// </summary>
public sealed class SlotSceneControl : Component
{
    public const string ImageSlotsName = "ImageSlots";
    public const string ButtonItemTag = "buttonitem";
    public const string TextTypeName = "TextType";
    public const string ImageSqName = "ImageSq";
    public const string ButtonAddName = "ButtonAdd";
    public const string ImagePlusName = "ImagePlus";

    public const string NotTakenSquare = "#575147";
    public const string TakenSquare = "#D4C1A0";
    public const string GreyPlus = "#6F6F6F";

    public static readonly SceneLookup ImageSlots = SceneLookup.ByPath(SlotsSceneBuilder.ImageSlotsPath);

    /// <summary>The tutorial's hint of this screen.</summary>
    public SceneObject? TextTutorial;

    public List<string> SlotItems = [];

    private readonly List<SceneObject> found = [];

    private Engine.Store.KeyValueStore Store => Host.Store;

    protected override void OnStart()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        SlotItems = [];
        LoadSlots();
        UpdateAddButtons();
        TextTutorial.OrNone()?.SetActive(TutorialSteps.IsAt(Store, TutorialSteps.AddToTeam));
    }

    /// <summary>Reads the loadout from the keys (skipping empty ones) and draws it; the keys stay as they are.</summary>
    public void LoadSlots()
    {
        foreach (var key in PersistentKeys.Slots)
        {
            var value = Store.GetString(key);
            if (value.Length > 0)
                SlotItems.Add(value);
        }
        DrawSlots();
    }

    /// <summary>Gives every catalogue item its look: not taken, taken and addable, or in the loadout.</summary>
    public void UpdateAddButtons()
    {
        Host.FindAllWithTag(ButtonItemTag, found);
        foreach (var item in found)
        {
            var t = TypeOf(item);
            if (t == null)
                continue;
            if (Store.GetInt(t) == 1)
            {
                if (SlotItems.Contains(t))
                    InactiveButton(item.FindChild(ButtonAddName)?.GetComponent<Button>());
                else
                    ActivateButton(item);
            }
            else
            {
                DisableAddButton(item.GetComponentInChildren<Button>());
            }
        }
    }

    /// <summary>The not-taken look of the item that carries <paramref name="button"/>.</summary>
    public void DisableAddButton(Button? button)
    {
        if (button == null)
            return;
        var item = button.SceneObject;
        button.Interactable = false;
        SetColor(item.FindChild(ImageSqName), NotTakenSquare);
        var add = item.FindChild(ButtonAddName);
        if (add?.GetComponent<Button>() is { } addButton)
            addButton.Interactable = false;
        SetColor(add?.FindChild(ImagePlusName), GreyPlus);
    }

    /// <summary>The taken look: the item and its add button usable, the add button's only action adding it.</summary>
    public void ActivateButton(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.GetComponent<Button>() is { } own)
            own.Interactable = true;
        SetColor(item.FindChild(ImageSqName), TakenSquare);
        var add = item.FindChild(ButtonAddName);
        if (add?.GetComponent<Button>() is { } addButton)
        {
            addButton.Interactable = true;
            addButton.OnClick.RemoveAllListeners();
            addButton.OnClick.AddListener(AddItem);
        }
        if (add?.FindChild(ImagePlusName)?.GetComponent<Image>() is { } plus)
            plus.Color = Color.White;
    }

    /// <summary>The in-loadout look of an add button.</summary>
    public void InactiveButton(Button? addButton)
    {
        if (addButton == null)
            return;
        addButton.Interactable = false;
        SetColor(addButton.SceneObject.FindChild(ImagePlusName), GreyPlus);
    }

    /// <summary>Adds the type of the pressed add button's item, within the rank's limit and the tutorial's rule.</summary>
    public void AddItem()
    {
        try
        {
            if (SlotItems.Count >= Store.GetInt(PersistentKeys.PlayerRank))
            {
                GameSettings.PlaySound(MenuSounds.FailSound);
                return;
            }

            GameSettings.PlaySound(MenuSounds.Click1);
            var pressed = Host.UI.Events.CurrentSelected;
            if (pressed?.Parent is not { } item || TypeOf(item) is not { } t)
                return;
            if (TextTutorial.IsAlive() && TextTutorial.ActiveInHierarchy && !t.Contains("Soldier", StringComparison.Ordinal))
            {
                GameSettings.PlaySound(MenuSounds.FailSound);
                return;
            }

            // A type already in, or one not taken, never goes in (a second press in one frame, a stale button).
            if (SlotItems.Contains(t) || Store.GetInt(t) != 1 || SlotItems.Count >= PersistentKeys.SlotCount)
            {
                GameSettings.PlaySound(MenuSounds.FailSound);
                return;
            }

            InactiveButton(pressed.GetComponent<Button>());
            SlotItems.Add(t);
            UpdateSlotItems();
            if (t == TutorialSteps.TroopToTake && TutorialSteps.Complete(Store, TutorialSteps.AddToTeam))
                TextTutorial.OrNone()?.SetActive(false);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A press on something that is not an add button of an item adds nothing.
        }
    }

    /// <summary>Removes the type of the pressed remove button's slot; the later ones move up.</summary>
    public void RemoveItem()
    {
        try
        {
            GameSettings.PlaySound(MenuSounds.Click1);
            var pressed = Host.UI.Events.CurrentSelected;
            if (pressed?.Parent is not { } view || TypeOf(view) is not { } t)
                return;
            SlotItems.Remove(t);
            UpdateSlotItems();
            UpdateAddButtons();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A press on something that is not a slot's remove button removes nothing.
        }
    }

    /// <summary>Stores the loadout packed from "Slot1" and draws it.</summary>
    public void UpdateSlotItems()
    {
        foreach (var key in PersistentKeys.Slots)
            Store.SetString(key, "");
        for (var k = 0; k < SlotItems.Count && k < PersistentKeys.SlotCount; k++)
            Store.SetString(PersistentKeys.Slot(k + 1), SlotItems[k]);
        DrawSlots();
    }

    private void DrawSlots() => DrawViews(Host, SlotItems);

    /// <summary>Shows the first slot views under "ImageSlots" with the loadout's types (picture and identifier) and
    /// hides the rest; both loadout controllers draw this way.</summary>
    internal static void DrawViews(Host host, IReadOnlyList<string> types)
    {
        var slots = ImageSlots.Find(host);
        if (slots == null)
            return;
        for (var i = 0; i < slots.ChildCount; i++)
            slots.GetChild(i).SetActive(false);
        for (var k = 0; k < types.Count && k < slots.ChildCount; k++)
        {
            var view = slots.GetChild(k);
            view.SetActive(true);
            if (view.FindChild(ImageSqName)?.GetComponent<Image>() is { } square)
                square.Sprite = host.Resources.LoadSprite(UnitCatalogue.PicturePathOf(types[k]));
            if (view.FindChild(TextTypeName)?.GetComponent<Text>() is { } text)
                text.Value = types[k];
        }
    }

    /// <summary>The square picture of a unit type; "SquareImages/SqEmpty" for anything else.</summary>
    public Sprite? GetImage(string typeName) => Host.Resources.LoadSprite(UnitCatalogue.PicturePathOf(typeName));

    /// <summary>The unit type named by an item's or a slot view's "TextType", or null.</summary>
    internal static string? TypeOf(SceneObject obj) =>
        obj.FindChild(TextTypeName)?.GetComponent<Text>()?.Value is { Length: > 0 } t ? t : null;

    private static void SetColor(SceneObject? obj, string hex)
    {
        if (obj?.GetComponent<Image>() is { } image)
            image.Color = GameSettings.GetColor(hex);
    }
}
