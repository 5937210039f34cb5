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

    /// <summary>The spawner's operation and type number for an aim code, or null for a code that creates nothing.</summary>
    public static (string Operation, int Type)? Order(int aimCode) => aimCode switch
    {
        >= 1 and <= 5 => (nameof(CreateManagerScript.CreateCannon), aimCode),
        6 => (nameof(CreateManagerScript.CreateDrone), 1),
        >= 7 and <= 11 => (nameof(CreateManagerScript.CreateAirCraft), aimCode - 6),
        >= 12 and <= 16 => (nameof(CreateManagerScript.CreateBallistics), aimCode - 11),
        >= 17 and <= 21 => (nameof(CreateManagerScript.CreateHelicopter), aimCode - 16),
        _ => null,
    };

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
        if (Order(createType) is { } order)
        {
            switch (order.Operation)
            {
                case nameof(CreateManagerScript.CreateCannon):
                    spawner.CreateCannon(order.Type);
                    break;
                case nameof(CreateManagerScript.CreateDrone):
                    spawner.CreateDrone(order.Type);
                    break;
                case nameof(CreateManagerScript.CreateAirCraft):
                    spawner.CreateAirCraft(order.Type);
                    break;
                case nameof(CreateManagerScript.CreateBallistics):
                    spawner.CreateBallistics(order.Type);
                    break;
                default:
                    spawner.CreateHelicopter(order.Type);
                    break;
            }
        }
        spawner.CloseTarget();
    }
}
