using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;

namespace Tervalor.Game;

/// <summary>
/// The aiming marker with which the player places cannons, aircraft, missile launchers, helicopters and the drone:
/// firing it moves the aim point (the object tagged "Point") under it and has the spawner create the unit the
/// marker was opened for; then the marker goes idle.
/// </summary>
public sealed class TargetScript : Component, IAimingMarker
{
    public const string FireSound = "Sounds/RadioSounds/radiosound3";

    public static TargetScript? instance
    {
        get => GameSession.CurrentOrNull?.target;
        set => GameSession.Current.target = value;
    }

    /// <summary>The aim point the created cannons, aircraft, missile launchers and drone attack.</summary>
    public static readonly SceneLookup AimPoint = SceneLookup.ByTag(Tags.Point);

    public static readonly SceneLookup EffectsSource = SceneLookup.ByTag(Tags.AudioSource);

    /// <summary>Aim code of the unit to create on fire; 0 while idle.</summary>
    public int createType;

    /// <summary>Where the marker stood when it last fired.</summary>
    public Vector2 firePos;

    int IAimingMarker.CreateType
    {
        get => createType;
        set => createType = value;
    }

    protected override void OnCreate() => SingleInstance.Claim(ref GameSession.Of(Host).target, this);

    public void Fire()
    {
        EffectsSource.Find(Host)?.GetComponent<AudioSource>()?.PlayOneShot(Host.Resources.LoadSound(FireSound), 1f);
        var at = Transform.Position;
        firePos = new Vector2(at.X, at.Y);
        if (AimPoint.Find(Host) is { } point)
            point.Transform.Position = new Vector3(firePos.X, firePos.Y, 0f);
        var spawner = CreateManagerScript.instance;
        if (!spawner.IsAlive())
        {
            Log.Warning("The aiming marker fired but there is no spawner.");
            return;
        }
        // The aim code names the type; its family's row decides how it is created.
        if (UnitCatalogue.FromAimCode(createType) is { } type)
        {
            spawner.Spawn(Sides.Left, type.Family, type.Number);
        }

        spawner.CloseTarget();
    }
}
