using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The scripted player's way of holding a battle at a given size (the frame-time benchmark): at each look it tops
/// both armies up to half the count each, as drops behind each side's front flag (no cooldown, no power needed), so
/// the field keeps fighting, dying and refilling at a steady number of units.
/// </summary>
public sealed class FieldKeeper
{
    /// <summary>Every how many units one is a machine, when <see cref="Machines"/> is set.</summary>
    public const int MachineEvery = 8;

    /// <summary>At most this many units join each side per look, so a large field fills without one huge pile.</summary>
    public const int MostPerLook = 16;

    private readonly Host host;
    private readonly List<SceneObject> scan = [];
    private int created;
    private double nextLook = double.NegativeInfinity;

    public FieldKeeper(Host host, int units)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegative(units);
        this.host = host;
        Units = units;
    }

    /// <summary>Units the field holds, both sides together (the player's side takes the odd one).</summary>
    public int Units { get; }

    /// <summary>Every eighth unit a tank, which drives and fires like any deployed one.</summary>
    public bool Machines { get; init; }

    /// <summary>Game seconds between two looks.</summary>
    public double Period { get; init; } = 0.25;

    /// <summary>Units of each side at the last look.</summary>
    public int Left { get; private set; }

    public int Right { get; private set; }

    /// <summary>True once both sides stood at full strength at a look.</summary>
    public bool Full { get; private set; }

    /// <summary>Call before each frame; looks at the field when a period has passed.</summary>
    public void Update()
    {
        if (host.Time.GameTime < nextLook)
        {
            return;
        }

        if (Look())
        {
            nextLook = host.Time.GameTime + Period;
        }
    }

    private bool Look()
    {
        // Before the scene's first frame the spawner has not found the two home bases yet, and a machine made then
        // would start at the origin: an enemy tank beside the player's home base, which takes it and ends the battle.
        var spawner = CreateManagerScript.instance.OrNone();
        if (spawner is not { HasStarted: true } || GameManager.instance.OrNone() is { gameOver: true })
        {
            return false;
        }

        Left = Count(Sides.Left);
        Right = Count(Sides.Right);
        // The enemy's controller deploys on its own as well; the player's side keeps pace so neither side runs over
        // the other and ends the battle.
        var wantRight = Units / 2;
        var wantLeft = Math.Max(Units - wantRight, Math.Min(Right, Units));
        Full = Full || (Left >= wantLeft && Right >= wantRight);
        TopUp(spawner, isLeft: true, Math.Min(MostPerLook, wantLeft - Left));
        TopUp(spawner, isLeft: false, Math.Min(MostPerLook, wantRight - Right));
        return true;
    }

    private void TopUp(CreateManagerScript spawner, bool isLeft, int count)
    {
        if (count <= 0)
        {
            return;
        }

        var front = spawner.GetCreatePosX(isLeft);
        var y = isLeft ? spawner.firstmappos.Y : spawner.lastmappos.Y;
        var z = isLeft ? spawner.firstmappos.Z : spawner.lastmappos.Z;
        for (var i = 0; i < count; i++)
        {
            created++;
            if (Machines && created % MachineEvery == 0)
            {
                CreateMachine(spawner, isLeft);
                continue;
            }

            var type = (created % UnitCatalogue.Soldier.TypeCount) + 1;
            var behind = CreateManagerScript.SoldierBehindFlag + (i % 4);
            spawner.DropSoldier(isLeft, isLeft ? front - behind : front + behind, y, z, type);
        }
    }

    // A tank through the spawner's ordinary path, with power topped up and no slot selected (so no cooldown).
    private void CreateMachine(CreateManagerScript spawner, bool isLeft)
    {
        if (PowerScript.instance.OrNone() is { } power)
        {
            power.leftCount = power.rightCount = power.totalCount;
        }

        host.UI.Events.SetSelected(null);
        var type = ((created / MachineEvery) % UnitCatalogue.Tank.TypeCount) + 1;
        if (isLeft)
        {
            spawner.CreateTank(type);
        }
        else
        {
            spawner.CreateEnemyTank(type);
        }
    }

    private int Count(string tag)
    {
        scan.Clear();
        host.FindAllWithTag(tag, scan);
        var n = 0;
        foreach (var unit in scan)
        {
            if (UnitCatalogue.FamilyOfObjectName(unit.Name) != null)
            {
                n++;
            }
        }

        return n;
    }
}
