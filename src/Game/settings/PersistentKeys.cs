using System.Collections.ObjectModel;

namespace Tervalor.Game;

/// <summary>The two kinds of value a persistent key holds.</summary>
public enum KeyType
{
    Int,
    String,
}

/// <summary>Which part of the game a key belongs to.</summary>
public enum KeyGroup
{
    Progress,
    Settings,
    WorldWar,
    Remote,
}

/// <summary>
/// One persistent key: its exact name, its type, what a read gives before any write (<see cref="Absent"/>), and
/// the first value written for it where there is one: by the start-up step (<see cref="StartUp"/>) or by the
/// remote-settings defaults (<see cref="RemoteDefault"/>). Values are <see cref="int"/> or <see cref="string"/>
/// matching <see cref="Type"/>.
/// </summary>
public sealed record PersistentKey(string Name, KeyType Type, KeyGroup Group, object Absent, object? StartUp = null, object? RemoteDefault = null);

/// <summary>
/// Every key the game keeps in the persistent store, spelled exactly as stored (names are case-sensitive;
/// "wwFlagVisibleMinuate" and "wwFlagActiveMinuate" are spelled that way on purpose, since saved games use them).
/// Write <c>PersistentKeys.PlayerRank</c>, never the text, so a typo breaks the build.
/// </summary>
public static class PersistentKeys
{
    // Profile and progress
    public const string PlayerName = "PlayerName";
    public const string PlayerFlag = "PlayerFlag";
    public const string PlayerRank = "PlayerRank";
    public const string PlayerExp = "PlayerExp";
    public const string LastLevel = "LastLevel";
    public const string ActiveLevel = "ActiveLevel";
    public const string MissionNo = "MissionNo";
    public const string GroundNo = "GroundNo";
    public const string TutorialStep = "TutorialStep";
    public const string NewItem = "NewItem";

    // Settings and navigation
    public const string SoundOff = "SoundOff";
    public const string MusicOff = "MusicOff";
    public const string CameraOff = "CameraOff";

    /// <summary>1: heavy blasts do not shake the battle camera (absent or 0: they do).</summary>
    public const string CameraShakeOff = "CameraShakeOff";
    public const string VersionNo = "VersionNo";
    public const string RestartClicked = "RestartClicked";
    public const string LastScene = "LastScene";
    public const string Rated = "Rated";

    // World-war hand-over
    public const string IsWorldWar = "IsWorldWar";
    public const string EnemyName = "EnemyName";
    public const string EnemyFlag = "EnemyFlag";
    public const string AttackedFlagId = "AttackedFlagId";
    public const string WWVictory = "WWVictory";
    public const string SelectedOwnerName = "SelectedOwnerName";
    public const string SelectedOwnerData = "SelectedOwnerData";
    public const string SelectedFlagPosition = "SelectedFlagPosition";
    public const string SelectedFlagCountry = "SelectedFlagCountry";
    public const string SelectedCreateDate = "SelectedCreateDate";
    public const string CurrentAirTime = "CurrentAirTime";

    // Remote settings
    public const string interstitialLevelCount = "interstitialLevelCount";
    public const string showInterstitialOnRestart = "showInterstitialOnRestart";
    public const string DoubleButtonType = "DoubleButtonType";
    public const string forceInternet = "forceInternet";
    public const string InternetConnected = "InternetConnected";
    public const string disableWorldMap = "disableWorldMap";
    public const string wwFlagVisibleMinuate = "wwFlagVisibleMinuate";
    public const string wwFlagActiveMinuate = "wwFlagActiveMinuate";
    public const string wwAirButtonTimeSec = "wwAirButtonTimeSec";
    public const string blockBadWord = "blockBadWord";
    public const string useAttribution = "useAttribution";

    /// <summary>The flag value of "PlayerFlag" while no country is chosen.</summary>
    public const string EmptyFlag = "EmptyFlag";

    /// <summary>Number of loadout slots ("Slot1" … "Slot10").</summary>
    public const int SlotCount = 10;

    private static readonly string[] SlotNames = Enumerable.Range(1, SlotCount).Select(i => "Slot" + i).ToArray();

    /// <summary>"Slot1" … "Slot10".</summary>
    public static IReadOnlyList<string> Slots { get; } = new ReadOnlyCollection<string>(SlotNames);

