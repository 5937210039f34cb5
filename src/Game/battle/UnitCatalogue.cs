using System.Collections.ObjectModel;
using System.Globalization;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>What pressing a slot of a family does.</summary>
public enum SlotPress
{
    /// <summary>The unit is created at once.</summary>
    CreateAtOnce,

    /// <summary>The aiming marker opens; firing at it creates the unit.</summary>
    AimFirst,
}

/// <summary>How the game-over tally counts a family's kills.</summary>
public enum KillCategory
{
    NotCounted,
    Soldier,
    Vehicle,
    LightArmoured,
    HeavyArmoured,
    Aircraft,
    Ballistics,
}

/// <summary>
/// One unit family: fixed data shared by its types. Paths of type N are made from the folder and stems:
/// template <c>TemplateFolder + TemplateStem + N</c>, picture <c>PictureStem + N + "b"</c>.
/// </summary>
public sealed record UnitFamily(
    string Word,
    int Code,
    string TemplateFolder,
    string EnemyTemplateFolder,
    string PictureStem,
    SlotPress Press,
    string CreateOperation,
    int AimCodeOffset,
    KillCategory KillCategory,
    IReadOnlyList<float> Cooldowns)
{
    /// <summary>Number of types, Type1 … TypeN.</summary>
    public int TypeCount => Cooldowns.Count;

    /// <summary>Template name stem: the family word in lower case and "_type" ("tank_type").</summary>
    public string TemplateStem => Word.ToLowerInvariant() + "_type";
}

/// <summary>
/// One unit type: what a loadout slot holds. <see cref="AimCode"/> is the marker's code for families that aim
/// first, and 0 for the others (their slot creates at once).
/// </summary>
public sealed record UnitType(
    string Identifier,
    UnitFamily Family,
    int Number,
    string UnitCode,
    string TemplateName,
    string TemplatePath,
    string EnemyTemplatePath,
    string PicturePath,
    float Cooldown,
    int AimCode)
{
    /// <summary>What the slot button does: the creation operation and its argument (type number or aim code).</summary>
    public SlotBinding Binding => Family.Press == SlotPress.AimFirst
        ? new SlotBinding(Family.CreateOperation, AimCode)
        : new SlotBinding(Family.CreateOperation, Number);
}

/// <summary>A slot button's click: call <see cref="Operation"/> on the spawner with <see cref="Argument"/>.</summary>
public readonly record struct SlotBinding(string Operation, int Argument);

/// <summary>
/// The 42 unit types in nine families: identifiers, codes, template and picture paths, slot operations and
/// cooldowns. Readonly data, usable without a scene. Identifiers compare exactly ("soldier_type1" names no type).
/// </summary>
public static class UnitCatalogue
{
    /// <summary>The spawner's creation operations bound to slot buttons.</summary>
    public const string CreateSoldier = nameof(CreateManagerScript.CreateSoldier);
    public const string CreateVehicle = nameof(CreateManagerScript.CreateVehicle);
    public const string CreatePanzer = nameof(CreateManagerScript.CreatePanzer);
    public const string CreateTank = nameof(CreateManagerScript.CreateTank);
    public const string CreateHelicopter = nameof(CreateManagerScript.CreateHelicopter);
    public const string CreateTarget = nameof(CreateManagerScript.CreateTarget);

    /// <summary>The picture of an empty slot, or of a text that names no type.</summary>
    public const string EmptyPicturePath = "SquareImages/SqEmpty";

    /// <summary>The sprite name of <see cref="EmptyPicturePath"/>.</summary>
    public const string EmptyPictureName = "SqEmpty";

    /// <summary>Tint (hex without "#") of the slot picture of a text that names no type.</summary>
    public const string UnknownSlotTint = "989898";

    /// <summary>The enemy spells the aircraft folder this way; resources must answer both spellings.</summary>
    public const string AircraftFolder = "Prefabs/Supports/Aircrafts/";
    public const string EnemyAircraftFolder = "Prefabs/Supports/AirCrafts/";

    private static readonly float[] SupportCooldowns = [26, 28, 30, 32, 34];

