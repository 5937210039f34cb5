using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The family tabs of a unit list: one list shown at a time, in the order vehicles, cannons, panzers, tanks,
/// helicopters, aircraft, ballistics, stepped through by two arrows that wrap around; the shown family's tab is
/// coloured active, the others passive.
/// </summary>
public sealed class UIManager : Component
{
    public SceneObject? groups_vehicle;
    public SceneObject? groups_cannon;
    public SceneObject? groups_panzer;
    public SceneObject? groups_tank;
    public SceneObject? groups_helicopter;
    public SceneObject? groups_aircraft;
    public SceneObject? groups_ballistics;

    public Image? header_vehicle;
    public Image? header_cannon;
    public Image? header_panzer;
    public Image? header_tank;
    public Image? header_helicopter;
    public Image? header_aircraft;
    public Image? header_ballistics;

    /// <summary>The family shown, 0 (vehicles) to 6 (ballistics).</summary>
    public int switchno;

    public string hexColorActive = "#8F938A";
    public string hexColorPasive = "#62655E";
    public Color newColor;

    public const int FamilyCount = 7;

    protected override void OnStart() => ChangeColor(header_vehicle);

    public void SwitchLeft()
    {
        switchno = switchno <= 0 ? FamilyCount - 1 : switchno - 1;
        UpdateSwitch();
    }

    public void SwitchRight()
    {
        switchno = switchno >= FamilyCount - 1 ? 0 : switchno + 1;
        UpdateSwitch();
    }

    /// <summary>Shows the list of family <see cref="switchno"/> alone and marks its tab; any other number changes
    /// nothing.</summary>
    public void UpdateSwitch()
    {
        if (switchno is < 0 or >= FamilyCount)
        {
            return;
        }

        SceneObject?[] groups = [groups_vehicle, groups_cannon, groups_panzer, groups_tank, groups_helicopter, groups_aircraft, groups_ballistics];
        for (var i = 0; i < groups.Length; i++)
        {
            groups[i].OrNone()?.SetActive(i == switchno);
        }

        ChangeColor(Headers()[switchno]);
    }

    /// <summary>Colours every tab passive, then <paramref name="img"/> active (each only when its colour text parses).</summary>
    public void ChangeColor(Image? img)
    {
        if (GameSettings.TryParseColor(hexColorPasive, out var passive))
        {
            newColor = passive;
            foreach (var header in Headers())
            {
                if (header != null)
                {
                    header.Color = passive;
                }
            }
        }

        if (GameSettings.TryParseColor(hexColorActive, out var active))
        {
            newColor = active;
            if (img != null)
            {
                img.Color = active;
            }
        }
    }

    private Image?[] Headers() =>
        [header_vehicle, header_cannon, header_panzer, header_tank, header_helicopter, header_aircraft, header_ballistics];
}
