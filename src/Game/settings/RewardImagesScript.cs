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

            var image = marker.GetComponentInChildren<Image>();
            if (image != null)
            {
                image.Color = mission < lastLevel || lastLevel >= 100 || mission == 1 ? greenColor : grayColor;
            }
        }
    }

    // Active descendants at any depth, parents before their children.
    private static void CollectActive(SceneObject parent, List<SceneObject> into)
    {
        foreach (var child in parent.Children)
        {
            if (child.IsAlive() && child.ActiveInHierarchy)
            {
                into.Add(child);
                CollectActive(child, into);
            }
        }
    }
}