    public static UnitFamily Soldier { get; } = new("Soldier", 1, "Prefabs/Supports/Soldiers/", "Prefabs/Supports/Soldiers/",
        "SquareImages/SqSoldiers/Square_type", SlotPress.CreateAtOnce, CreateSoldier, 0, KillCategory.Soldier,
        Cooldowns(2, 2, 7, 5, 7, 10));

    public static UnitFamily Vehicle { get; } = new("Vehicle", 2, "Prefabs/Supports/Vehicles/", "Prefabs/Supports/Vehicles/",
        "SquareImages/SqVehicles/SqVehicle_type", SlotPress.CreateAtOnce, CreateVehicle, 0, KillCategory.Vehicle,
        Cooldowns(15, 16, 17, 18, 19));

    public static UnitFamily Cannon { get; } = new("Cannon", 3, "Prefabs/Supports/Cannons/", "Prefabs/Supports/Cannons/",
        "SquareImages/SqCannons/SqCannon_type", SlotPress.AimFirst, CreateTarget, 0, KillCategory.NotCounted,
        Cooldowns(SupportCooldowns));

    public static UnitFamily Panzer { get; } = new("Panzer", 4, "Prefabs/Supports/Panzers/", "Prefabs/Supports/Panzers/",
        "SquareImages/SqPanzers/SqPanzer_type", SlotPress.CreateAtOnce, CreatePanzer, 0, KillCategory.LightArmoured,
        Cooldowns(SupportCooldowns));

    public static UnitFamily Tank { get; } = new("Tank", 5, "Prefabs/Supports/Tanks/", "Prefabs/Supports/Tanks/",
        "SquareImages/SqTanks/SqTank_type", SlotPress.CreateAtOnce, CreateTank, 0, KillCategory.HeavyArmoured,
        Cooldowns(SupportCooldowns));

    public static UnitFamily Helicopter { get; } = new("Helicopter", 6, "Prefabs/Supports/Helicopters/", "Prefabs/Supports/Helicopters/",
        "SquareImages/SqHelicopters/SqHelicopter_type", SlotPress.CreateAtOnce, CreateHelicopter, 16, KillCategory.Aircraft,
        Cooldowns(SupportCooldowns));

    public static UnitFamily Aircraft { get; } = new("Aircraft", 7, AircraftFolder, EnemyAircraftFolder,
        "SquareImages/SqAircrafts/SqAircraft_type", SlotPress.AimFirst, CreateTarget, 6, KillCategory.Aircraft,
        Cooldowns(SupportCooldowns));

    public static UnitFamily Ballistics { get; } = new("Ballistics", 8, "Prefabs/Supports/Ballistics/", "Prefabs/Supports/Ballistics/",
        "SquareImages/SqBallistics/SqBallistics_type", SlotPress.AimFirst, CreateTarget, 11, KillCategory.Ballistics,
        Cooldowns(SupportCooldowns));

    public static UnitFamily Drone { get; } = new("Drone", 9, "Prefabs/Supports/Drones/", "Prefabs/Supports/Drones/",
        "SquareImages/SqDrones/SqDrone_type", SlotPress.AimFirst, CreateTarget, 5, KillCategory.NotCounted,
        Cooldowns(26));

    /// <summary>The nine families by code order (index = code − 1).</summary>
    public static IReadOnlyList<UnitFamily> Families { get; } = new ReadOnlyCollection<UnitFamily>(
        [Soldier, Vehicle, Cannon, Panzer, Tank, Helicopter, Aircraft, Ballistics, Drone]);

    /// <summary>All 42 types, family by family, Type1 first.</summary>
    public static IReadOnlyList<UnitType> All { get; } = new ReadOnlyCollection<UnitType>(
        Families.SelectMany(f => Enumerable.Range(1, f.TypeCount).Select(n => Make(f, n))).ToArray());

    /// <summary>The 42 identifiers in catalogue order.</summary>
    public static IReadOnlyList<string> Identifiers { get; } = new ReadOnlyCollection<string>(
        All.Select(t => t.Identifier).ToArray());

