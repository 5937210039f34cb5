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
/// One unit family: fixed data shared by its types, and how its units are created (<see cref="Spawn"/>). Paths of
/// type N are made from the folder and stems: template <c>TemplateFolder + TemplateStem + N</c>, picture
/// <c>PictureStem + N + "b"</c>.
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
    int TypeCount,
    CooldownRule Cooldown,
    FamilySpawn Spawn)
{
    /// <summary>Slot cooldowns of Type1 … TypeN in seconds.</summary>
    public IReadOnlyList<float> Cooldowns { get; } =
        Array.AsReadOnly(Enumerable.Range(1, TypeCount).Select(n => Cooldown.Of(n) ?? 0f).ToArray());

    /// <summary>Template name stem: the family word in lower case and "_type" ("tank_type").</summary>
    public string TemplateStem => Word.ToLowerInvariant() + "_type";

    /// <summary>The template name of a template type ("tank_type3").</summary>
    public string TemplateName(int templateType) => TemplateStem + templateType.ToString(CultureInfo.InvariantCulture);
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
/// The 42 unit types in nine families: identifiers, codes, template and picture paths, slot operations, cooldowns,
/// kill categories and how each family is created for either side (<see cref="FamilySpawn"/>, read by
/// <see cref="CreateManagerScript.Spawn"/>). Readonly data, usable without a scene. Identifiers compare exactly
/// ("soldier_type1" names no type).
/// <para>A new family is a row here (with its spawn rule), its template builder in <see cref="UnitTemplates"/>,
/// its behaviour component, and the spawner's and the enemy's one-line operations that its slot and its timed
/// loop call by name.</para>
/// </summary>
public static class UnitCatalogue
{
    /// <summary>The picture of an empty slot, or of a text that names no type.</summary>
    public const string EmptyPicturePath = "SquareImages/SqEmpty";

    /// <summary>The sprite name of <see cref="EmptyPicturePath"/>.</summary>
    public const string EmptyPictureName = "SqEmpty";

    /// <summary>Tint (hex without "#") of the slot picture of a text that names no type.</summary>
    public const string UnknownSlotTint = "989898";

    /// <summary>The enemy spells the aircraft folder this way; resources must answer both spellings.</summary>
    public const string AircraftFolder = "Prefabs/Supports/Aircrafts/";
    public const string EnemyAircraftFolder = "Prefabs/Supports/AirCrafts/";

    // Ground machines: behind the base, on the machines' layers, with a health bar; the enemy's drive mirrored.
    private static readonly FamilySpawn GroundMachine = new()
    {
        PlayerLayer = BattleLayers.CarLeft,
        EnemyLayer = BattleLayers.CarRight,
        HealthBar = true,
        Default = new() { PlayerOffset = new(-9f, 0.8f), EnemyOffset = new(9f, 0.8f), EnemySpeed = SpeedMirror.Unit },
    };

    private static readonly CooldownRule SupportCooldown = new(24f, 2f);

    public static UnitFamily Soldier { get; } = new("Soldier", 1, "Prefabs/Supports/Soldiers/", "Prefabs/Supports/Soldiers/",
        "SquareImages/SqSoldiers/Square_type", SlotPress.CreateAtOnce, nameof(CreateManagerScript.CreateSoldier), 0,
        KillCategory.Soldier, 6, new CooldownRule(0f, 0f, [2, 2, 7, 5, 7, 10]), new FamilySpawn
        {
            Place = SpawnPlace.BehindFrontFlag,
            PlayerLayer = BattleLayers.SoldierLeft,
            EnemyLayer = BattleLayers.SoldierRight,
            HealthBar = true,
            EnemyFacing = EnemyFacing.TurnedAround,
            // Carriers drop soldiers of types up to 9; any other type is the first.
            TemplateTypes = 9,
            OtherTypesTakeFirst = true,
        });

    public static UnitFamily Vehicle { get; } = new("Vehicle", 2, "Prefabs/Supports/Vehicles/", "Prefabs/Supports/Vehicles/",
        "SquareImages/SqVehicles/SqVehicle_type", SlotPress.CreateAtOnce, nameof(CreateManagerScript.CreateVehicle), 0,
        KillCategory.Vehicle, 5, new CooldownRule(14f, 1f), GroundMachine);

    public static UnitFamily Cannon { get; } = new("Cannon", 3, "Prefabs/Supports/Cannons/", "Prefabs/Supports/Cannons/",
        "SquareImages/SqCannons/SqCannon_type", SlotPress.AimFirst, nameof(CreateManagerScript.CreateTarget), 0,
        KillCategory.NotCounted, 5, SupportCooldown, new FamilySpawn
        {
            PlayerLayer = BattleLayers.CarLeft,
            EnemyLayer = BattleLayers.CarRight,
            Default = new() { PlayerOffset = new(-15f, 0.8f), EnemyOffset = new(15f, 0.8f) },
        });

    public static UnitFamily Panzer { get; } = new("Panzer", 4, "Prefabs/Supports/Panzers/", "Prefabs/Supports/Panzers/",
        "SquareImages/SqPanzers/SqPanzer_type", SlotPress.CreateAtOnce, nameof(CreateManagerScript.CreatePanzer), 0,
        KillCategory.LightArmoured, 5, SupportCooldown, GroundMachine);

    public static UnitFamily Tank { get; } = new("Tank", 5, "Prefabs/Supports/Tanks/", "Prefabs/Supports/Tanks/",
        "SquareImages/SqTanks/SqTank_type", SlotPress.CreateAtOnce, nameof(CreateManagerScript.CreateTank), 0,
        KillCategory.HeavyArmoured, 5, SupportCooldown, GroundMachine);

    // Helicopters keep their layer ("air"); the rotor body is the first child, and the fifth type (the troop
    // carrier) flies a path of its own, so nothing of it is negated.
    public static UnitFamily Helicopter { get; } = new("Helicopter", 6, "Prefabs/Supports/Helicopters/", "Prefabs/Supports/Helicopters/",
        "SquareImages/SqHelicopters/SqHelicopter_type", SlotPress.CreateAtOnce, nameof(CreateManagerScript.CreateHelicopter), 16,
        KillCategory.Aircraft, 5, SupportCooldown, new FamilySpawn
        {
            Default = new() { PlayerOffset = new(-15f, 4.6f), EnemyOffset = new(10f, 4.6f), EnemySpeed = SpeedMirror.FirstChild },
            ByType = new Dictionary<int, TypeSpawn>
            {
                [3] = new() { PlayerOffset = new(-15f, 4.3f), EnemyOffset = new(10f, 4.3f), EnemySpeed = SpeedMirror.FirstChild },
                [4] = new() { PlayerOffset = new(-15f, 4.3f), EnemyOffset = new(10f, 4.3f), EnemySpeed = SpeedMirror.FirstChild },
                [5] = new() { PlayerOffset = new(-15.5f, 11.9f), EnemyOffset = new(15.5f, 15f) },
            },
        });

    // The heavy bombers zoom the camera out before power is asked for.
    public static UnitFamily Aircraft { get; } = new("Aircraft", 7, AircraftFolder, EnemyAircraftFolder,
        "SquareImages/SqAircrafts/SqAircraft_type", SlotPress.AimFirst, nameof(CreateManagerScript.CreateTarget), 6,
        KillCategory.Aircraft, 5, SupportCooldown, new FamilySpawn
        {
            Default = new() { PlayerOffset = new(-10f, 5.5f), EnemyOffset = new(10f, 5.5f), EnemySpeed = SpeedMirror.Unit },
            ByType = new Dictionary<int, TypeSpawn>
            {
                [4] = new() { PlayerOffset = new(-10f, 6.4f), EnemyOffset = new(10f, 6.4f), EnemySpeed = SpeedMirror.Unit, ZoomBeforePower = new(5.1f, 8.5f) },
                [5] = new() { PlayerOffset = new(-10f, 7f), EnemyOffset = new(10f, 7f), EnemySpeed = SpeedMirror.Unit, ZoomBeforePower = new(5.1f, 8.5f) },
            },
        });

    // The camera follows a launcher; the two heavy ones also zoom it, unless the player switched the camera off.
    public static UnitFamily Ballistics { get; } = new("Ballistics", 8, "Prefabs/Supports/Ballistics/", "Prefabs/Supports/Ballistics/",
        "SquareImages/SqBallistics/SqBallistics_type", SlotPress.AimFirst, nameof(CreateManagerScript.CreateTarget), 11,
        KillCategory.Ballistics, 5, SupportCooldown, new FamilySpawn
        {
            PlayerLayer = BattleLayers.CarLeft,
            EnemyLayer = BattleLayers.CarRight,
            HealthBar = true,
            Default = new() { PlayerOffset = new(-10f, 1.6f), EnemyOffset = new(20f, 1.6f), Follow = CameraFollowRule.Always },
            ByType = new Dictionary<int, TypeSpawn>
            {
                [4] = new() { PlayerOffset = new(-10f, 1.6f), EnemyOffset = new(20f, 1.6f), Follow = CameraFollowRule.UnlessCameraOff, FollowZoom = new(5.3f, 2f) },
                [5] = new() { PlayerOffset = new(-10f, 1.6f), EnemyOffset = new(20f, 1.6f), Follow = CameraFollowRule.UnlessCameraOff, FollowZoom = new(5.3f, 2f) },
            },
        });

    // One type; the enemy's places itself when it starts, so it is not mirrored.
    public static UnitFamily Drone { get; } = new("Drone", 9, "Prefabs/Supports/Drones/", "Prefabs/Supports/Drones/",
        "SquareImages/SqDrones/SqDrone_type", SlotPress.AimFirst, nameof(CreateManagerScript.CreateTarget), 5,
        KillCategory.NotCounted, 1, SupportCooldown, new FamilySpawn
        {
            EnemyFacing = EnemyFacing.AsBuilt,
            OnlyType = 1,
            Default = new() { PlayerOffset = new(-2f, 4.8f), EnemyOffset = new(-2f, 4.8f), Follow = CameraFollowRule.Always },
        });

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

    // Looked up by the name's first word without cutting a new string out of every name counted.
    private static readonly Dictionary<string, UnitFamily>.AlternateLookup<ReadOnlySpan<char>> ByFamilyWordSpan =
        ByFamilyWord.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Aim codes 1 … 21 to their type (helicopters 17 … 21 are understood, though no slot sends them).</summary>
    private static readonly Dictionary<int, UnitType> ByAimCode = BuildAimCodes();

    private static UnitType Make(UnitFamily f, int n)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        var template = f.TemplateName(n);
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
        var word = cut < 0 ? objectName.AsSpan() : objectName.AsSpan(0, cut);
        return ByFamilyWordSpan.TryGetValue(word, out var f) ? f : null;
    }

    /// <summary>The slot picture's resource path; <see cref="EmptyPicturePath"/> for anything that names no type.</summary>
    public static string PicturePathOf(string? identifier) => Find(identifier)?.PicturePath ?? EmptyPicturePath;

    /// <summary>What a slot holding <paramref name="identifier"/> does when pressed; null: nothing (and the slot
    /// picture is tinted <see cref="UnknownSlotTint"/>).</summary>
    public static SlotBinding? BindingOf(string? identifier) => Find(identifier)?.Binding;

    /// <summary>The cooldown of a type in seconds of game time; 0 for a text that names no type.</summary>
    public static float CooldownOf(string? identifier) => Find(identifier)?.Cooldown ?? 0f;

    /// <summary>The family of a family code (1 … 9), or null.</summary>
    public static UnitFamily? FamilyOfCode(int code) => code >= 1 && code <= Families.Count ? Families[code - 1] : null;

    /// <summary>How the game-over tally counts a unit by its object name: the family's category, or not at all for
    /// cannons, the drone and names of no family.</summary>
    public static KillCategory CategoryOfObjectName(string? objectName) =>
        FamilyOfObjectName(objectName)?.KillCategory ?? KillCategory.NotCounted;
}
