using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The end of the battle: the kill counts by category, the result panel, the experience earned, the next mission
/// opened after a victory on the highest open one, and the world-war result left for the world map.
/// </summary>
public partial class GameManager
{
    public const string PanelGameOverName = ResultPanel.PanelName;
    public const string DetailValuesPath = ResultPanel.DetailValuesPath;
    public const string TextHeaderPath = ResultPanel.TextHeaderPath;
    public const string TextTimePath = ResultPanel.TextTimePath;
    public const string EarnedExpTextValPath = ResultPanel.EarnedExpTextValPath;
    public const string TextCountryLeftPath = ResultPanel.TextCountryLeftPath;
    public const string TextCountryRightPath = ResultPanel.TextCountryRightPath;
    public const string DoubleExpInfoPath = ResultPanel.DoubleExpInfoPath;
    public const string TextGroupsName = ResultPanel.TextGroupsName;
    public const string ImgCountryLeftName = ResultPanel.ImgCountryLeftName;
    public const string ImgCountryRightName = ResultPanel.ImgCountryRightName;
    public const string VictoryText = ResultPanel.VictoryText;
    public const string DefeatText = ResultPanel.DefeatText;
    public const string EmptyFlag = ResultPanel.EmptyFlag;
    public const string EnemyCountryText = ResultPanel.EnemyCountryText;

    /// <summary>The result panel's texts, for the scene lint.</summary>
    public static readonly IReadOnlyList<SceneLookup> ResultTexts = ResultPanel.Texts;

    public static readonly SceneLookup PlayerRankImage = SceneLookup.ByTag(Tags.ImagePlayerRank).Optional("the rank picture belongs to the menus");

    /// <summary>"LastLevel" once every mission has been won.</summary>
    public const int AllMissionsWon = 101;

    public static readonly Color VictoryColor = ResultPanel.VictoryColor;
    public static readonly Color DefeatColor = ResultPanel.DefeatColor;

    /// <summary>The counted categories in the panel's order: the name of their panel texts (before "Left" or
    /// "Right") and the experience per kill.</summary>
    public static IReadOnlyList<(KillCategory Category, string PanelName, int Exp)> CountedCategories => ResultPanel.CountedCategories;

    /// <summary>Missions whose opening brings a new troop type to the shop.</summary>
    public static readonly IReadOnlySet<int> NewItemMissions = new HashSet<int>
    {
        5, 8, 10, 11, 14, 16, 18, 21, 24, 26, 28, 31, 34, 37, 39, 41, 44, 47, 50, 52, 54, 57, 60, 63, 65, 67, 70,
        73, 76, 78, 80, 83, 86, 89, 91, 94, 96, 99, 100,
    };

    // Also guards a scene without a panel, where the panel check alone would let every call through.
    private bool resultShown;

    /// <summary>Experience for one kill of the category.</summary>
    public static int ExpPerKill(KillCategory category) => ResultPanel.ExpPerKill(category);

    /// <summary>The battle time as minutes and two-digit seconds, both rounded down (75.9 s reads 1:15).</summary>
    public static string TimeText(float seconds) => ResultPanel.TimeText(seconds);

    /// <summary>A country's name for the panel: upper case, spaces for "_"; the mission enemy's empty flag reads
    /// "ENEMY" when asked.</summary>
    public static string CountryText(string? flag, bool isEnemy) => ResultPanel.CountryText(flag, isEnemy);

    /// <summary>The battle's result panel.</summary>
    public ResultPanel Result => resultPanel ??= new ResultPanel(Host, () => panelGameOver.OrNone());

    private ResultPanel? resultPanel;

    /// <summary>The player's kill counter of a category (filled at the result).</summary>
    public int PlayerKills(KillCategory category) => Kills.PlayerCount(category);

    /// <summary>The enemy's kill counter of a category (filled at the result).</summary>
    public int EnemyKills(KillCategory category) => Kills.EnemyCount(category);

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
        // The result comes at normal speed, and the battle's time and counts stop in the frame that decided it.
        ResetGameSpeed();
        MainAudio.Find(Host)?.Send(nameof(IMusicFade.FadeIn));

        Slots.OrNone()?.SetActive(false);
        // An open aiming marker and its fire button would otherwise stay over the result.
        CreateManagerScript.instance.OrNone()?.HideTarget();
        panelGameOver.OrNone()?.SetActive(true);
        ImgBgDark.OrNone()?.SetActive(true);
        PlayerRankImage.Find(Host)?.SetActive(false);

        Kills.Count();
        var worldWar = Store.GetInt(PersistentKeys.IsWorldWar) == 1;
        if (isVictory)
        {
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
        else if (worldWar)
        {
            Store.SetInt(PersistentKeys.WWVictory, 0);
        }

        var sheet = ResultPanel.Sheet(isVictory,
            [.. CountedCategories.Select(c => PlayerKills(c.Category))],
            [.. CountedCategories.Select(c => EnemyKills(c.Category))],
            LeftFlag, RightFlag, elapsedTime);
        Result.Show(sheet);
        TotalExp = sheet.Experience;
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

    private static void SetGameOverText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }
}
