using System.Text;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The main menu: the player's name and flag, the name editor with its forbidden-word check, the country editor,
/// the settings, about and reset panels, the world-map buttons (open once every mission is won, unless the world
/// map is closed for maintenance) and the reset of the whole game. Escape closes the topmost panel or editor
/// and Enter saves the open editor (the scene's <see cref="MenuKeys"/>).
/// </summary>
public sealed class LoginSceneScript : Component
{
    public const string InputFieldName = "InputFieldName";
    public const string DropdownCountryName = "DropdownCountry";
    public const string TextProfileName = "TextProfileName";
    public const string ButtonSaveName = "ButtonSaveName";
    public const string ButtonSaveCountry = "ButtonSaveCountry";
    public const string ClickSound = "click1";

    public const string BadWordLog = "Bad word";
    public const string BadWordMessage = "Plase use different name";
    public const string ShortNameLog = "Lenght is not enough.";
    public const string ShortNameMessage = "Name is too short. At least 4 characters.";
    public const string NoInputFieldLog = "InputField with the name 'InputFieldName' not found!";

    /// <summary>A name needs more than this many characters (after trimming) before it can be saved.</summary>
    public const int ShortestTooShort = 3;

    /// <summary>Missions are all won once "LastLevel" reaches this.</summary>
    public const int AllMissionsWon = 101;

    public static readonly SceneLookup InputField = SceneLookup.ByPath(LoginSceneBuilder.NameEditorPath + InputFieldName);
    public static readonly SceneLookup CountryDropdown = SceneLookup.ByPath(LoginSceneBuilder.CountryEditorPath + DropdownCountryName);
    public static readonly SceneLookup ProfileNameText = SceneLookup.ByPath(LoginSceneBuilder.ProfilePath + TextProfileName);

    public SceneObject? PanelSettings;
    public SceneObject? PanelAboutGame;
    public SceneObject? PanelProfile;
    public SceneObject? PanelReset;
    public SceneObject? ImgEditName;
    public SceneObject? ImgEditCountry;
    public Dropdown? dropdownCountry;
    public Dropdown? DropdownCountry;
    public Text? TextPlayerNameMain;
    public Text? TextPlayerNameEdit;
    public Text? TextPlayerCountry;
    public InputField? InputPlayerName;
    public Image? imageFlagMain;
    public Image? imageFlagEdit;
    public SceneObject? FlagObject;
    public SceneObject? FlagObject2;
    public SceneObject? textBadWord;
    public SceneObject? textMaintenence;
    public Button? buttonWorldMap;
    public Button? buttonWorldMapText;
    public Button? buttonSaveName;

    /// <summary>Says why the world war is shut while missions remain.</summary>
    public SceneObject? textWorldMapLocked;

    /// <summary>The country editor's picture of the option chosen, before it is saved.</summary>
    public Image? imageFlagPreview;

    /// <summary>The profile's close button: Escape closes the profile only while it may be pressed.</summary>
    public Button? buttonCloseProfile;

    /// <summary>Shown in place of the name on the card and in the profile while none is saved.</summary>
    public SceneObject? textNoName;
    public SceneObject? textNoNameEdit;

    public Text? TextVersion;

    /// <summary>The built-in forbidden words, filled at creation.</summary>
    public List<string> badWords = [];

    // Each entry sanitised once: the check runs on every key typed.
    private string[] sanitisedBadWords = [];

    protected override void OnCreate()
    {
        badWords = [.. BadWordList.Entries];
        sanitisedBadWords = [.. badWords.Select(SanitizeInput)];
    }

    /// <summary>The battlefield's flags behind the menu; the first two carry the player's flag.</summary>
    public static readonly SceneLookup FieldFlag = SceneLookup.ByTag(Tags.Flag).Optional("a menu without its battlefield has no flags to dress");

