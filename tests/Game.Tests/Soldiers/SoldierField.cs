using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Soldiers;

/// <summary>
/// The real battle with soldiers dropped where a test wants them, plus stand-in targets: plain objects tagged
/// with a side that the battle manager's target search picks up like any unit.
/// </summary>
internal sealed class SoldierField : IDisposable
{
    public SoldierField()
    {
        Battle = BattleScene.With("Soldier_Type1");
        Assert.Equal(GameSettings.TimeScale, Host.Time.TimeScale);
    }

    public BattleScene Battle { get; }

    public Engine.Hosting.HeadlessHost Host => Battle.Host;

    public GameManager Manager => Battle.Manager;

    /// <summary>Ground height of the player's side, where his soldiers stand.</summary>
    public float GroundY => Battle.Spawner.firstmappos.Y;

    /// <summary>A soldier of <paramref name="type"/> let off at <paramref name="x"/>, as a carrier drops one.</summary>
    public SoldierScript Drop(bool left, float x, int type)
    {
        var name = "soldier_type" + type + "(Clone)";
        var before = Host.FindAllWithTag(left ? "left" : "right").Where(o => o.Name == name).ToHashSet();
        Battle.Spawner.DropSoldier(left, x, 0f, 0f, type);
        var soldier = Host.FindAllWithTag(left ? "left" : "right").Single(o => o.Name == name && !before.Contains(o));
        return soldier.GetComponent<SoldierScript>()!;
    }

    /// <summary>A soldier that has been told to hold and is crouching where it stopped.</summary>
    public SoldierScript Holding(bool left, float x, int type)
    {
        var soldier = Drop(left, x, type);
        soldier.SceneObject.Send("StopOrder");
        Assert.True(Host.RunUntil(() => soldier.Position == SoldierScript.SoldierPosition.isSitting, 1.0));
        return soldier;
    }

    /// <summary>Something of the other side for the target search to find, at a given x offset from the soldier.</summary>
    public SceneObject Target(SoldierScript soldier, float dx, string? tag = null)
    {
        var at = soldier.Transform.Position;
        var target = new SceneObject(Host, "StandInTarget") { Tag = tag ?? (soldier.SceneObject.CompareTag("left") ? "right" : "left") };
        target.Transform.Position = new Vector3(at.X + dx, at.Y, 0f);
        Manager.FindClosestTargets();
        return target;
    }

    public static string State(SoldierScript soldier) => soldier.GetComponent<Animator>()!.CurrentState ?? "";

    public static GunScript Gun(SoldierScript soldier) => soldier.SceneObject.FindChild("Gun")!.GetComponent<GunScript>()!;

    public List<Engine.Audio.PlayedSound> Played(string clipPrefix) =>
        [.. Host.Audio.Played.Where(p => p.Clip.StartsWith(clipPrefix, StringComparison.Ordinal))];

    /// <summary>Live root objects of that name.</summary>
    public List<SceneObject> Roots(string name)
    {
        var roots = new List<SceneObject>();
        Host.GetRoots(roots);
        return [.. roots.Where(o => o.Name == name && !o.IsPendingDestroy)];
    }

    public int Bullets => Host.FindAllWithTag("bullet").Count;

    /// <summary>Real rifle bullets hanging still high over the field for a while, as other guns' shots in flight.</summary>
    public List<SceneObject> BulletsInFlight(int count, float lifetime = 30f)
    {
        var template = Host.Resources.LoadTemplate(GunScript.BulletFolder + "bullet_soldier1")!;
        var made = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var b = Host.Create(template, new Vector3(i, 60f, 0f), Quaternion.Identity)!;
            var flight = b.GetComponent<ProjectileFlight>()!;
            flight.Speed = 0f;
            flight.Lifetime = lifetime;
            made.Add(b);
        }
        return made;
    }

    public void Dispose() => Battle.Dispose();
}
