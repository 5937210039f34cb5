using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The scene-changing buttons the menus share. Loads go in the background and the new scene replaces the menu as
/// soon as it is ready. Buttons bind these methods directly (the scene lint follows them).
/// </summary>
public sealed class MenuControl : Component
{
    public void LoadMissionsScene()
    {
        // Only the main menu's mission button finishes the tutorial's last step.
        if (Host.Scenes.ActiveName == SceneNames.LoginScene)
        {
            TutorialSteps.Complete(Host.Store, TutorialSteps.GoToMissions);
        }

        GameSettings.PlaySound(MenuSounds.Click1);
        Host.Scenes.LoadInBackground(SceneNames.MissionsScene);
    }

    public void LoadTroopsScene() => Host.Scenes.LoadInBackground(SceneNames.TroopsScene);

    /// <summary>Back from the troops and loadout screens to where the player came from.</summary>
    public void LoadLoginScene()
    {
        var back = Host.Store.GetString(PersistentKeys.LastScene) == SceneNames.MissionsScene
            ? SceneNames.MissionsScene
            : SceneNames.LoginScene;
        Host.Scenes.LoadInBackground(back);
    }

    public void LoadSlotsScene() => Host.Scenes.Load(SceneNames.SlotsScene);

    public void LoadGameModeScene()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        Host.Scenes.Load(SceneNames.GameModeScene);
    }

    public void LoadWorldMap()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        Host.Scenes.LoadInBackground(SceneNames.LoadingScreenScene);
    }

    public void LoadLoadingScene()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        Host.Scenes.Load(SceneNames.LoadingScene);
    }
}
