using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// An accordion of button groups: each object tagged "ImageButton" has a child "SubButtons" (its group) and, beside
/// it, the button that opens it. Opening one group closes the others; pressing an open group's button closes it.
/// </summary>
public sealed class SubButtons : Component
{
    public const string ImageButtonTag = "ImageButton";
    public const string GroupName = "SubButtons";

    /// <summary>The objects tagged "ImageButton", taken once at start.</summary>
    public List<SceneObject> subButtons = [];

    /// <summary>The group last opened or closed.</summary>
    public SceneObject? subButton;

    protected override void OnStart() => subButtons = Host.FindAllWithTag(ImageButtonTag);

    public void ClickSubButton()
    {
        var pressed = Host.UI.Events.CurrentSelected;
        var group = pressed?.Parent?.FindChild(GroupName);
        if (group == null)
        {
            return;
        }

        subButton = group;
        var wasOpen = group.ActiveSelf;
        foreach (var owner in subButtons)
        {
            owner.OrNone()?.FindChild(GroupName)?.SetActive(false);
        }

        group.SetActive(!wasOpen);
    }
}
