using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A unit's health and the bar over it ("HealthBar(Clone)" under soldiers, carriers, panzers, tanks and missile
/// launchers). Full health and the bar's place come from the unit's name; the bar stays upright, unmirrored and of
/// one size whatever the unit's facing and scale. When health runs out the loss is reported once and the unit is
/// told to "Die".
/// </summary>
public sealed class HealthBarScript : Component
{
    public const string ChildName = "HealthBar(Clone)";
    public const string CanvasName = "Canvas";
    public const string ImageName = "Image";

    public static readonly Color PlayerColor = new(0f, 1f, 0f, 1f);
    public static readonly Color EnemyColor = new(1f, 0f, 0f, 1f);
    public static readonly Vector3 BarScale = new(0.7f, 0.75f, 0.7f);

    private float HealthVal;
    private float Health;
    private Image? img;
    private Vector3 healthPos;
    private bool fin;
    private bool setUp;

    /// <summary>Full health by unit family and type (types 1 … 5); anything else, every soldier among them, has 100.</summary>
    private static readonly (string Stem, float[] Values)[] FullHealth =
    [
        ("vehicle_type", [100f, 120f, 130f, 160f, 200f]),
        ("panzer_type", [400f, 520f, 440f, 460f, 480f]),
        ("tank_type", [480f, 500f, 520f, 540f, 560f]),
        ("ballistics_type", [1000f, 1100f, 1200f, 1300f, 1400f]),
    ];

    private static readonly Dictionary<string, Vector2> BarPositions = new(StringComparer.Ordinal)
    {
        ["vehicle_type1"] = new(-0.07f, 1.25f),
        ["vehicle_type2"] = new(-0.07f, 1.68f),
        ["vehicle_type3"] = new(-0.07f, 1.42f),
        ["vehicle_type4"] = new(-0.07f, 2.31f),
        ["vehicle_type5"] = new(-0.07f, 2.23f),
        ["panzer_type1"] = new(-0.07f, 0.67f),
        ["panzer_type2"] = new(0f, 1.055f),
        ["panzer_type3"] = new(0.03f, 0.65f),
        ["panzer_type4"] = new(0f, 1.13f),
        ["panzer_type5"] = new(-0.21f, 0.9f),
        ["tank_type1"] = new(-0.1f, 1.08f),
        ["tank_type2"] = new(0f, 1.08f),
        ["tank_type3"] = new(0.09f, 1.17f),
        ["tank_type4"] = new(0.02f, 1.23f),
        ["tank_type5"] = new(0f, 1.18f),
        ["ballistics_type1"] = new(0f, 0.8f),
        ["ballistics_type2"] = new(0f, 4f),
        ["ballistics_type3"] = new(0f, 2.8f),
        ["ballistics_type4"] = new(0f, 1.5f),
        ["ballistics_type5"] = new(0f, 2.4f),
    };

    private static readonly Vector2 SoldierBarPosition = new(-0.2f, 2.06f);

    /// <summary>The bar is always drawn this far in front of the unit.</summary>
    public const float BarDepth = 100f;

    /// <summary>Current health (read-only view for the units and the battle screen).</summary>
    public float CurrentHealth => Health;

    /// <summary>Full health of this unit.</summary>
    public float FullHealthValue => HealthVal;

    /// <summary>True once the death has been reported.</summary>
    public bool IsDead => fin;

    /// <summary>The unit's name without "(Clone)".</summary>
    public static string UnitName(string? name) => (name ?? "").Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>Full health by unit name ("tank_type3(Clone)" or "tank_type3"); 100 for any other name.</summary>
    public static float GetHealthValue(string? unitName)
    {
        const string clone = "(Clone)";
        var name = (unitName ?? "").AsSpan();
        // Every bar's set-up and every hit asks: a name ending in one "(Clone)" is looked up without a new string.
        if (name.EndsWith(clone, StringComparison.Ordinal) && !name[..^clone.Length].Contains(clone, StringComparison.Ordinal))
            name = name[..^clone.Length];
        else if (name.Contains(clone, StringComparison.Ordinal))
            name = UnitName(unitName);
        return HealthLookup.TryGetValue(name, out var health) ? health : 100f;
    }

    private static readonly Dictionary<string, float> HealthByName = BuildHealthByName();

    private static readonly Dictionary<string, float>.AlternateLookup<ReadOnlySpan<char>> HealthLookup =
        HealthByName.GetAlternateLookup<ReadOnlySpan<char>>();