    protected override void OnStart()
    {
        Click();
        FindFieldFlags();
        GetCountryList();
        GetSettings();
        Host.Time.TimeScale = GameSettings.TimeScale;
        var open = Host.Store.GetInt(PersistentKeys.LastLevel) >= AllMissionsWon;
        SetInteractable(buttonWorldMap, open);
        SetInteractable(buttonWorldMapText, open);
        textWorldMapLocked.OrNone()?.SetActive(!open);
        CheckWWMaintenence();
    }

    // ---- start ----

    // The bases are laid out by the field before this start; the two nearest the player show his flag.
    private void FindFieldFlags()
    {
        if (FlagObject.IsAlive() || FieldFlag.Find(Host) == null)
        {
            return;
        }

        var flags = Host.FindAllWithTag(Tags.Flag).OrderBy(f => f.Transform.Position.X).ToList();
        FlagObject = flags.ElementAtOrDefault(0)?.FindChild(FlagScript.FlagSquareName);
        FlagObject2 = flags.ElementAtOrDefault(1)?.FindChild(FlagScript.FlagSquareName);
    }

    /// <summary>Fills the country dropdown from the catalogue, names exactly as stored (underscores kept).</summary>
    public void GetCountryList()
    {
        if (dropdownCountry == null)
        {
            return;
        }

        dropdownCountry.ClearOptions();
        try
        {
            var options = new List<DropdownOption>(GameSettings.countryList.Count);
            foreach (var country in GameSettings.countryList)
            {
                // Each option carries its flag: a long list reads faster by pictures.
                options.Add(new DropdownOption(country, Host.Resources.LoadSprite(GameManager.FlagPictureFolder + country)));
            }

            dropdownCountry.AddOptions(options);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("Country list could not be filled: " + e.Message);
        }
    }

    /// <summary>Shows the stored name, country and flag everywhere, selects the country and applies the sound switch.</summary>
    public void GetSettings()
    {
        var store = Host.Store;
        var name = store.GetString(PersistentKeys.PlayerName);
        var flag = store.GetString(PersistentKeys.PlayerFlag);
        SetText(TextPlayerNameMain, name);
        SetText(TextPlayerNameEdit, name);
        SetText(TextPlayerCountry, CountryCaption(flag));
        InputPlayerName?.SetTextWithoutNotify(name);
        textNoName.OrNone()?.SetActive(name.Length == 0);
        textNoNameEdit.OrNone()?.SetActive(name.Length == 0);

        var picture = Host.Resources.LoadSprite(GameManager.FlagPictureFolder + flag);
        SetFlag(imageFlagMain, picture);
        SetFlag(imageFlagEdit, picture);
        SetFlag(FlagObject, picture);
        SetFlag(FlagObject2, picture);

        if (dropdownCountry != null)
        {
            var index = dropdownCountry.Options.ToList().FindIndex(o => string.Equals(o.Text, flag, StringComparison.Ordinal));
            dropdownCountry.SetValueWithoutNotify(Math.Max(0, index));
        }

        SetFlag(imageFlagPreview, picture);

        SetText(TextVersion, store.GetString(PersistentKeys.VersionNo));

        Host.Audio.ListenerVolume = store.GetInt(PersistentKeys.SoundOff) == 1 ? 0f : 1f;
    }

    /// <summary>While the world map is closed for maintenance its buttons stay shut and the notice shows.</summary>
    public void CheckWWMaintenence()
    {
        if (Host.Store.GetInt(PersistentKeys.disableWorldMap) != 1)
        {
            return;
        }

        textMaintenence.OrNone()?.SetActive(true);
        textWorldMapLocked.OrNone()?.SetActive(false);
        SetInteractable(buttonWorldMap, false);
        SetInteractable(buttonWorldMapText, false);
    }

    // ---- panels ----

    public void ShowHideSettings() => Toggle(PanelSettings);

    public void ShowHideAboutGame()
    {
        if (PanelSettings.IsAlive() && PanelSettings.ActiveSelf)
        {
            PanelSettings.SetActive(false);
        }

        Toggle(PanelAboutGame);
    }

