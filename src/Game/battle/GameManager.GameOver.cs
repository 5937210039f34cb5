using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The end of the battle: the kill counts by category, the result panel, the experience earned, the next mission
/// opened after a victory on the highest open one, and the world-war result left for the world map.
/// </summary>
public partial class GameManager
{
    public const string PanelGameOverName = "PanelGameOver";
    public const string DetailValuesPath = "PanelGameOver/TextDetails/DetailValues/";
    public const string TextHeaderPath = "PanelGameOver/TextHeader";
    public const string TextTimePath = "PanelGameOver/TextTime";
    public const string EarnedExpTextValPath = "PanelGameOver/TextDetails/EarnedExpText/EarnedExpTextVal";
    public const string TextCountryLeftPath = "PanelGameOver/TextDetails/TextCountryLeft";
    public const string TextCountryRightPath = "PanelGameOver/TextDetails/TextCountryRight";
    public const string DoubleExpInfoPath = "PanelGameOver/ButtonDoubleExp/TextInfo";
    public const string TextGroupsName = "TextGroups";
    public const string ImgCountryLeftName = "ImgCountryLeft";
    public const string ImgCountryRightName = "ImgCountryRight";
    public const string VictoryText = "VICTORY";
    public const string DefeatText = "DEFEAT";
    public const string EmptyFlag = "EmptyFlag";
    public const string EnemyCountryText = "ENEMY";

    public static readonly SceneLookup PlayerRankImage = SceneLookup.ByTag(Tags.ImagePlayerRank).Optional("the rank picture belongs to the menus");

    /// <summary>"LastLevel" once every mission has been won.</summary>
    public const int AllMissionsWon = 101;

    public static readonly Color VictoryColor = new(0f, 1f, 0f, 1f);
    public static readonly Color DefeatColor = new(1f, 0f, 0f, 1f);

    /// <summary>The counted categories in the panel's order: the name of their panel texts (before "Left" or
    /// "Right") and the experience per kill.</summary>
    public static readonly (KillCategory Category, string PanelName, int Exp)[] CountedCategories =
    [
        (KillCategory.Soldier, "Soldiers", 100),
        (KillCategory.Vehicle, "Vehicles", 250),
        (KillCategory.LightArmoured, "LightArmored", 350),
        (KillCategory.HeavyArmoured, "HeavyArmored", 500),
        (KillCategory.Aircraft, "Aircrafts", 0),
        (KillCategory.Ballistics, "Ballistics", 900),
    ];

    /// <summary>Missions whose opening brings a new troop type to the shop.</summary>
    public static readonly IReadOnlySet<int> NewItemMissions = new HashSet<int>
    {
        5, 8, 10, 11, 14, 16, 18, 21, 24, 26, 28, 31, 34, 37, 39, 41, 44, 47, 50, 52, 54, 57, 60, 63, 65, 67, 70,
        73, 76, 78, 80, 83, 86, 89, 91, 94, 96, 99, 100,
    };

    // Also guards a scene without a panel, where the panel check alone would let every call through.
    private bool resultShown;

    /// <summary>Experience for one kill of the category.</summary>
    public static int ExpPerKill(KillCategory category)
    {
        foreach (var (c, _, exp) in CountedCategories)
        {
            if (c == category)
            {
                return exp;
            }
        }

        return 0;
    }

    /// <summary>The battle time as minutes and two-digit seconds, both rounded down (75.9 s reads 1:15).</summary>
    public static string TimeText(float seconds)
    {
        var s = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        var minutes = (int)MathF.Floor(s / 60f);
        var rest = (int)MathF.Floor(s % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, rest);
    }

    /// <summary>A country's name for the panel: upper case, spaces for "_"; the mission enemy's empty flag reads
    /// "ENEMY" when asked.</summary>
    public static string CountryText(string? flag, bool isEnemy)
    {
        var text = (flag ?? "").ToUpperInvariant().Replace('_', ' ');
        return isEnemy && text == EmptyFlag.ToUpperInvariant() ? EnemyCountryText : text;
    }

