using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The mission intro ("GameOpeningScene"): shows the mission's number and, 3.3 s of game time later, loads the
/// battle. In a world-war battle it shows both sides' flags and names instead, under "LOADING...".
/// </summary>
public sealed class LoadMissionScript : Component
{
    public const float Delay = 3.3f;
    public const string FlagFolder = "Prefabs/flags_style1_small/";
    public const string LoadingText = "LOADING...";

    public Text? textMissionNo;

    /// <summary>Holds "ImageLeft" (with "TextLeft") and "ImageRight" (with "TextRight").</summary>
    public SceneObject? WWObjects;

    /// <summary>Fills while the intro waits (the scene's progress bar).</summary>
    public Image? progress;

    private float elapsed;

    private Engine.Store.KeyValueStore Store => Host.Store;

    protected override void OnStart()
    {
        if (textMissionNo != null)
            textMissionNo.Value = "MISSION " + Store.GetInt(PersistentKeys.ActiveLevel).ToString(CultureInfo.InvariantCulture);
        CallLater(nameof(LoadScene), Delay);
        if (Store.GetInt(PersistentKeys.IsWorldWar) == 1)
            SetWWObjects();
    }

    protected override void OnFrame()
    {
        elapsed += Time.DeltaTime;
        if (progress != null)
            progress.FillAmount = Math.Clamp(elapsed / Delay, 0f, 1f);
    }

    public void SetWWObjects()
    {
        if (WWObjects == null)
            return;
        Side("ImageLeft", "TextLeft", PersistentKeys.PlayerFlag, PersistentKeys.PlayerName);
        Side("ImageRight", "TextRight", PersistentKeys.EnemyFlag, PersistentKeys.EnemyName);
        if (textMissionNo != null)
            textMissionNo.Value = LoadingText;
        WWObjects.SetActive(true);
    }

    private void Side(string imageName, string textName, string flagKey, string nameKey)
    {
        var imageObject = WWObjects!.FindChild(imageName);
        if (imageObject?.GetComponent<Image>() is { } image)
        {
            // A side without a country shows the empty flag rather than a missing picture.
            var flag = Store.GetString(flagKey);
            image.Sprite = Host.Resources.LoadSprite(FlagFolder + (flag.Length > 0 ? flag : PersistentKeys.EmptyFlag));
        }
        if (imageObject?.FindChild(textName)?.GetComponent<Text>() is { } text)
            text.Value = Store.GetString(nameKey);
    }

    public void LoadScene() => Host.LoadScene(SceneNames.MainScene);
}