    public void ShowHideProfile()
    {
        Click();
        if (!PanelProfile.IsAlive())
        {
            return;
        }

        if (!PanelProfile.ActiveSelf)
        {
            PanelProfile.SetActive(true);
            return;
        }

        ImgEditName.OrNone()?.SetActive(false);
        ImgEditCountry.OrNone()?.SetActive(false);
        PanelProfile.SetActive(false);
        GetSettings();
    }

    public void EditName()
    {
        Click();
        ImgEditName.OrNone()?.SetActive(true);
        // The field takes the keyboard at once and the message line starts from the stored name.
        InputPlayerName?.ActivateInputField();
        CheckNameEntered();
    }

    public void EditCountry()
    {
        Click();
        ImgEditCountry.OrNone()?.SetActive(true);
        if (dropdownCountry != null)
        {
            PreviewCountry(dropdownCountry.Value);
        }
    }

    /// <summary>Closes the name editor without saving.</summary>
    public void CloseEditName()
    {
        Click();
        ImgEditName.OrNone()?.SetActive(false);
        GetSettings();
    }

    /// <summary>Closes the country editor without saving.</summary>
    public void CloseEditCountry()
    {
        Click();
        ImgEditCountry.OrNone()?.SetActive(false);
        GetSettings();
    }

    public void ShowResetPanel()
    {
        PanelSettings.OrNone()?.SetActive(false);
        PanelReset.OrNone()?.SetActive(true);
    }

    public void HideResetPanel()
    {
        PanelSettings.OrNone()?.SetActive(false);
        PanelReset.OrNone()?.SetActive(false);
    }

    public void DisableSaveButton() => SetInteractable(buttonSaveName, false);

    // ---- the name ----

    /// <summary>Only ASCII letters and digits, in lower case: "Big-Boss 99" gives "bigboss99".</summary>
    public static string SanitizeInput(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return "";
        }

