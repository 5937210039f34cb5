using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Both sides' power, 0 … 100: every deployment costs 20, and one point comes back every 0.45 s of game time
/// (the first 2 s after the battle starts), so a full meter holds five deployments and one more comes back every
/// 9 s. The refill runs on game time: it stands still while the game is paused.
/// </summary>
public class PowerScript : Component
{
    public const float Cost = 20f;
    public const float RefillFirstDelay = 2f;
    public const float RefillPeriod = 0.45f;
    public const string NoManagerWarning = "GameManager instance is null! Cannot set rightPower.";

    /// <summary>The live power component of the battle, or null.</summary>
    public static PowerScript? instance
    {
        get => GameSession.CurrentOrNull?.power;
        set => GameSession.Current.power = value;
    }

    public float leftCount = 100f;
    public float rightCount = 100f;

    /// <summary>Power the player has paid in this battle (read by the simulator's reports).</summary>
    public float leftSpent;

    /// <summary>Cost of the last deployment.</summary>
    public float value = 10f;

    public int totalCount = 100;
    public float aPercentage;
    public float bPercentage;

    public float targetFillAmountLeft = 1f;
    public float targetFillAmountRight = 1f;
    public float currentFillAmountLeft = 1f;
    public float currentFillAmountRight = 1f;

    /// <summary>The two meters and their numbers; set in the scene.</summary>
    public Image? powerBarLeft;
    public Image? powerBarRight;
    public Text? textValLeft;
    public Text? textValRight;

    /// <summary>Fill change per second of game time.</summary>
    public float fillSpeed = 0.5f;

    public Color colorBlue;
    public Color colorRed;

    /// <summary>Shown while the player has less than one deployment's worth; set in the scene.</summary>
    public SceneObject? disableImage;

    /// <summary>The meters' numbers as shown.</summary>
    public string textLeft = "100";
    public string textRight = "100";

    /// <summary>The meters' colours as shown (changed at refill ticks only).</summary>
    public Color colorLeft;
    public Color colorRight;

    protected override void OnCreate() => SingleInstance.Claim(ref GameSession.Of(Host).power, this);

    protected override void OnStart()
    {
        colorBlue = GameSettings.GetColor("#4EB5FF");
        colorRed = new Color(1f, 0f, 0f, 1f);
        colorLeft = colorBlue;
        colorRight = colorBlue;
        ShowTexts();
        ShowFills();
        ShowColors();
        CallRepeating(nameof(IncreasePower), RefillFirstDelay, RefillPeriod);
    }

    protected override void OnFrame()
    {
        var step = fillSpeed * Time.DeltaTime;
        currentFillAmountLeft = MeterDisplay.Step(currentFillAmountLeft, targetFillAmountLeft, step);
        currentFillAmountRight = MeterDisplay.Step(currentFillAmountRight, targetFillAmountRight, step);
        ShowFills();
    }

    /// <summary>The cost of deploying a template: the same for every unit.</summary>
    public static int GetPowerPoint(string? templateName) => (int)Cost;

    /// <summary>Pays for a deployment of <paramref name="templateName"/> by the player (<paramref name="isLeft"/>) or
    /// the enemy. Refused, changing nothing, below 20 power.</summary>
    public bool PowerDown(string? templateName, bool isLeft)
    {
        value = GetPowerPoint(templateName);
        if (isLeft)
        {
            if (leftCount < value)
            {
                return false;
            }

            leftCount -= value;
            leftSpent += value;
        }
        else
        {
            if (rightCount < value)
            {
                return false;
            }

            rightCount -= value;
        }

        ShowMeters();
        return true;
    }

    /// <summary>One refill tick: +1 for each side below 100, then meters, warning colours and the enemy's copy.</summary>
    public void IncreasePower()
    {
        if (leftCount < totalCount)
        {
            leftCount += 1f;
        }

        if (rightCount < totalCount)
        {
            rightCount += 1f;
        }

        ShowMeters();

        var leftLow = leftCount < Cost;
        disableImage.OrNone()?.SetActive(leftLow);
        colorLeft = leftLow ? colorRed : colorBlue;
        colorRight = rightCount < Cost ? colorRed : colorBlue;
        ShowColors();

        var manager = GameManager.instance;
        if (manager.IsAlive())
        {
            manager.rightPower = rightCount;
        }
        else
        {
            Log.Warning(NoManagerWarning);
        }
    }

    private void ShowMeters()
    {
        var a = leftCount / totalCount;
        var b = rightCount / totalCount;
        if (MeterDisplay.IsUndefined(a, b))
        {
            return;
        }

        aPercentage = a;
        bPercentage = b;
        targetFillAmountLeft = a;
        targetFillAmountRight = b;
        // Power is whole points on a scale of 100.
        textLeft = MeterDisplay.Percent((int)leftCount, totalCount);
        textRight = MeterDisplay.Percent((int)rightCount, totalCount);
        ShowTexts();
    }

    private void ShowTexts() => MeterDisplay.ShowTexts(textValLeft, textValRight, textLeft, textRight);

    private void ShowFills() =>
        MeterDisplay.ShowFills(powerBarLeft, powerBarRight, currentFillAmountLeft, currentFillAmountRight);

    private void ShowColors()
    {
        if (powerBarLeft.IsAlive())
        {
            powerBarLeft.Color = colorLeft;
        }

        if (powerBarRight.IsAlive())
        {
            powerBarRight.Color = colorRight;
        }
    }
}