    /// <summary>The loadout key of slot <paramref name="slot"/> (1 … 10).</summary>
    public static string Slot(int slot) =>
        slot is >= 1 and <= SlotCount
            ? SlotNames[slot - 1]
            : throw new ArgumentOutOfRangeException(nameof(slot), slot, "Slots are numbered 1 to 10.");

    /// <summary>The whole catalogue: the named keys, the ten slot keys and one "taken" key per unit type.</summary>
    public static IReadOnlyList<PersistentKey> All { get; } = Build();

    private static readonly Dictionary<string, PersistentKey> ByName =
        All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The catalogue entry of an exact key name, or null.</summary>
    public static PersistentKey? Find(string name) =>
        name != null && ByName.TryGetValue(name, out var key) ? key : null;

    private static ReadOnlyCollection<PersistentKey> Build()
    {
        static PersistentKey I(string name, KeyGroup group, int? startUp = null, int? remote = null) =>
            new(name, KeyType.Int, group, 0, startUp, remote);
        static PersistentKey S(string name, KeyGroup group, string? startUp = null, string? remote = null) =>
            new(name, KeyType.String, group, "", startUp, remote);

        var keys = new List<PersistentKey>
        {
            S(PlayerName, KeyGroup.Progress),
            S(PlayerFlag, KeyGroup.Progress, startUp: EmptyFlag),
            I(PlayerRank, KeyGroup.Progress, startUp: 1),
            I(PlayerExp, KeyGroup.Progress),
            I(LastLevel, KeyGroup.Progress, startUp: 1),
            I(ActiveLevel, KeyGroup.Progress, startUp: 1),
            I(MissionNo, KeyGroup.Progress),
            I(GroundNo, KeyGroup.Progress),
            I(TutorialStep, KeyGroup.Progress),
            I(NewItem, KeyGroup.Progress),
        };
        keys.AddRange(UnitCatalogue.Identifiers.Select(id => I(id, KeyGroup.Progress)));
        keys.AddRange(SlotNames.Select(s => S(s, KeyGroup.Progress)));
        keys.AddRange(
        [
            I(SoundOff, KeyGroup.Settings, startUp: 0),
            I(MusicOff, KeyGroup.Settings),
            I(CameraOff, KeyGroup.Settings),
            I(CameraShakeOff, KeyGroup.Settings),
            // Start-up writes the application's version here; there is no fixed value to list.
            S(VersionNo, KeyGroup.Settings),
            I(RestartClicked, KeyGroup.Settings),
            S(LastScene, KeyGroup.Settings),
            I(Rated, KeyGroup.Settings),

            I(IsWorldWar, KeyGroup.WorldWar),
            S(EnemyName, KeyGroup.WorldWar),
            S(EnemyFlag, KeyGroup.WorldWar),
            S(AttackedFlagId, KeyGroup.WorldWar),
            I(WWVictory, KeyGroup.WorldWar),
            S(SelectedOwnerName, KeyGroup.WorldWar),
            S(SelectedOwnerData, KeyGroup.WorldWar),
            S(SelectedFlagPosition, KeyGroup.WorldWar),
            S(SelectedFlagCountry, KeyGroup.WorldWar),
            S(SelectedCreateDate, KeyGroup.WorldWar),
            S(CurrentAirTime, KeyGroup.WorldWar),

            I(interstitialLevelCount, KeyGroup.Remote, remote: 0),
            I(showInterstitialOnRestart, KeyGroup.Remote, remote: 0),
            S(DoubleButtonType, KeyGroup.Remote, remote: "Type1"),
            I(forceInternet, KeyGroup.Remote, remote: 1),
            // Written by the start-up connection check, not by the defaults.
            I(InternetConnected, KeyGroup.Remote),
            I(disableWorldMap, KeyGroup.Remote, remote: 0),
            I(wwFlagVisibleMinuate, KeyGroup.Remote, remote: 0),
            I(wwFlagActiveMinuate, KeyGroup.Remote, remote: 0),
            I(wwAirButtonTimeSec, KeyGroup.Remote, remote: 0),
            S(blockBadWord, KeyGroup.Remote, remote: ""),
            I(useAttribution, KeyGroup.Remote, remote: 0),
        ]);
        return keys.AsReadOnly();
    }
}