        var sb = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                sb.Append(char.ToLowerInvariant(c));
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// True when the sanitised word contains a built-in entry, or a piece of the remote list "blockBadWord" (split
    /// at every ","; a piece that is empty once sanitised matches every word).
    /// </summary>
    public bool CheckBadWord(string word)
    {
        var s = SanitizeInput(word);
        foreach (var entry in sanitisedBadWords)
        {
            if (s.Contains(entry, StringComparison.Ordinal))
            {
                return true;
            }
        }

        var remote = Host.Store.GetString(PersistentKeys.blockBadWord);
        if (remote.Length == 0)
        {
            return false;
        }

        foreach (var piece in remote.Split(','))
        {
            if (s.Contains(SanitizeInput(piece), StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The name field's change event.</summary>
    public void CheckNameEnteredOnChange(string text)
    {
        _ = text;
        CheckNameEntered();
    }

    /// <summary>Checks the name as it is typed: the message line and whether it may be saved.</summary>
    public void CheckNameEntered()
    {
        var field = FindInputField();
        if (field == null)
        {
            return;
        }

        var word = field.Text.Trim();
        if (CheckBadWord(word))
        {
            Log.Warning(BadWordLog);
            ShowMessage(BadWordMessage);
            SetInteractable(buttonSaveName, false);
        }
        else if (word.Length > ShortestTooShort)
        {
            textBadWord.OrNone()?.SetActive(false);
            SetInteractable(buttonSaveName, true);
        }
        else
        {
            Log.Warning(ShortNameLog);
            ShowMessage(ShortNameMessage);
            SetInteractable(buttonSaveName, false);
        }
    }

    /// <summary>Stores the typed name (trimmed) unless it holds a forbidden word.</summary>
    public void SaveName()
    {
        Click();
        var field = FindInputField();
        if (field == null)
        {
            Log.Warning(NoInputFieldLog);
            return;
        }

        var word = field.Text.Trim();
        if (word.Length > 0)
        {
            if (CheckBadWord(word))
            {
                Log.Warning(BadWordLog);
                textBadWord.OrNone()?.SetActive(true);
                return;
            }

            textBadWord.OrNone()?.SetActive(false);
            SetText(ProfileNameText.Find(Host)?.GetComponent<Text>(), word);
            Host.Store.SetString(PersistentKeys.PlayerName, word);
            GetSettings();
        }

        if (field.Text.Length > 0)
        {
            ImgEditName.OrNone()?.SetActive(false);
        }
    }

    // ---- the country ----

    /// <summary>Stores the country chosen in the dropdown.</summary>
    public void SaveCountry()
    {
        Click();
        var dropdown = CountryDropdown.Find(Host)?.GetComponent<Dropdown>();
        if (dropdown != null && dropdown.Options.Count > 0)
        {
            Host.Store.SetString(PersistentKeys.PlayerFlag, dropdown.SelectedText);
        }

        ImgEditCountry.OrNone()?.SetActive(false);
        GetSettings();
    }

    /// <summary>Shows the chosen option's flag in the country editor before it is saved.</summary>
    public void PreviewCountry(int index)
    {
        if (dropdownCountry == null || index < 0 || index >= dropdownCountry.Options.Count)
        {
            return;
        }

        SetFlag(imageFlagPreview, Host.Resources.LoadSprite(GameManager.FlagPictureFolder + dropdownCountry.Options[index].Text));
    }

    // ---- reset ----

    /// <summary>Erases every key, brings the progress back to a first start (camera following off) and restarts.</summary>
    public void ResetGame()
    {
        var store = Host.Store;
        store.DeleteAll();
        GameSettings.GetPlayerSettings();
        store.SetInt(PersistentKeys.LastLevel, 1);
        store.SetInt(PersistentKeys.ActiveLevel, 1);
        store.SetInt(PersistentKeys.CameraOff, 1);
        store.SetString(PersistentKeys.VersionNo, GameSettings.VersionNo);
        Host.LoadScene(SceneNames.LoadingScene);
    }

    // ---- helpers ----

    private InputField? FindInputField() => InputField.Find(Host)?.GetComponent<InputField>();

    private void ShowMessage(string message)
    {
        if (!textBadWord.IsAlive())
        {
            return;
        }

        SetText(textBadWord.GetComponentInChildren<Text>(includeInactive: true), message);
        textBadWord.SetActive(true);
    }

    private static bool IsOpen(SceneObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;

    private static void Toggle(SceneObject? panel)
    {
        if (panel.IsAlive())
        {
            panel.SetActive(!panel.ActiveSelf);
        }
    }

    private static void SetInteractable(Selectable? selectable, bool value)
    {
        if (selectable != null)
        {
            selectable.Interactable = value;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null && !text.IsDestroyed)
        {
            text.Value = value;
        }
    }

    /// <summary>The country as the profile shows it: the stored name, or a prompt while none is chosen.</summary>
    // The stored name keeps its underscores (the flag picture and the world map go by it); the label reads as words.
    private static string CountryCaption(string flag) =>
        flag.Length == 0 || flag == PersistentKeys.EmptyFlag ? NoCountryCaption : flag.Replace('_', ' ');

    public const string NoCountryCaption = "Not chosen yet";

    private static void SetFlag(Image? image, Sprite? picture)
    {
        if (image != null && !image.IsDestroyed)
        {
            image.Sprite = picture;
        }
    }

    private static void SetFlag(SceneObject? obj, Sprite? picture)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        // The picture is the renderer on the object itself, or the first one below it (a frame may follow).
        var renderer = obj.GetComponent<SpriteRenderer>() ?? obj.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer != null)
        {
            renderer.Sprite = picture;
        }
    }

    private static void Click() => GameSettings.PlaySound(MenuSounds.Click1);
}
