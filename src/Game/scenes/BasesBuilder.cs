using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// What the bases need beside the field's own segments: the two side flags "leftflag" and "rightflag" behind the
/// home bases, and the front-line bar under the army balance bar. Built after the field and the battle screen, so
/// that they start after the field has laid itself out.
/// </summary>
public static class BasesBuilder
{
    public const string LeftFlagName = "leftflag";
    public const string RightFlagName = "rightflag";
    public const string BarName = "VictoryBar";
    public const string BarFillName = "LeftBar";
    public const string ScreenCanvasName = "Canvas";

    /// <summary>How far behind its home base a side flag stands.</summary>
    public const float SideFlagDistance = 3f;

    public static readonly Vector2 SideFlagSize = new(0.6f, 3f);
    public static readonly Vector2 BarSize = new(640f, 6f);

    /// <summary>From the top of the screen to the bar: just under the army balance bar.</summary>
    public const float BarTop = 78f;

    public static VictoryBarsScript Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        SideFlag(host, LeftFlagName, Tags.LeftFlag, Tags.FirstMap, -SideFlagDistance);
        SideFlag(host, RightFlagName, Tags.RightFlag, Tags.LastMap, SideFlagDistance);
        return FrontLineBar(host);
    }

    private static void SideFlag(Host host, string name, string tag, string segmentTag, float offsetX)
    {
        var obj = new SceneObject(host, name) { Tag = tag };
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = SideFlagSize;
            c.IsTrigger = true;
        });
        obj.AddComponent<FlagScript>();
        obj.AddComponent<SideFlagPlacement>(p =>
        {
            p.homeBase = SceneLookup.ByTag(segmentTag).Child(Tags.BasePref);
            p.offsetX = offsetX;
        });
    }

    private static VictoryBarsScript FrontLineBar(Host host)
    {
        var canvas = host.FindByPath(ScreenCanvasName, includeInactive: true)
            ?? UiBuild.Canvas(host, ScreenCanvasName, sortingOrder: 10).SceneObject;
        var back = UiBuild.Panel(canvas, BarName, new Color(0f, 0f, 0f, 0.35f));
        back.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -BarTop), BarSize, new Vector2(0.5f, 1f));
        back.RaycastTarget = false;
        var fill = UiBuild.Image(back.SceneObject, BarFillName);
        fill.UiRect.Stretch(0f, 0f, 0f, 0f);
        fill.Color = Color.FromBytes(0xF2, 0xC9, 0x4C);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return back.SceneObject.AddComponent<VictoryBarsScript>(v => v.LeftBar = fill);
    }
}