    private static readonly Dictionary<string, UnitType> ByIdentifier = All.ToDictionary(t => t.Identifier, StringComparer.Ordinal);
    private static readonly Dictionary<string, UnitType> ByUnitCode = All.ToDictionary(t => t.UnitCode, StringComparer.Ordinal);
    private static readonly Dictionary<string, UnitFamily> ByFamilyWord =
        Families.ToDictionary(f => f.Word.ToLowerInvariant(), StringComparer.Ordinal);

    /// <summary>Aim codes 1 … 21 to their type (helicopters 17 … 21 are understood, though no slot sends them).</summary>
    private static readonly Dictionary<int, UnitType> ByAimCode = BuildAimCodes();

    private static IReadOnlyList<float> Cooldowns(params float[] seconds) => Array.AsReadOnly(seconds);

    private static UnitType Make(UnitFamily f, int n)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        var template = f.TemplateStem + number;
        var aim = f.Press == SlotPress.AimFirst ? f.AimCodeOffset + n : 0;
        return new UnitType(
            Identifier: f.Word + "_Type" + number,
            Family: f,
            Number: n,
            UnitCode: f.Code.ToString(CultureInfo.InvariantCulture) + "-" + number,
            TemplateName: template,
            TemplatePath: f.TemplateFolder + template,
            EnemyTemplatePath: f.EnemyTemplateFolder + template,
            PicturePath: f.PictureStem + number + "b",
            Cooldown: f.Cooldowns[n - 1],
            AimCode: aim);
    }

    private static Dictionary<int, UnitType> BuildAimCodes()
    {
        var map = new Dictionary<int, UnitType>();
        foreach (var t in All)
        {
            if (t.AimCode > 0)
            {
                map.Add(t.AimCode, t);
            }
            else if (t.Family == Helicopter)
            {
                map.Add(Helicopter.AimCodeOffset + t.Number, t);
            }
        }

        return map;
    }

    /// <summary>The type an identifier names exactly, or null (empty text, wrong case, unknown).</summary>
    public static UnitType? Find(string? identifier) =>
        identifier != null && ByIdentifier.TryGetValue(identifier, out var t) ? t : null;

    public static bool TryGet(string? identifier, out UnitType type)
    {
        type = Find(identifier)!;
        return type != null;
    }

    /// <summary>Lets the enemy's folder spelling reach the aircraft templates registered under the player's.</summary>
    public static void AddFolderAliases(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddAlias(EnemyAircraftFolder, AircraftFolder);
    }

    /// <summary>The type of a unit code ("5-2"), or null.</summary>
    public static UnitType? FromUnitCode(string? unitCode) =>
        unitCode != null && ByUnitCode.TryGetValue(unitCode, out var t) ? t : null;

    /// <summary>The type an aiming-marker code creates (1 … 21), or null.</summary>
    public static UnitType? FromAimCode(int aimCode) => ByAimCode.TryGetValue(aimCode, out var t) ? t : null;

    /// <summary>The family of a unit's object name by the part before the first "_" ("tank_type3(Clone)" is a tank),
    /// or null for names of no family.</summary>
    public static UnitFamily? FamilyOfObjectName(string? objectName)
    {
        if (string.IsNullOrEmpty(objectName))
        {
            return null;
        }

        var cut = objectName.IndexOf('_', StringComparison.Ordinal);
        var word = cut < 0 ? objectName : objectName[..cut];
        return ByFamilyWord.TryGetValue(word, out var f) ? f : null;
    }

    /// <summary>The slot picture's resource path; <see cref="EmptyPicturePath"/> for anything that names no type.</summary>
    public static string PicturePathOf(string? identifier) => Find(identifier)?.PicturePath ?? EmptyPicturePath;

    /// <summary>What a slot holding <paramref name="identifier"/> does when pressed; null: nothing (and the slot
    /// picture is tinted <see cref="UnknownSlotTint"/>).</summary>
    public static SlotBinding? BindingOf(string? identifier) => Find(identifier)?.Binding;

    /// <summary>The cooldown of a type in seconds of game time; 0 for a text that names no type.</summary>
    public static float CooldownOf(string? identifier) => Find(identifier)?.Cooldown ?? 0f;
}