    /// <summary>The player's kill counter of a category.</summary>
    public int PlayerKills(KillCategory category) => category switch
    {
        KillCategory.Soldier => destoyedSoldierLeft,
        KillCategory.Vehicle => destoyedVehiclesLeft,
        KillCategory.LightArmoured => destoyedLightArmoredLeft,
        KillCategory.HeavyArmoured => destoyedHeavyArmoredLeft,
        KillCategory.Aircraft => destoyedAircraftsLeft,
        KillCategory.Ballistics => destoyedBallisticsLeft,
        _ => 0,
    };

    /// <summary>The enemy's kill counter of a category.</summary>
    public int EnemyKills(KillCategory category) => category switch
    {
        KillCategory.Soldier => destoyedSoldierRight,
        KillCategory.Vehicle => destoyedVehiclesRight,
        KillCategory.LightArmoured => destoyedLightArmoredRight,
        KillCategory.HeavyArmoured => destoyedHeavyArmoredRight,
        KillCategory.Aircraft => destoyedAircraftsRight,
        KillCategory.Ballistics => destoyedBallisticsRight,
        _ => 0,
    };

    /// <summary>
    /// Closes the battle with the player's victory or defeat. Only the first call counts: once the panel shows,
    /// later decisions (several captures in one frame) change nothing.
    /// </summary>
    public void GameOver(bool isVictory)
    {
        if (resultShown || IsShowing(panelGameOver))
        {
            return;
        }

        resultShown = true;
        gameOver = true;
        MainAudio.Find(Host)?.Send(nameof(IMusicFade.FadeIn));

        Slots.OrNone()?.SetActive(false);
        // An open aiming marker and its fire button would otherwise stay over the result.
        CreateManagerScript.instance.OrNone()?.HideTarget();
        panelGameOver.OrNone()?.SetActive(true);
        ImgBgDark.OrNone()?.SetActive(true);
        PlayerRankImage.Find(Host)?.SetActive(false);

        CountKills();
        foreach (var (category, panelName, _) in CountedCategories)
        {
            SetPanelText(DetailValuesPath + panelName + "Left", PlayerKills(category).ToString(CultureInfo.InvariantCulture));
            SetPanelText(DetailValuesPath + panelName + "Right", EnemyKills(category).ToString(CultureInfo.InvariantCulture));
        }

        var flags = panelGameOver?.FindChild(TextGroupsName);
        SetFlagImage(flags?.FindChild(ImgCountryLeftName), LeftFlag);
        SetFlagImage(flags?.FindChild(ImgCountryRightName), RightFlag);

        var worldWar = Store.GetInt(PersistentKeys.IsWorldWar) == 1;
        if (isVictory)
        {
            SetPanelText(TextHeaderPath, VictoryText, VictoryColor);
            if (worldWar)
            {
                Store.SetInt(PersistentKeys.WWVictory, 1);
            }

            var last = Store.GetInt(PersistentKeys.LastLevel);
            if (Store.GetInt(PersistentKeys.ActiveLevel) == last)
            {
                var next = Math.Min(last + 1, AllMissionsWon);
                Store.SetInt(PersistentKeys.LastLevel, next);
                SetNewItem(next);
            }
        }
        else
        {
            SetPanelText(TextHeaderPath, DefeatText, DefeatColor);
            if (worldWar)
            {
                Store.SetInt(PersistentKeys.WWVictory, 0);
            }
        }

        SetPanelText(TextCountryLeftPath, CountryText(LeftFlag, isEnemy: false));
        SetPanelText(TextCountryRightPath, CountryText(RightFlag, isEnemy: true));

        var earned = 0;
        foreach (var (category, _, exp) in CountedCategories)
        {
            earned += exp * PlayerKills(category);
        }

        var earnedText = earned.ToString(CultureInfo.InvariantCulture);
        SetPanelText(EarnedExpTextValPath, earnedText);
        SetPanelText(DoubleExpInfoPath, "+" + earnedText + " EXP");
        SetPanelText(TextTimePath, TimeText(elapsedTime));

        TotalExp = earned;
        SetExpTexts();
    }

