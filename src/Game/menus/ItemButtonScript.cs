using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// One item of the troops screen: a unit type (<see cref="itemName"/>) with its label in the child "TextRank"
/// ("Mission N": available once mission N is won, or "Locked": never by missions) and, in the child "ImageLock",
/// the approved mark once taken. Works out from the store whether the type is locked, may be taken, or is taken.
/// </summary>
public sealed class ItemButtonScript : Component
{
    public enum ButtonStatus
    {
        Unlocked = 0,
        Locked = 1,
        Open = 2,
    }

    public const string TextRankName = "TextRank";
    public const string ImageLockName = "ImageLock";
    public const string LockedLabel = "Locked";
    public const string MissionWord = "Mission";
    public const string ApprovedIcon = "Images/approvedicon";
    public const string DroneType = "Drone_Type1";
    public const string PrepareWarning = "ItemButtonScript - Prepare Button Hatası: ";

    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>The unit type identifier.</summary>
    public string itemName = "";

    /// <summary>The model of the unit the camera looks at when the item is selected.</summary>
    public SceneObject? target;

    public ButtonStatus status;

    private Engine.Store.KeyValueStore Store => Host.Store;

    protected override void OnCreate()
    {
        status = ButtonStatus.Locked;
        PrepareButton();
    }

    /// <summary>Works out <see cref="status"/> from the label, "LastLevel" and the type's key, and shows it.</summary>
    public void PrepareButton()
    {
        try
        {
            var rank = SceneObject.FindChild(TextRankName)?.GetComponent<Text>();
            if (rank != null)
                rank.Color = Color.White;
            if (StatusFor(itemName, rank?.Value ?? "", Store.GetInt(PersistentKeys.LastLevel), Store.GetInt(itemName) == 1) is not { } worked)
                return;

            status = worked;
            UpdateButtonStatus();
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Log.Warning(PrepareWarning + e.Message);
        }
    }

    /// <summary>Shows <see cref="status"/>: a green label to take, a white label while locked, the approved mark once taken.</summary>
    public void UpdateButtonStatus()
    {
        var rank = SceneObject.FindChild(TextRankName);
        var mark = SceneObject.FindChild(ImageLockName);
        switch (status)
        {
            case ButtonStatus.Unlocked:
                mark?.SetActive(false);
                rank?.SetActive(true);
                if (rank?.GetComponent<Text>() is { } green)
                    green.Color = Green;
                break;
            case ButtonStatus.Locked:
                mark?.SetActive(false);
                rank?.SetActive(true);
                if (rank?.GetComponent<Text>() is { } white)
                    white.Color = Color.White;
                break;
            case ButtonStatus.Open:
                rank?.SetActive(false);
                mark?.SetActive(true);
                if (mark?.GetComponent<Image>() is { } image)
                {
                    image.Sprite = Host.Resources.LoadSprite(ApprovedIcon);
                    image.Color = Green;
                }
                break;
        }
    }

    /// <summary>Makes the item takeable whatever its label.</summary>
    public void UnlockButton()
    {
        status = ButtonStatus.Unlocked;
        PrepareButton();
    }

    /// <summary>
    /// The status an item works out from its label text, "LastLevel" and whether its type's key is 1 (taken);
    /// null where it keeps the status it had (a "Locked" label, unless it is the drone and taken). A mission label
    /// that is not a number throws <see cref="FormatException"/>.
    /// </summary>
    public static ButtonStatus? StatusFor(string itemName, string labelText, int lastLevel, bool taken)
    {
        ArgumentNullException.ThrowIfNull(labelText);
        var label = labelText.Replace(MissionWord, "", StringComparison.Ordinal).Trim();
        if (itemName == DroneType && taken)
            return ButtonStatus.Open;
        if (label == LockedLabel)
            return null;

        var mission = int.Parse(label, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var status = mission >= lastLevel ? ButtonStatus.Locked : ButtonStatus.Unlocked;
        if (lastLevel >= 100)
            status = ButtonStatus.Unlocked;
        if (taken)
            status = ButtonStatus.Open;
        if (itemName == TutorialSteps.TroopToTake && !taken)
            status = ButtonStatus.Unlocked;
        return status;
    }

    /// <summary>The mission after whose victory the item becomes available, or null ("Locked", or no label).</summary>
    public static int? MissionOf(string label)
    {
        var rest = label.Replace(MissionWord, "", StringComparison.Ordinal).Trim();
        return int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
