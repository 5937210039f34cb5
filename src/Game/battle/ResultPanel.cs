using System.Collections.ObjectModel;
using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>Everything the result panel shows for one battle's end, as texts and picture names.</summary>
public sealed record ResultSheet(
    string Header,
    Color HeaderColor,
    string Time,
    string CountryLeft,
    string CountryRight,
    string FlagLeft,
    string FlagRight,
    IReadOnlyList<string> KillsLeft,
    IReadOnlyList<string> KillsRight,
    int Experience,
    string EarnedExp,
    string DoubleExpInfo);

/// <summary>
/// The battle's result panel, owned by the battle manager: <see cref="Sheet"/> works out what it shows from the
/// outcome alone (no scene needed), <see cref="Show"/> writes that into the panel's texts and flag pictures, found
/// by their fixed paths. A missing text is a warning and the rest still shows.
/// </summary>
public sealed class ResultPanel
{
    public const string PanelName = "PanelGameOver";
    public const string DetailValuesPath = PanelName + "/TextDetails/DetailValues/";
    public const string TextHeaderPath = PanelName + "/TextHeader";
    public const string TextTimePath = PanelName + "/TextTime";
    public const string EarnedExpTextValPath = PanelName + "/TextDetails/EarnedExpText/EarnedExpTextVal";
    public const string TextCountryLeftPath = PanelName + "/TextDetails/TextCountryLeft";
    public const string TextCountryRightPath = PanelName + "/TextDetails/TextCountryRight";
    public const string DoubleExpInfoPath = PanelName + "/ButtonDoubleExp/TextInfo";
    public const string TextGroupsName = "TextGroups";
    public const string ImgCountryLeftName = "ImgCountryLeft";
    public const string ImgCountryRightName = "ImgCountryRight";
    public const string VictoryText = "VICTORY";
    public const string DefeatText = "DEFEAT";
    public const string EmptyFlag = "EmptyFlag";
    public const string EnemyCountryText = "ENEMY";
    public const string PlayerCountryText = "YOU";
    public const string FlagPictureFolder = GameManager.FlagPictureFolder;

    public static readonly Color VictoryColor = new(0f, 1f, 0f, 1f);
    public static readonly Color DefeatColor = new(1f, 0f, 0f, 1f);

    /// <summary>The counted categories in the panel's order: the name of their texts (before "Left" or "Right")
    /// and the experience per kill.</summary>
    public static IReadOnlyList<(KillCategory Category, string PanelName, int Exp)> CountedCategories { get; } =
        new ReadOnlyCollection<(KillCategory, string, int)>(
        [
            (KillCategory.Soldier, "Soldiers", 100),
            (KillCategory.Vehicle, "Vehicles", 250),
            (KillCategory.LightArmoured, "LightArmored", 350),
            (KillCategory.HeavyArmoured, "HeavyArmored", 500),
            (KillCategory.Aircraft, "Aircrafts", 0),
            (KillCategory.Ballistics, "Ballistics", 900),
        ]);

    /// <summary>Every text the panel fills, for the scene lint: the twelve counters, then the header, the time,
    /// the earned experience, both countries and the double-experience button's line.</summary>
    public static IReadOnlyList<SceneLookup> Texts { get; } = new ReadOnlyCollection<SceneLookup>(
    [
        .. CountedCategories.Select(c => SceneLookup.ByPath(DetailValuesPath + c.PanelName + "Left")),
        .. CountedCategories.Select(c => SceneLookup.ByPath(DetailValuesPath + c.PanelName + "Right")),
        SceneLookup.ByPath(TextHeaderPath),
        SceneLookup.ByPath(TextTimePath),
        SceneLookup.ByPath(EarnedExpTextValPath),
        SceneLookup.ByPath(TextCountryLeftPath),
        SceneLookup.ByPath(TextCountryRightPath),
        SceneLookup.ByPath(DoubleExpInfoPath),
    ]);

    private readonly Host host;
    private readonly Func<SceneObject?> panel;

