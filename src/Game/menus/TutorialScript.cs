using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The tutorial in the main menu: shows the hint of the open step and leaves usable only the buttons that lead to
/// it. Steps 0 to 2 (open the profile, save a name, save a country) finish here, by their buttons' presses; the
/// others finish in the troops screen, the loadout and on the mission button (<see cref="TutorialSteps"/>).
/// </summary>
public sealed class TutorialScript : Component
{
    public const string ButtonProfileName = "ButtonProfile";

    public SceneObject? TotorialTextProfile;
    public SceneObject? TotorialTextEditName;
    public SceneObject? TotorialTextEditCountry;
    public SceneObject? TotorialTextEditTroops;
    public SceneObject? TotorialTextEditTeam;
    public SceneObject? TotorialTextReady;
    public Button? btnSaveName;
    public Button? btnSaveCountry;
    public SceneObject? buttonTroops;
    public SceneObject? buttonTeam;
    public SceneObject? buttonMissions;
    public SceneObject? buttonProfile;
    public SceneObject? buttonPlayerName;
    public SceneObject? buttonPlayerCountry;
    public SceneObject? buttonCloseProfile;

    /// <summary>The main menu's way to the game modes, which lead on to the missions: shut until the tutorial is over,
    /// since only the mission button finishes its last step.</summary>
    public SceneObject? buttonGameMode;

    /// <summary>
    /// Which buttons each step leaves usable: troops, team, missions, profile, edit name, edit country, close
    /// profile. Steps 6 and above, and negative ones, leave everything usable.
    /// </summary>
    public static readonly bool[][] StepTable =
    [
        [false, false, false, true, true, false, false],
        [false, false, false, true, true, false, false],
        [false, false, false, true, true, true, false],
        [true, false, false, true, true, true, true],
        [true, true, false, true, true, true, true],
        [true, true, true, true, true, true, true],
    ];

    protected override void OnStart()
    {
        if (!string.Equals(Host.ActiveScene.Name, SceneNames.LoginScene, StringComparison.Ordinal))
        {
            return;
        }

        AddButtonListeners();
        UpdateTutorialStatus();
    }

    /// <summary>Every button active in the scene now, and both save buttons, report their presses here.</summary>
    public void AddButtonListeners()
    {
        var buttons = new List<Button>();
        var roots = new List<SceneObject>();
        Host.GetRoots(roots);
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(buttons);
            foreach (var button in buttons)
            {
                Hook(button);
            }
        }

        // The save buttons lie in editors hidden at start, so the pass above misses them.
        Hook(btnSaveName);
        Hook(btnSaveCountry);
    }

    private void Hook(Button? button)
    {
        if (button != null && !button.IsDestroyed)
        {
            button.OnClickSend(SceneObject, nameof(ButonaTiklandi), button.Name);
        }
    }

    /// <summary>Applies the row of the stored step: its hint, and which buttons may be used.</summary>
    public void UpdateTutorialStatus()
    {
        var step = TutorialSteps.Current(Host.Store);
        var hints = new[] { TotorialTextProfile, TotorialTextEditName, TotorialTextEditCountry, TotorialTextEditTroops, TotorialTextEditTeam, TotorialTextReady };
        for (var i = 0; i < hints.Length; i++)
        {
            hints[i].OrNone()?.SetActive(i == step);
        }

        var row = step is >= 0 and < TutorialSteps.Finished ? StepTable[step] : null;
        var buttons = new[] { buttonTroops, buttonTeam, buttonMissions, buttonProfile, buttonPlayerName, buttonPlayerCountry, buttonCloseProfile };
        for (var i = 0; i < buttons.Length; i++)
        {
            SetUsable(buttons[i], row?[i] ?? true);
        }

        SetUsable(buttonGameMode, row == null);
    }

    private static void SetUsable(SceneObject? holder, bool usable)
    {
        if (holder.IsAlive() && holder!.GetComponentInChildren<Button>(includeInactive: true) is { } button)
        {
            button.Interactable = usable;
        }
    }

    /// <summary>A hooked button was pressed: the profile and the two save buttons finish their steps.</summary>
    public void ButonaTiklandi(string butonAdi)
    {
        var store = Host.Store;
        if (butonAdi == ButtonProfileName && TutorialSteps.IsAt(store, TutorialSteps.OpenProfile))
        {
            IncreaseStep();
        }

        if (butonAdi == LoginSceneScript.ButtonSaveName && TutorialSteps.IsAt(store, TutorialSteps.SaveName))
        {
            IncreaseStep();
        }

        if (butonAdi == LoginSceneScript.ButtonSaveCountry && TutorialSteps.IsAt(store, TutorialSteps.SaveCountry))
        {
            IncreaseStep();
        }
    }

    public void IncreaseStep()
    {
        var store = Host.Store;
        store.SetInt(PersistentKeys.TutorialStep, store.GetInt(PersistentKeys.TutorialStep) + 1);
        UpdateTutorialStatus();
    }
}
