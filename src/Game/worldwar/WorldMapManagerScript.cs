using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The world map's controller and the operations of its buttons: at start the header shows the player and the
/// camera glides to his country; selecting puts a preview of his flag under the reticle and writes the hand-over
/// keys the world-war battle and the next visit read; attacking starts that battle.
/// </summary>
public sealed class WorldMapManagerScript : Component
{
    public const string PointName = "Point";
    public const string DateFormat = "dd.MM.yyyy";

    /// <summary>The sea test: a sampled colour with red and green below this and blue at or above it is sea.</summary>
    public const float SeaLimit = 0.85f;

    /// <summary>How far in front of the camera the preview flag is put (its z lands on the map's).</summary>
    public const float PreviewDepth = 10f;

    public SceneObject? WorldMapObject;
    public Template? setFlag;
    public SceneObject? imageTarget;
    public SceneObject? imageTargetAir;
    public SceneObject? buttonSelect;
    public SceneObject? buttonCancel;
    public SceneObject? buttonAttack;
    public SceneObject? buttonAttackPassive;
    public SceneObject? colorObject;
    public SceneObject? selectedFlagObj;
    public Image? enemyImage;
    public Text? enemyText;
    public Image? imagePlayerFlag;
    public Text? textPlayerName;

    /// <summary>The name of the flag the preview stands on, hidden while it stands there.</summary>
    private SceneObject? coveredName;

    private static readonly SceneLookup Point = SceneLookup.ByPath(PointName);
    private static readonly SceneLookup FlagClient = SceneLookup.ByTag(Tags.MySQLManager);

    protected override void OnStart()
    {
        SetFocusPoint();
        var store = Host.Store;
        if (textPlayerName != null)
        {
            textPlayerName.Value = store.GetString(PersistentKeys.PlayerName);
        }

        if (imagePlayerFlag != null)
        {
            imagePlayerFlag.Sprite = Host.Resources.LoadSprite(FollowCenterObject.FlagFolder + store.GetString(PersistentKeys.PlayerFlag));
        }

        FocusOnCenterObject();
        CleanMemory();
    }

    /// <summary>Puts the player's marker "Point" on his country.</summary>
    public void SetFocusPoint()
    {
        if (Point.Find(Host) is { } point)
        {
            point.Transform.Position = GameSettings.GetFocusPoint(Host.Store.GetString(PersistentKeys.PlayerFlag));
        }
    }

    /// <summary>The camera glides to the player's marker.</summary>
    public void FocusOnCenterObject()
    {
        var camera = Host.Rendering.MainCamera;
        var focus = camera?.GetComponent<CameraFocusCenter>();
        focus.OrNone()?.FocusOnTarget(Point.Find(Host));
    }

    public void CleanMemory()
    {
        GC.Collect();
        Host.Resources.UnloadUnused();
    }

    // ---- the sea test ----

    /// <summary>Renders the view into one pixel and tells from its colour whether the centre of the view is sea;
    /// the swatch shows the colour. Only the map itself is rendered: a flag's picture or coloured area reaching out
    /// over the water must not make the sea count as land.</summary>
    public bool IsSea()
    {
        var camera = Host.Rendering.MainCamera;
        if (camera == null)
        {
            return false;
        }

        var color = camera.SampleViewColor(WorldMapSceneBuilder.TileOrder);
        if (colorObject.OrNone()?.GetComponent<Image>() is { } swatch)
        {
            swatch.Color = color;
        }

        return CheckBlue(color);
    }

    public static bool CheckBlue(Color color) => color.R < SeaLimit && color.G < SeaLimit && color.B >= SeaLimit;

    // ---- selecting ----

    /// <summary>Takes the spot under the reticle: a preview of the player's flag goes there, the probe stops and the
    /// keys the battle and the next visit read are written. Over sea nothing happens.</summary>
    public void SelectTarget()
    {
        if (IsSea())
        {
            return;
        }

        var camera = Host.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }

        var position = camera.ViewportToWorld(new Vector3(0.5f, 0.5f, PreviewDepth));
        var probe = camera.GetComponent<FollowCenterObject>();
        if (probe != null)
        {
            probe.isActive = false;
        }

        var store = Host.Store;
        var enemyName = enemyText?.Value ?? "";
        store.SetString(PersistentKeys.EnemyName, enemyName);
        store.SetString(PersistentKeys.EnemyFlag, enemyImage?.SpriteName ?? "");
        store.SetString(PersistentKeys.AttackedFlagId, AttackedFlagId(enemyName, probe?.currentObject));

        Destroy(selectedFlagObj);
        UncoverName();
        selectedFlagObj = PlacePreview(position);
        CoverName(probe?.currentObject);

        imageTarget.OrNone()?.SetActive(false);
        imageTargetAir.OrNone()?.SetActive(false);
        buttonSelect.OrNone()?.SetActive(false);
        buttonAttackPassive.OrNone()?.SetActive(false);
        buttonCancel.OrNone()?.SetActive(true);
        buttonAttack.OrNone()?.SetActive(true);