    /// <param name="panel">The panel object (the manager's <c>panelGameOver</c>), whose "TextGroups" holds the
    /// two flag pictures.</param>
    public ResultPanel(Host host, Func<SceneObject?> panel)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(panel);
        this.host = host;
        this.panel = panel;
    }

    // ---- what the panel shows ----

    /// <summary>The panel for a battle that ended in <paramref name="isVictory"/>, with each side's kills in the
    /// order of <see cref="CountedCategories"/>, the two flags and the battle time.</summary>
    public static ResultSheet Sheet(bool isVictory, IReadOnlyList<int> playerKills, IReadOnlyList<int> enemyKills,
        string? leftFlag, string? rightFlag, float elapsedSeconds)
    {
        ArgumentNullException.ThrowIfNull(playerKills);
        ArgumentNullException.ThrowIfNull(enemyKills);
        var experience = Experience(playerKills);
        var earned = experience.ToString(CultureInfo.InvariantCulture);
        return new ResultSheet(
            isVictory ? VictoryText : DefeatText,
            isVictory ? VictoryColor : DefeatColor,
            TimeText(elapsedSeconds),
            CountryText(leftFlag, isEnemy: false),
            CountryText(rightFlag, isEnemy: true),
            leftFlag ?? "",
            rightFlag ?? "",
            [.. Counts(playerKills)],
            [.. Counts(enemyKills)],
            experience,
            earned,
            "+" + earned + " EXP");
    }

    /// <summary>Experience for the player's kills: 100 a soldier, 250 a vehicle, 350 a panzer, 500 a tank, nothing
    /// for aircraft, 900 a missile launcher.</summary>
    public static int Experience(IReadOnlyList<int> playerKills)
    {
        ArgumentNullException.ThrowIfNull(playerKills);
        var total = 0;
        for (var i = 0; i < CountedCategories.Count && i < playerKills.Count; i++)
        {
            total += CountedCategories[i].Exp * playerKills[i];
        }

        return total;
    }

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

    /// <summary>A country's name for the panel: upper case, spaces for "_". A side without a country (the empty
    /// flag, the world map's picture for empty ground, or none stored) reads as its role: "ENEMY", or "YOU" for a player who has not chosen one yet.</summary>
    public static string CountryText(string? flag, bool isEnemy)
    {
        var text = (flag ?? "").ToUpperInvariant().Replace('_', ' ');
        if (text.Length > 0 && text != EmptyFlag.ToUpperInvariant() && text != FollowCenterObject.NoFlag.ToUpperInvariant())
        {
            return text;
        }

        return isEnemy ? EnemyCountryText : PlayerCountryText;
    }

    private static IEnumerable<string> Counts(IReadOnlyList<int> kills)
    {
        for (var i = 0; i < CountedCategories.Count; i++)
        {
            yield return (i < kills.Count ? kills[i] : 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- writing it ----

    /// <summary>Writes <paramref name="sheet"/> into the panel.</summary>
    public void Show(ResultSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        for (var i = 0; i < CountedCategories.Count; i++)
        {
            var name = CountedCategories[i].PanelName;
            SetText(DetailValuesPath + name + "Left", sheet.KillsLeft[i]);
            SetText(DetailValuesPath + name + "Right", sheet.KillsRight[i]);
        }

        var flags = panel()?.FindChild(TextGroupsName);
        SetFlag(flags?.FindChild(ImgCountryLeftName), sheet.FlagLeft);
        SetFlag(flags?.FindChild(ImgCountryRightName), sheet.FlagRight);
        SetText(TextHeaderPath, sheet.Header, sheet.HeaderColor);
        SetText(TextCountryLeftPath, sheet.CountryLeft);
        SetText(TextCountryRightPath, sheet.CountryRight);
        SetText(EarnedExpTextValPath, sheet.EarnedExp);
        SetText(DoubleExpInfoPath, sheet.DoubleExpInfo);
        SetText(TextTimePath, sheet.Time);
    }

    private void SetFlag(SceneObject? target, string flag)
    {
        if (target?.GetComponent<Image>() is { } image)
        {
            image.Sprite = host.Resources.LoadSprite(FlagPictureFolder + flag);
        }
    }

    // A missing panel text skips its step: the result must show whatever of the panel exists.
    private void SetText(string path, string value, Color? color = null)
    {
        if (host.FindByPath(path, includeInactive: true)?.GetComponent<Text>() is not { } text)
        {
            host.Log.Warning($"Game over: no text at \"{path}\".");
            return;
        }

        text.Value = value;
        if (color is { } c)
        {
            text.Color = c;
        }
    }
}
