using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Bases;

/// <summary>
/// The real battle scene of a mission (the player as "Spain", the computer enemy as "EmptyFlag") with its bases in
/// field order, the battle's result as its panel shows it, and units put where a test wants them.
/// </summary>
internal sealed class BaseField : IDisposable
{
    public const string Player = "Spain";
    public const string Enemy = "EmptyFlag";

    public BaseField(int mission = 1, string playerFlag = Player)
    {
        Battle = new BattleScene(s =>
        {
            s.SetString(PersistentKeys.Slots[0], "Soldier_Type1");
            s.SetInt(PersistentKeys.ActiveLevel, 12);
            s.SetInt(PersistentKeys.MissionNo, mission);
            s.SetString(PersistentKeys.PlayerFlag, playerFlag);
        });
        Assert.Equal(GameSettings.TimeScale, Host.Time.TimeScale);
        Bases = [.. Host.FindAllWithTag("basepref").OrderBy(b => b.Transform.Position.X)];
    }

    public BattleScene Battle { get; }

    public Engine.Hosting.HeadlessHost Host => Battle.Host;

    public GameManager Manager => Battle.Manager;

    /// <summary>True for a victory, false for a defeat, null while the battle goes on.</summary>
    public bool? Result => Manager.gameOver
        ? Host.FindByPath(GameManager.TextHeaderPath, includeInactive: true)?.GetComponent<Engine.UI.Text>()?.Value == GameManager.VictoryText
        : null;

    /// <summary>The field's bases, the player's home first.</summary>
    public List<SceneObject> Bases { get; }

    public SceneObject Base(int i) => i < 0 ? Bases[Bases.Count + i] : Bases[i];

    public static BaseScript StopLeft(SceneObject b) => b.FindChild("stoppointleft")!.GetComponent<BaseScript>()!;

    public static BaseScript StopRight(SceneObject b) => b.FindChild("stoppointright")!.GetComponent<BaseScript>()!;

    public static PlayStopScript Button(SceneObject b) => b.FindChild("Canvas 2")!.FindChild("ButtonPlayStop")!.GetComponent<PlayStopScript>()!;

    public static FlagScript Flag(SceneObject b) => b.FindChild("flag")!.GetComponent<FlagScript>()!;

    public static string? Picture(SceneObject b) => Flag(b).PictureName;

    public static SceneObject Indicator(SceneObject b) => b.FindChild("Canvas")!;

    /// <summary>Paints a base's flag for a side at once, as a finished capture leaves it.</summary>
    public void Paint(SceneObject b, string country) =>
        Flag(b).PictureRenderer!.Sprite = Host.Resources.LoadSprite(GameManager.FlagPictureFolder + country);

    /// <summary>A soldier of the side let off at x on the ground; it runs towards the enemy at once.</summary>
    public SceneObject Soldier(bool left, float x, int type = 1)
    {
        var name = "soldier_type" + type + "(Clone)";
        var tag = left ? "left" : "right";
        var before = Host.FindAllWithTag(tag).Where(o => o.Name == name).ToHashSet();
        Battle.Spawner.DropSoldier(left, x, 0f, 0f, type);
        return Host.FindAllWithTag(tag).Single(o => o.Name == name && !before.Contains(o));
    }

    /// <summary>A player machine made by the spawner ("CreateVehicle", "CreateTank", ...), then set down at x.</summary>
    public SceneObject Machine(string create, string stem, float x)
    {
        var before = Host.FindAllWithTag("left").ToHashSet();
        typeof(CreateManagerScript).GetMethod(create)!.Invoke(Battle.Spawner, [1]);
        var unit = Host.FindAllWithTag("left").Single(o => !before.Contains(o) && o.Name.StartsWith(stem, StringComparison.Ordinal));
        MoveTo(unit, x);
        return unit;
    }

    /// <summary>Sets a unit down at x (its own height), body and all.</summary>
    public static void MoveTo(SceneObject unit, float x, float? y = null)
    {
        var p = unit.Transform.Position;
        unit.Transform.Position = new Vector3(x, y ?? p.Y, p.Z);
        if (unit.GetComponent<Rigidbody>() is { } body)
            body.Velocity = Vector2.Zero;
    }

    public static float Width(SceneObject unit) => unit.GetComponent<Collider>()!.Bounds.Size.X;

    public void Dispose() => Battle.Dispose();
}

/// <summary>Counts the orders a unit is sent.</summary>
public sealed class OrderProbe : Component, IUnitOrders
{
    public int Moves { get; private set; }

    public int Stops { get; private set; }

    public void MoveOrder() => Moves++;

    public void StopOrder() => Stops++;
}
