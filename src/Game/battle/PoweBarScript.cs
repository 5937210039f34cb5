using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The army balance bar: each side's share of the units on the field (objects tagged "left" and "right"),
/// counted at once and then every 2 s of game time. Purely informative.
/// </summary>
public class PoweBarScript : Component
{
    public const float CountPeriod = 2f;

    /// <summary>The two meters and their numbers; set in the scene.</summary>
    public Image? powerBarLeft;
    public Image? powerBarRight;
    public Text? textValLeft;
    public Text? textValRight;

    public float fillSpeed = 0.5f;
    public float targetFillAmountLeft;
    public float targetFillAmountRight;
    public float currentFillAmountLeft;
    public float currentFillAmountRight;

    public int leftCount;
    public int rightCount;
    public int totalCount;
    public float aPercentage;
    public float bPercentage;

    /// <summary>The bar's numbers as shown ("" until the first count with units on the field).</summary>
    public string textLeft = "";
    public string textRight = "";

    private readonly List<SceneObject> found = [];

    protected override void OnStart() => CallRepeating(nameof(CalculatePowers), 0f, CountPeriod);

    protected override void OnFrame()
    {
        var step = fillSpeed * Time.DeltaTime;
        currentFillAmountLeft = MeterDisplay.Step(currentFillAmountLeft, targetFillAmountLeft, step);
        currentFillAmountRight = MeterDisplay.Step(currentFillAmountRight, targetFillAmountRight, step);
        ShowFills();
    }

    /// <summary>Counts both sides and shows their shares; with nobody on the field the bar keeps its last state.</summary>
    public void CalculatePowers()
    {
        Host.FindAllWithTag(Sides.Left, found);
        leftCount = found.Count;
        Host.FindAllWithTag(Sides.Right, found);
        rightCount = found.Count;
        found.Clear();
        totalCount = leftCount + rightCount;

        var a = (float)leftCount / totalCount;
        var b = (float)rightCount / totalCount;
        if (MeterDisplay.IsUndefined(a, b))
        {
            return;
        }

        aPercentage = a;
        bPercentage = b;
        targetFillAmountLeft = a;
        targetFillAmountRight = b;
        textLeft = MeterDisplay.Percent(leftCount, totalCount);
        textRight = MeterDisplay.Percent(rightCount, totalCount);
        ShowTexts();
    }

    private void ShowTexts() => MeterDisplay.ShowTexts(textValLeft, textValRight, textLeft, textRight);

    private void ShowFills() =>
        MeterDisplay.ShowFills(powerBarLeft, powerBarRight, currentFillAmountLeft, currentFillAmountRight);
}
