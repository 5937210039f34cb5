using System.Numerics;

namespace Tervalor.Game;

/// <summary>Where a family's units appear.</summary>
public enum SpawnPlace
{
    /// <summary>At an offset from the side's base.</summary>
    FromBase,

    /// <summary>As a team of soldiers six units behind the side's frontmost flag (or where a carrier drops them).</summary>
    BehindFrontFlag,
}

/// <summary>How an enemy unit comes to face left.</summary>
public enum EnemyFacing
{
    /// <summary>The x of its local scale negated.</summary>
    Mirrored,

    /// <summary>Turned 180 degrees about the vertical axis.</summary>
    TurnedAround,

    /// <summary>Left as built: it places itself when it starts.</summary>
    AsBuilt,
}

/// <summary>Which part of an enemy unit has its forward speed negated (<see cref="IMirroredSpeed"/>).</summary>
public enum SpeedMirror
{
    None,
    Unit,
    FirstChild,
}

/// <summary>When the camera follows a unit the player deploys.</summary>
public enum CameraFollowRule
{
    Never,
    Always,

    /// <summary>Unless the player has switched the camera off ("CameraOff" = 1).</summary>
    UnlessCameraOff,
}

/// <summary>A camera zoom: <see cref="GameManager.CameraResize"/> with its size and offset.</summary>
public readonly record struct CameraResizeTo(float Size, float OffsetX);

/// <summary>The placement and set-up of one type of a family, for the player's side and the enemy's.</summary>
public sealed record TypeSpawn
{
    /// <summary>From the player's base ("firstmap"'s "basepref"); z is the base's.</summary>
    public Vector2 PlayerOffset { get; init; }

    /// <summary>From the enemy's base ("lastmap"'s "basepref").</summary>
    public Vector2 EnemyOffset { get; init; }

    public SpeedMirror EnemySpeed { get; init; }

    public CameraFollowRule Follow { get; init; }

    /// <summary>Asked for together with a follow.</summary>
    public CameraResizeTo? FollowZoom { get; init; }

    /// <summary>Asked for before power is, so it happens even when the deployment is refused.</summary>
    public CameraResizeTo? ZoomBeforePower { get; init; }
}

/// <summary>
/// How a family's units are created: where, on which layers, whether they carry a health bar, how the enemy's are
/// turned, and the per-type differences from <see cref="Default"/>. Readonly data, usable without a scene.
/// </summary>
public sealed record FamilySpawn
{
    public SpawnPlace Place { get; init; }

    /// <summary>The layers set on the unit and all its parts; null keeps the template's.</summary>
    public string? PlayerLayer { get; init; }

    public string? EnemyLayer { get; init; }

    public bool HealthBar { get; init; }

    public EnemyFacing EnemyFacing { get; init; } = EnemyFacing.Mirrored;

    /// <summary>Template types 1 … N exist; another type takes the first (<see cref="OtherTypesTakeFirst"/>) or
    /// creates nothing.</summary>
    public int TemplateTypes { get; init; } = 5;

    public bool OtherTypesTakeFirst { get; init; }

    /// <summary>Every creation of the family is of this type, whatever was asked (the drone's one type).</summary>
    public int? OnlyType { get; init; }

    public TypeSpawn Default { get; init; } = new();

    /// <summary>Types that differ from <see cref="Default"/>.</summary>
    public IReadOnlyDictionary<int, TypeSpawn> ByType { get; init; } = new Dictionary<int, TypeSpawn>();

    public TypeSpawn For(int type) => ByType.TryGetValue(type, out var t) ? t : Default;

    /// <summary>The template type a creation of <paramref name="type"/> uses, or null when it creates nothing.</summary>
    public int? TemplateType(int type)
    {
        if (OnlyType is { } only)
            return only;
        if (type >= 1 && type <= TemplateTypes)
            return type;
        return OtherTypesTakeFirst ? 1 : null;
    }
}

/// <summary>
/// A family's slot cooldown in seconds by type: the listed values, or <see cref="Base"/> + <see cref="PerType"/> ×
/// type, for types 1 … 6; other types have none (the spawner keeps the duration it had).
/// </summary>
public sealed record CooldownRule(float Base, float PerType, IReadOnlyList<float>? Listed = null)
{
    public const int LastType = 6;

    public float? Of(int type)
    {
        if (type is < 1 or > LastType)
            return null;
        if (Listed != null)
            return type <= Listed.Count ? Listed[type - 1] : null;
        return Base + (PerType * type);
    }
}
