using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The reward markers along the mission ladder: each object below this one is named after its mission number,
/// and its picture turns green once that mission has been won (mission 1 always, every one from "LastLevel" 100 on),
/// grey before.
/// </summary>
public class RewardImagesScript : Component
{
    /// <summary>Mission won.</summary>
    public Color greenColor = new(1f, 1f, 1f, 1f);

    /// <summary>Mission still ahead.</summary>
    public Color grayColor = new(140f / 255f, 140f / 255f, 140f / 255f, 1f);

    private readonly List<SceneObject> markers = [];

    protected override void OnEnabled() => ColorMarkers();

    private void ColorMarkers()
    {
        var lastLevel = GameSettings.Store.GetInt(PersistentKeys.LastLevel);
        markers.Clear();
        CollectActive(SceneObject, markers);
        foreach (var marker in markers)
        {
            if (!int.TryParse(marker.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var mission))
            {
                // The scene names every marker by its mission; anything else ends the marking here.
                Log.Warning($"RewardImagesScript: \"{marker.Name}\" is not a mission number; markers after it keep their colour.");
                return;
            }

            var image = FirstImage(marker);
            if (image != null)
            {
                image.Color = mission < lastLevel || lastLevel >= 100 || mission == 1 ? greenColor : grayColor;
            }
        }
    }

    // The marker's own image, else the first one below it among active objects.
    private static Image? FirstImage(SceneObject marker)
    {
        var own = marker.GetComponent<Image>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in marker.Children)
        {
            if (child.IsAlive() && child.ActiveSelf && FirstImage(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // Active descendants at any depth, parents before their children. Read from each object's own switch: while
    // this object is being activated, its children's hierarchy state is brought up to date only after us.
    private static void CollectActive(SceneObject parent, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            if (child.IsAlive() && child.ActiveSelf)
            {
                into.Add(child);
                CollectActive(child, into);
            }
        }
    }
}
