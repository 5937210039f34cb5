using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The world map's centre probe, on the main camera: after every frame it looks at the flags under the reticle and
/// decides whether the player may plant there (green), may not (red) or stands on his own flag or a base (black),
/// and whom he would fight. It also keeps the air mode, in which any land may be taken while its countdown runs.
/// <para>A friendly flag is one whose picture is the player's country or "NoFlag"; the flag nearest the centre
/// becomes the target and stays so until a nearer one comes under the reticle. The probe reuses its buffers and
/// writes only what changed, so a frame of browsing allocates nothing.</para>
/// </summary>
public sealed class FollowCenterObject : Component
{
    public const string NoEnemy = "No Enemy";
    public const string NoFlag = "NoFlag";
    public const string FlagFolder = "Prefabs/flags_style1_small/";
    public const string CameraMissing = "Main camera not found!!";
    public const string NoSpriteRenderer = "SpriteRenderer bulunamadı: ";
    public const string NoCanvas = "Canvas bulunamadı: ";
    public const string NoPlayerNameText = "TextPlayerName bulunamadı: ";
    public const string NoTextComponent = "Text bileşeni bulunamadı: ";

    /// <summary>Radius of the probe around the screen's centre, world units.</summary>
    public const float ProbeRadius = 0.01f;

    /// <summary>Nearer than this to the centre of the player's own flag or a base, nothing can be planted.</summary>
    public const float OwnFlagClearance = 0.1f;