    /// <summary>Stores "NewItem" = 1 when opening mission <paramref name="missionNo"/> brings a new troop type.</summary>
    public void SetNewItem(int missionNo)
    {
        if (NewItemMissions.Contains(missionNo))
        {
            Store.SetInt(PersistentKeys.NewItem, 1);
        }
    }

    /// <summary>
    /// The experience part of the panel as it stands before the claim: the stored rank and progress, and the
    /// battle's experience. A battle that earned nothing tells the bar to offer only its continue button.
    /// </summary>
    public void SetExpTexts()
    {
        float max = GameSettings.GetMaxExp();
        float exp = Store.GetInt(PersistentKeys.PlayerExp);
        var rank = Store.GetInt(PersistentKeys.PlayerRank);
        if (ExpBar.IsAlive())
        {
            ExpBar.FillAmount = max > 0f ? exp / max : 0f;
        }

        SetGameOverText(RankText, GameSettings.RankText(rank));
        SetGameOverText(EarnedExpTextVal, GameSettings.ExpNumber(TotalExp));
        SetGameOverText(ExpBarText, GameSettings.ExpBarText(exp, max));
        if (RankImage.IsAlive())
        {
            RankImage.Sprite = Host.Resources.LoadSprite(GameSettings.RankPicturePath(rank));
        }

        if (TotalExp == 0f)
        {
            LevelBarObject.OrNone()?.Send(nameof(ExpBarScript.ZeroPoint), required: false);
        }
    }

    // The counters are filled from the kill lists once, here; a second run would count twice.
    private void CountKills()
    {
        foreach (var name in destroyedUnitsLeft)
        {
            switch (UnitCatalogue.CategoryOfObjectName(name))
            {
                case KillCategory.Soldier: destoyedSoldierLeft++; break;
                case KillCategory.Vehicle: destoyedVehiclesLeft++; break;
                case KillCategory.LightArmoured: destoyedLightArmoredLeft++; break;
                case KillCategory.HeavyArmoured: destoyedHeavyArmoredLeft++; break;
                case KillCategory.Aircraft: destoyedAircraftsLeft++; break;
                case KillCategory.Ballistics: destoyedBallisticsLeft++; break;
                default: break;
            }
        }

        foreach (var name in destroyedUnitsRight)
        {
            switch (UnitCatalogue.CategoryOfObjectName(name))
            {
                case KillCategory.Soldier: destoyedSoldierRight++; break;
                case KillCategory.Vehicle: destoyedVehiclesRight++; break;
                case KillCategory.LightArmoured: destoyedLightArmoredRight++; break;
                case KillCategory.HeavyArmoured: destoyedHeavyArmoredRight++; break;
                case KillCategory.Aircraft: destoyedAircraftsRight++; break;
                case KillCategory.Ballistics: destoyedBallisticsRight++; break;
                default: break;
            }
        }
    }

    private void SetFlagImage(SceneObject? target, string flag)
    {
        if (target?.GetComponent<Image>() is { } image)
        {
            image.Sprite = Host.Resources.LoadSprite(FlagPictureFolder + flag);
        }
    }

    // A missing panel text skips its step: the result must show whatever of the panel exists.
    private void SetPanelText(string path, string value, Color? color = null)
    {
        if (Host.FindByPath(path, includeInactive: true)?.GetComponent<Text>() is not { } text)
        {
            Log.Warning($"Game over: no text at \"{path}\".");
            return;
        }

        text.Value = value;
        if (color is { } c)
        {
            text.Color = c;
        }
    }

    private static void SetGameOverText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }
}
