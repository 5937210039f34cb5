using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The mission screen's buttons: play the chosen mission (through the mission intro, or the world map's loader
/// once every mission is won), and the ways to the main menu, the troops screen and the loadout.
/// </summary>
public sealed class MissionsScript : Component
{
    public const int Maps = 10;

    public SceneObject? imageFade;

    /// <summary>The caption under the play button: the mission it will start.</summary>
    public SceneObject? textMission;

    private Text? missionCaption;
    private int shownLevel = -1;

    private Engine.Store.KeyValueStore Store => Host.Store;

    protected override void OnStart()
    {
        Host.Time.TimeScale = GameSettings.TimeScale;
        missionCaption = textMission.OrNone()?.GetComponent<Text>();
    }

    protected override void OnFrame()
    {
        var level = Store.GetInt(PersistentKeys.ActiveLevel);
        if (missionCaption != null && level != shownLevel)
        {
            shownLevel = level;
            missionCaption.Value = level >= SwipeMenu.AllMissionsWon
                ? "WORLD WAR"
                : "MISSION " + level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Play()
    {
        GetMissionNo();
        GameSettings.PlaySound(MenuSounds.Click1);
        var worldWar = Store.GetInt(PersistentKeys.IsWorldWar) == 1 && Store.GetInt(PersistentKeys.LastLevel) >= SwipeMenu.AllMissionsWon;
        if (worldWar || Store.GetInt(PersistentKeys.ActiveLevel) >= SwipeMenu.AllMissionsWon)
        {
            // Closed for maintenance: the world-war page says so, and play does not open it behind its back.
            if (Store.GetInt(PersistentKeys.disableWorldMap) == 1)
            {
                GameSettings.PlaySound(MenuSounds.FailSound);
                return;
            }

            LoadWWScene();
        }
        else
        {
            LoadMainScene();
        }
    }

    /// <summary>Missions 1–10 are fought on map 1, 11–20 on map 2, … 91–100 (and 101) on map 10.</summary>
    public void GetMissionNo() => Store.SetInt(PersistentKeys.MissionNo, MapOf(Store.GetInt(PersistentKeys.ActiveLevel)));

    public static int MapOf(int activeLevel) =>
        Math.Clamp((int)Math.Ceiling(activeLevel / (double)SwipeMenu.MissionsPerPage), 1, Maps);

    public void LoadWWScene() => Host.LoadScene(SceneNames.LoadingScreenScene);

    public void LoadMainScene() => Host.LoadScene(SceneNames.GameOpeningScene);

    public void Back() => Host.LoadScene(SceneNames.LoginScene);

    public void Troops() => Host.LoadScene(SceneNames.TroopsScene);

    public void Team() => Host.LoadScene(SceneNames.SlotsScene);
}