    /// <summary>How far the air buttons move right when air mode is switched off by its length of 0.</summary>
    public const float AirButtonsAway = 500f;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);

    public Camera? mainCamera;
    public Vector3 screenCenter;
    public Vector3 worldCenter;
    public List<Collider> colliders = [];
    public SceneObject? currentObject;
    public Image? imageEnemy;
    public Image? imageTarget;
    public Image? imageTargetAir;
    public Image? active_imageTarget;
    public Text? textEnemy;
    public Text? textEnemyCountry;
    public bool isActive = true;
    public Button? buttonSelect;
    public int dostCount;
    public bool airMode;
    public SceneObject? buttonAir;
    public SceneObject? buttonAirSelected;
    public Text? textAirTime;

    private static readonly SceneLookup Manager = SceneLookup.ByTag(Tags.WorldMapManager);
    private static readonly SceneLookup FlagClient = SceneLookup.ByTag(Tags.MySQLManager);

    private Sprite? noFlagPicture;
    private MySQLManager? flagClient;

    protected override void OnStart()
    {
        mainCamera = GetComponent<Camera>() ?? Host.Rendering.MainCamera;
        if (mainCamera == null)
        {
            Log.Error(CameraMissing);
        }

        noFlagPicture = Host.Resources.LoadSprite(FlagFolder + NoFlag);
        flagClient = FlagClient.Find(Host)?.GetComponent<MySQLManager>();
        UpdateImageTarget();
        AirTimerSettings();
    }

    // ---- the probe ----

    protected override void OnAfterFrame()
    {
        if (!isActive || mainCamera == null || !mainCamera.IsAlive())
        {
            return;
        }

        var screen = Host.Screen;
        screenCenter = new Vector3(screen.Width / 2, screen.Height / 2, 0f);
        worldCenter = mainCamera.ScreenToWorld(screenCenter);
        var centre = new Vector2(worldCenter.X, worldCenter.Y);
        Host.PhysicsWorld.OverlapCircle(centre, ProbeRadius, colliders);

        if (colliders.Count == 0)
        {
            if (!airMode)
            {
                SetReticle(Red);
                ShowSelect(false);
                ShowEnemyImage(false);
                // The panel must not go on naming the last flag the reticle passed over.
                SetText(textEnemy, NoEnemy);
                SetText(textEnemyCountry, "");
            }
            else
            {
                ShowNobody();
                SetReticle(Green);
                ShowSelect(true);
                ShowEnemyImage(true);
            }

            return;
        }

        var playerFlag = Host.Store.GetString(PersistentKeys.PlayerFlag);
        dostCount = 0;
        foreach (var collider in colliders)
        {
            var flag = collider.SceneObject;
            if (!flag.Name.Contains(Tags.SetFlag, StringComparison.Ordinal))
            {
                continue;
            }

            var renderer = flag.GetComponent<SpriteRenderer>();
            if (renderer == null)
            {
                Log.Warning(NoSpriteRenderer + flag.Name);
                continue;
            }

            if (IsFriendly(renderer, playerFlag))
            {
                dostCount++;
            }

            if (!currentObject.IsAlive() || Distance(flag) < Distance(currentObject!))
            {
                currentObject = flag;
            }
        }

        var open = dostCount > 0 || airMode;
        SetReticle(open ? Green : Red);
        ShowSelect(open);

        if (!currentObject.IsAlive())
        {
            ShowEnemyImage(false);
        }
        else if (currentObject!.GetComponent<SpriteRenderer>() is { } target)
        {
            var spriteName = target.SpriteName ?? "";
            var own = string.Equals(spriteName, playerFlag, StringComparison.Ordinal) ||
                currentObject.Name.Contains("Base", StringComparison.Ordinal);
            if (own && Distance(currentObject) < OwnFlagClearance)
            {
                SetReticle(Black);
                ShowSelect(false);
            }

            ShowEnemyImage(true);
            SetEnemyPicture(target.Sprite);
            ReadOwnerName(currentObject);
            SetText(textEnemyCountry, spriteName);
        }
        else
        {
            Log.Warning(NoSpriteRenderer + currentObject.Name);
        }

        // The nearest flag is the player's own: there is nobody to fight.
        if (active_imageTarget != null && active_imageTarget.Color == Green && imageEnemy != null &&
            string.Equals(imageEnemy.SpriteName, playerFlag, StringComparison.Ordinal))
        {
            ShowNobody();
        }
    }

    private static bool IsFriendly(SpriteRenderer renderer, string playerFlag)
    {
        var name = renderer.SpriteName;
        return string.Equals(name, playerFlag, StringComparison.Ordinal) || string.Equals(name, NoFlag, StringComparison.Ordinal);
    }

    /// <summary>Distance in x and y from the centre of the view.</summary>
    private float Distance(SceneObject obj)
    {
        var p = obj.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(worldCenter.X, worldCenter.Y));
    }

    private void ReadOwnerName(SceneObject flag)
    {
        var canvas = flag.FindChild(WorldMapTemplates.CanvasName);
        if (canvas == null)
        {
            Log.Warning(NoCanvas + flag.Name);
            return;
        }

        var holder = canvas.FindChild(WorldMapTemplates.PlayerNameText);
        if (holder == null)
        {
            Log.Warning(NoPlayerNameText + canvas.Name);
            return;
        }

        if (holder.GetComponent<Text>() is not { } text)
        {
            Log.Warning(NoTextComponent + canvas.Name);
            return;
        }

        SetText(textEnemy, text.Value);
    }

    private void ShowNobody()
    {
        SetEnemyPicture(noFlagPicture);
        SetText(textEnemy, NoEnemy);
        SetText(textEnemyCountry, "");
    }

    private void SetReticle(Color color)
    {
        if (active_imageTarget != null)
        {
            active_imageTarget.Color = color;
        }
    }

    private void ShowSelect(bool shown)
    {
        // After a failed flag load the map may be missing flags: a spot chosen now could be anyone's, and a won
        // battle would plant over a flag the player never saw. Select comes back with the next load that works.
        shown &= flagClient == null || !flagClient.IsAlive() || !flagClient.LoadFailed;
        if (buttonSelect != null && buttonSelect.SceneObject.ActiveSelf != shown)
        {
            buttonSelect.SceneObject.SetActive(shown);
        }
    }

    private void ShowEnemyImage(bool shown)
    {
        if (imageEnemy != null && imageEnemy.SceneObject.ActiveSelf != shown)
        {
            imageEnemy.SceneObject.SetActive(shown);
        }
    }

    private void SetEnemyPicture(Sprite? sprite)
    {
        if (imageEnemy != null && !ReferenceEquals(imageEnemy.Sprite, sprite))
        {
            imageEnemy.Sprite = sprite;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null && !string.Equals(text.Value, value, StringComparison.Ordinal))
        {
            text.Value = value;
        }
    }

    // ---- reticles and air mode ----

    /// <summary>Shows the reticle and the air button of the mode the map is in.</summary>
    public void UpdateImageTarget()
    {
        imageTarget.OrNone()?.SceneObject.SetActive(!airMode);
        imageTargetAir.OrNone()?.SceneObject.SetActive(airMode);
        active_imageTarget = airMode ? imageTargetAir : imageTarget;
        buttonAir.OrNone()?.SetActive(!airMode);
        buttonAirSelected.OrNone()?.SetActive(airMode);
    }

    /// <summary>
    /// Sets the air buttons up for the length "wwAirButtonTimeSec": away off the screen when it is 0, the length on
    /// the air button. A countdown begun on an earlier visit goes on: the map comes back in air mode, and the
    /// countdown closes it at once when its time ran out while the player was away.
    /// </summary>
    public void AirTimerSettings()
    {
        var length = AirLength(Host);
        if (length <= 0)
        {
            Nudge(buttonAir);
            Nudge(buttonAirSelected);
        }

        if (textAirTime != null)
        {
            textAirTime.Value = TimeCounter.Format(length);
        }

        airMode = Host.Store.GetString(PersistentKeys.CurrentAirTime).Length > 0;
        UpdateImageTarget();
    }

    private static void Nudge(SceneObject? button)
    {
        if (button.IsAlive())
        {
            var rect = UiRect.Of(button!);
            rect.AnchoredPosition += new Vector2(AirButtonsAway, 0f);
        }
    }

    /// <summary>The air mode's length in seconds of real time ("wwAirButtonTimeSec").</summary>
    public static int AirLength(Host host) => host.Store.GetInt(PersistentKeys.wwAirButtonTimeSec);

    /// <summary>Opens air mode: anywhere on land may be taken until the countdown ends.</summary>
    public void OpenAir()
    {
        // The start is written first, so the countdown that shows with the mode counts from now (and one with no
        // time at all, a length of 0, clears it again as it closes the mode).
        Host.Store.SetString(PersistentKeys.CurrentAirTime, TimeCounter.Stamp(GameSession.Of(Host).clock.GetLocalNow().DateTime));
        airMode = true;
        CancelTargetOfMap();
    }

    public void CloseAir()
    {
        airMode = false;
        CancelTargetOfMap();
        Host.Store.SetString(PersistentKeys.CurrentAirTime, "");
    }

    /// <summary>Switches air mode over without touching its start time.</summary>
    public void AirMode()
    {
        airMode = !airMode;
        UpdateImageTarget();
    }

    public void CloseAirMode()
    {
        airMode = false;
        Host.Store.SetString(PersistentKeys.CurrentAirTime, "");
        UpdateImageTarget();
    }

    private void CancelTargetOfMap()
    {
        if (Manager.Find(Host)?.GetComponent<WorldMapManagerScript>() is { } manager)
        {
            manager.CancelTarget();
        }
        else
        {
            UpdateImageTarget();
        }
    }
}
