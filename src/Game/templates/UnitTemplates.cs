using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Registers every unit, projectile and effect template with a host's resources, built from the unit art manifest:
/// the nine unit families (soldiers 1 to 9, so the spawner's names for types 7 to 9 exist too), the health bar,
/// ragdolls, bullets, bombs, missiles, bursts, emitters, rock bursts and their pieces, the crater and the marker's
/// impact. The aircraft folder answers to both spellings, "Aircrafts" and "AirCrafts". Also names the battle's
/// layers and sets their collision table (<see cref="BattleLayers"/>), which the templates use.
/// </summary>
public static class UnitTemplates
{
    /// <summary>The object pool looks soldiers up under "Prefabs/Soldiers/" (its folder for the word "soldier").</summary>
    public const string PoolSoldierFolder = "Prefabs/Soldiers/";

    /// <summary>The kit of the last registration on each host (its sprite and controller caches).</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Host, TemplateKit> Kits = [];

    /// <summary>Registers everything. Without <paramref name="manifest"/>, reads it from the host's assets folder
    /// (<see cref="Engine.Hosting.HostOptions.AssetsRoot"/>); if it cannot be read, logs a warning and registers
    /// the templates without pictures, still with every child, collider and body the game needs.</summary>
    public static TemplateKit RegisterAll(Host host, UnitArtManifest? manifest = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        manifest ??= LoadManifest(host);
        BattleLayers.Apply(host);
        var kit = new TemplateKit(host, manifest);
        SoldierTemplates.Register(kit);
        VehicleTemplates.Register(kit);
        CannonTemplates.Register(kit);
        PanzerTemplates.Register(kit);
        TankTemplates.Register(kit);
        HelicopterTemplates.Register(kit);
        AircraftTemplates.Register(kit);
        BallisticsTemplates.Register(kit);
        DroneTemplates.Register(kit);
        HealthBarTemplate.Register(kit);
        RagdollTemplates.Register(kit);
        ProjectileTemplates.Register(kit);
        EffectTemplates.Register(kit);
        UnitCatalogue.AddFolderAliases(host.Resources);
        host.Resources.AddAlias(PoolSoldierFolder, SoldierTemplates.Folder);
        Kits.AddOrUpdate(host, kit);
        return kit;
    }

    /// <summary>The kit registered on <paramref name="host"/>, or null.</summary>
    public static TemplateKit? KitOf(Host host) => Kits.TryGetValue(host, out var kit) ? kit : null;

    private static UnitArtManifest? LoadManifest(Host host)
    {
        var root = host.Options.AssetsRoot;
        if (string.IsNullOrEmpty(root))
        {
            host.Log.Warning("No assets folder: unit templates are built without art.");
            return null;
        }
        var manifest = UnitArtManifest.TryLoad(Path.Combine(root, UnitArtManifest.RelativePath), out var problem);
        if (manifest == null)
            host.Log.Warning(problem + " Unit templates are built without art.");
        return manifest;
    }
}
