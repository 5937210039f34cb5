using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>
/// The main menu as a player meets it: a run of the game on its own store, started up, with "LoginScene" built by
/// its builder; presses go through the pointer at the element's centre, typing through the keyboard.
/// </summary>
public sealed class MainMenu : IDisposable
{
    public const string TopBar = "Canvas/TopBar/";
    public const string Column = "Canvas/MenuColumn/";
    public const string Profile = "Canvas/PanelProfile/";
    public const string NameEditor = Profile + "ImgEditName/Frame/";
    public const string CountryEditor = Profile + "ImgEditCountry/Frame/";
    public const string Settings = "Canvas/PanelSettings/Frame/";
    public const string Reset = "Canvas/PanelReset/Frame/";

    public MainMenu(Action<Engine.Store.KeyValueStore>? prepare = null, GameRun? run = null)
    {
        Run = run ?? new GameRun();
        prepare?.Invoke(Run.Store);
        TervalorGame.StartUp(Run.Host);
        Run.Host.Scenes.LoadNow(SceneNames.LoginScene);
        Run.Host.RunFrames(2);
    }

    public GameRun Run { get; }

    public Engine.Hosting.HeadlessHost Host => Run.Host;

    public Engine.Store.KeyValueStore Store => Run.Store;

    public LoginSceneScript Script => Host.FindComponent<LoginSceneScript>()!;

    public SceneObject Object(string path) =>
        Host.FindByPath(path, includeInactive: true) ?? throw new InvalidOperationException($"\"{path}\" is not in the scene");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}");

    public bool Usable(string path) => Get<Button>(path).IsInteractable();

    public bool Shown(string path) => Object(path).ActiveInHierarchy;

    /// <summary>Clicks the element and lets the frames of the click pass.</summary>
    public void Press(string path)
    {
        var element = Object(path);
        Assert.True(element.ActiveInHierarchy, $"\"{path}\" is not on screen");
        Host.Input.Click(element);
        Settle();
    }

    public void TapKey(Key key)
    {
        Host.Input.TapKey(key);
        Settle();
    }

    /// <summary>Clicks the name field, clears it with Backspace and types <paramref name="name"/>.</summary>
    public void TypeName(string name)
    {
        var field = Get<InputField>(NameEditor + LoginSceneScript.InputFieldName);
        if (!field.IsFocused)
            Press(NameEditor + LoginSceneScript.InputFieldName);
        for (var i = field.Text.Length; i > 0; i--)
            TapKey(Key.Backspace);
        Host.Input.Type(name);
        Settle();
    }

    /// <summary>Opens the profile and its name editor, whatever the tutorial step.</summary>
    public void OpenNameEditor()
    {
        if (!Shown("Canvas/PanelProfile"))
            Press(TopBar + TutorialScript.ButtonProfileName);
        Press(Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerNameName);
    }

    /// <summary>Opens the country list and picks <paramref name="country"/>: by its item when it is in view, else as the
    /// list's own choice after scrolling would make it.</summary>
    public void ChooseCountry(string country)
    {
        var dropdown = Get<Dropdown>(CountryEditor + LoginSceneScript.DropdownCountryName);
        var index = dropdown.Options.ToList().FindIndex(o => o.Text == country);
        Assert.True(index >= 0, country + " is not an option");
        Press(CountryEditor + LoginSceneScript.DropdownCountryName);
        Assert.True(dropdown.IsExpanded);
        var item = dropdown.List!.FindDescendant("Item " + index + ": " + country)!;
        var viewport = UiRect.Of(dropdown.List!.FindDescendant("Viewport")!);
        Host.UI.Layout();
        if (viewport.ScreenRect is { } view && UiRect.Of(item).ScreenCenter is { } at && at.Y > view.TopLeft.Y && at.Y < view.TopLeft.Y + view.Size.Y)
        {
            Host.Input.Click(item);
            Settle();
        }
        else
        {
            dropdown.Value = index;
            dropdown.Hide();
            Settle();
        }
    }

    public void Settle()
    {
        Host.RunFrames(Host.Input.FramesUntilScriptEnds + 2);
    }

    public void Dispose() => Run.Dispose();
}