    private static Dictionary<string, float> BuildHealthByName()
    {
        var byName = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (stem, values) in FullHealth)
        {
            for (var i = 0; i < values.Length; i++)
                byName.TryAdd(stem + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), values[i]);
        }
        return byName;
    }

    /// <summary>The bar's local position under a unit of that name (z is always 100).</summary>
    public static Vector3 GetHealthPosition(string? unitName)
    {
        var at = BarPositions.TryGetValue(UnitName(unitName), out var p) ? p : SoldierBarPosition;
        return new Vector3(at.X, at.Y, BarDepth);
    }

    protected override void OnStart() => SetUp();

    // A hit may land before the bar's first frame (a burst in the frame the unit appears): set up first then.
    private void SetUp()
    {
        if (setUp)
            return;
        setUp = true;
        var parent = SceneObject.Parent;
        HealthVal = GetHealthValue(parent?.Name);
        img = FindImage();
        Health = HealthVal;
        Transform.Rotation = Quaternion.Identity;
        ResetHealthBar(parent != null && parent.CompareTag(Sides.Left));
        healthPos = GetHealthPosition(parent?.Name);
        if (IsSoldier(parent))
            healthPos = KeepApart(healthPos);
        Transform.LocalPosition = healthPos;
        if (parent != null)
        {
            // Sized in the world, not under the unit: a mirrored or scaled unit shows the same bar.
            SceneObject.SetParent(null, keepWorldPlacement: true);
            Transform.LocalScale = BarScale;
            SceneObject.SetParent(parent, keepWorldPlacement: true);
        }
    }

    /// <summary>Soldiers queue a metre apart or closer: their bars are shorter than a machine's and sit at one of
    /// <see cref="StaggerLevels"/> heights in turn, so a queue shows one bar per soldier, not one long bar.</summary>
    public const float SoldierBarWidth = 0.6f;

    public const int StaggerLevels = 3;
    public const float StaggerStep = 0.14f;

    private static bool IsSoldier(SceneObject? unit) => UnitCatalogue.FamilyOfObjectName(unit?.Name) == UnitCatalogue.Soldier;

    private Vector3 KeepApart(Vector3 at)
    {
        if (SceneObject.FindChild(CanvasName) is { } canvas)
        {
            var s = canvas.Transform.LocalScale;
            canvas.Transform.LocalScale = new Vector3(s.X * SoldierBarWidth, s.Y, s.Z);
        }
        var turn = Host.GetOrAdd(static _ => new SoldierBarTurn());
        var level = turn.Next++ % StaggerLevels;
        return at with { Y = at.Y + (level * StaggerStep) };
    }

    private sealed class SoldierBarTurn
    {
        public int Next;
    }

    private Image? FindImage() => SceneObject.FindChild(CanvasName)?.FindChild(ImageName)?.GetComponent<Image>();

    /// <summary>Full health, a full bar in the side's colour (green for the player, red for the enemy, or the
    /// colour-blind-safe pair), upright.</summary>
    public void ResetHealthBar(bool isLeft)
    {
        Transform.Rotation = Quaternion.Identity;
        img = FindImage();
        Health = HealthVal;
        if (img == null)
            return;
        img.FillAmount = 1f;
        img.Color = SideColours.Bar(Host, isLeft);
    }

    /// <summary>The fill in the side's colour of the setting now (the colour-blind-safe pair or the usual one).</summary>
    public void Repaint(bool isLeft)
    {
        img ??= FindImage();
        if (img.IsAlive())
            img.Color = SideColours.Bar(Host, isLeft);
    }

    /// <summary>The death hand-off: the unit the bar belongs to (its parent) must take "Die".</summary>
    public static readonly MessageRoute DieToUnit = MessageRoute.ToParent(nameof(IMortalUnit.Die));

    /// <summary>Takes a hit of whole points; when health runs out, reports the loss and sends "Die", once.</summary>
    public void Damage(int hitVal)
    {
        SetUp();
        if (!img.IsAlive())
        {
            Log.Error("img değişkeni null. Healtbarscript st 5");
            return;
        }
        Health -= hitVal;
        img.FillAmount = HealthVal > 0f ? Health / HealthVal : 0f;
        if (Health > 0f)
        {
            if (hitVal > 0)
                HitFlash.On(SceneObject.Parent);
            return;
        }
        if (fin)
            return;

        var unit = SceneObject.Parent;
        if (unit == null)
        {
            Log.Warning("transform.parent null. Healtbarscript st 28");
            return;
        }
        if (!unit.CompareTag(Sides.Left) && !unit.CompareTag(Sides.Right))
            Log.Warning(unit.Name + " tag degeri icermiyor. Healtbarscript st 56");
        // Marked first: a death that sets off another hit on this unit must not report it twice.
        fin = true;
        var manager = GameManager.instance;
        if (manager.IsAlive())
            manager.AddDestroyerUnit(unit.Name, unit.Tag);
        DieToUnit.Send(SceneObject);
    }
}