        store.SetString(PersistentKeys.SelectedOwnerName, "");
        store.SetString(PersistentKeys.SelectedOwnerData, "");
        store.SetString(PersistentKeys.SelectedFlagPosition, "");
        store.SetString(PersistentKeys.SelectedFlagCountry, "");
        store.SetString(PersistentKeys.SelectedCreateDate, "");
        store.SetString(PersistentKeys.SelectedOwnerName, store.GetString(PersistentKeys.PlayerName));
        store.SetString(PersistentKeys.SelectedOwnerData, ArmyText(store));
        var local = selectedFlagObj?.Transform.LocalPosition ?? position;
        store.SetString(PersistentKeys.SelectedFlagPosition, Vector3ToString(local.X, local.Y, local.Z));
        store.SetString(PersistentKeys.SelectedFlagCountry, store.GetString(PersistentKeys.PlayerFlag));
        store.SetString(PersistentKeys.SelectedCreateDate, GameSession.Of(Host).clock.GetLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    // The server's id of the flag attacked; none for an empty spot or a base.
    private string AttackedFlagId(string enemyName, SceneObject? target)
    {
        if (string.Equals(enemyName, FollowCenterObject.NoEnemy, StringComparison.Ordinal) || !target.IsAlive() ||
            target!.Name.Contains("Base", StringComparison.Ordinal))
        {
            return "";
        }

        var client = FlagClient.Find(Host)?.GetComponent<MySQLManager>();
        return client?.GetFlagDataInfo(target.InstanceId, nameof(MySQLManager.FlagObject.FlagId)) ?? "";
    }

    private SceneObject? PlacePreview(Vector3 position)
    {
        var flag = Create(setFlag, position, Quaternion.Identity, WorldMapObject);
        if (flag == null)
        {
            return null;
        }

        var store = Host.Store;
        if (flag.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = FlagPictures.Of(Host).Get(store.GetString(PersistentKeys.PlayerFlag));
        }

        if (flag.FindChild(WorldMapTemplates.FlagAreaName)?.GetComponent<SpriteRenderer>() is { } area)
        {
            area.Color = GameSettings.GetAvgColor(flag);
        }

        var name = flag.FindChild(WorldMapTemplates.CanvasName)?.FindChild(WorldMapTemplates.PlayerNameText)?.GetComponent<Text>();
        if (name != null)
        {
            name.Value = store.GetString(PersistentKeys.PlayerName);
        }

        return flag;
    }

    // The preview's owner name would lie over the name of the flag it stands on, and the two would read as
    // neither: that flag's name is hidden while the preview stands.
    private void CoverName(SceneObject? target)
    {
        if (!target.IsAlive() || !selectedFlagObj.IsAlive() || ReferenceEquals(target, selectedFlagObj))
        {
            return;
        }

        var from = target!.Transform.Position;
        var to = selectedFlagObj!.Transform.Position;
        if (MathF.Abs(from.X - to.X) >= WorldMapTemplates.NameBox.X / 2f || MathF.Abs(from.Y - to.Y) >= WorldMapTemplates.NameBox.Y)
        {
            return;
        }

        if (target.FindChild(WorldMapTemplates.CanvasName) is { ActiveSelf: true } name)
        {
            name.SetActive(false);
            coveredName = name;
        }
    }

    private void UncoverName()
    {
        if (coveredName.IsAlive())
        {
            coveredName!.SetActive(true);
        }

        coveredName = null;
    }

    /// <summary>The loadout "Slot1" … "Slot10" joined with "," (ten pieces, nine commas).</summary>
    public static string ArmyText(Engine.Store.KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return string.Join(",", PersistentKeys.Slots.Select(store.GetString));
    }

    /// <summary>A position as the flag server keeps it: the three numbers with single spaces between them. They are
    /// written with a decimal point and an ASCII minus on every machine: the map's reader takes "." and ",", and
    /// drops every letter outside ASCII, so a locale's own minus sign would lose the sign.</summary>
    public static string Vector3ToString(float x, float y, float z) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", x, y, z);

    /// <summary>Drops the selection and goes back to browsing.</summary>
    public void CancelTarget()
    {
        if (selectedFlagObj.IsAlive())
        {
            Destroy(selectedFlagObj);
        }

        selectedFlagObj = null;
        UncoverName();
        buttonSelect.OrNone()?.SetActive(true);
        imageTarget.OrNone()?.SetActive(true);
        buttonAttackPassive.OrNone()?.SetActive(true);
        buttonCancel.OrNone()?.SetActive(false);
        buttonAttack.OrNone()?.SetActive(false);
        var probe = Host.Rendering.MainCamera?.GetComponent<FollowCenterObject>();
        if (probe != null)
        {
            probe.isActive = true;
            probe.UpdateImageTarget();
        }
    }

    // ---- leaving ----

    /// <summary>Attacks the selected spot: the world-war battle on a random field.</summary>
    public void PlayGame()
    {
        GameSettings.PlaySound(MenuSounds.Click1);
        Host.Store.SetInt(PersistentKeys.IsWorldWar, 1);
        Host.Store.SetInt(PersistentKeys.MissionNo, 11);
        Host.LoadScene(SceneNames.GameOpeningScene);
    }

    public void BackToMenu() => Host.LoadScene(SceneNames.LoginScene);

    /// <summary>Loads the map again through its loading screen.</summary>
    public void RestartScene() => Host.Scenes.LoadInBackground(SceneNames.LoadingScreenScene);
}
