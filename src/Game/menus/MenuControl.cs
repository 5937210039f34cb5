using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The scene-changing buttons the menus share. Loads go in the background and the new scene replaces the menu as
/// soon as it is ready. Buttons bind these methods directly (the scene lint follows them).
/// </summary>
public sealed class MenuControl : Component
{
    /// <summary>Tutorial step of going to the missions from the main menu, and the step after it.</summary>
    public const int TutorialStepMissions = 5;
    public const int TutorialStepDone = 6;

    public void LoadMissionsScene()
    {
        if (Host.Scenes.ActiveName == SceneNames.LoginScene && Host.Store.GetInt(PersistentKeys.TutorialStep) == TutorialStepMissions)
        {
            Host.Store.SetInt(PersistentKeys.TutorialStep, TutorialStepDone);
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
