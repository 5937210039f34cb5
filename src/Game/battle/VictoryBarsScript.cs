using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The front-line bar: how far towards the enemy's end the player's foremost unit has pushed. While it is full
/// the enemy stops deploying (<see cref="GameManager.enemyStop"/>).
/// </summary>
public class VictoryBarsScript : Component
{
    public const float UpdatePeriod = 3f;

    public Image? LeftBar;
    public float targetFillAmountLeft;
    public float currentFillAmountLeft;
    public float fillSpeed = 0.1f;
    public bool enemyStop;
    public int mapSize = 4;

    /// <summary>The x at which the bar is full.</summary>
    public float flagMesafe;

    private static readonly SceneLookup MapManager = SceneLookup.ByTag(Tags.MapManager);

    protected override void OnStart()
    {
        CallRepeating(nameof(UpdateTargetAmount), UpdatePeriod, UpdatePeriod);
        var map = MapManager.Find(Host)?.GetComponent<MapManagerScript>();
        if (map != null)
            mapSize = map.mapsize;
        flagMesafe = FullAt(mapSize);
    }

    /// <summary>Where the bar is full for a field of that many segments.</summary>
    public static float FullAt(int segments) => segments switch
    {
        4 => 62f,
        5 => 73f,
        6 => 90f,
        _ => 60f,
    };

    public void UpdateTargetAmount()
    {
        var target = GameManager.instance.IsAlive() ? GameManager.instance.LeftTarget : null;
        targetFillAmountLeft = target.IsAlive() && flagMesafe > 0f
            ? Math.Clamp(target.Transform.Position.X / flagMesafe, 0f, 1f)
            : 0f;
    }

    protected override void OnFrame()
    {
        if (currentFillAmountLeft == targetFillAmountLeft)
            return;
        var step = fillSpeed * Host.Time.DeltaTime;
        var gap = targetFillAmountLeft - currentFillAmountLeft;
        currentFillAmountLeft = Math.Abs(gap) <= step ? targetFillAmountLeft : currentFillAmountLeft + (Math.Sign(gap) * step);
        if (LeftBar == null)
            return;
        LeftBar.FillAmount = currentFillAmountLeft;
        var full = LeftBar.FillAmount == 1f;
        if (full && !enemyStop)
            SetEnemyStop(true);
        else if (!full && enemyStop)
            SetEnemyStop(false);
    }

    private void SetEnemyStop(bool stop)
    {
        enemyStop = stop;
        if (GameManager.instance.IsAlive())
            GameManager.instance.enemyStop = stop;
    }
}
