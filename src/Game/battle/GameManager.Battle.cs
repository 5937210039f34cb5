using System.Collections;
using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The battle itself: start from the stored keys, the slot bar, pause and the game's time scale, the two
/// current targets, selection and orders, the camera zoom and follow, sound and camera toggles, the radio
/// and the ways out of the battle.
/// </summary>
public partial class GameManager
{
    public const float TargetSearchPeriod = 0.5f;
    public const string SelectionChildName = "selection";
    public const string FlagPictureFolder = "Prefabs/flags_style1_small/";
    public const string WorldMapScene = SceneNames.WorldMapScene;
    public const string LoadingScene = SceneNames.LoadingScene;

    /// <summary>The menus' music, kept across scenes; a battle opened on its own (tests, --scene) has none.</summary>
    public static readonly SceneLookup MainAudio = SceneLookup.ByTag(Tags.MainAudio).Optional("the menu music is kept from the menus, and a battle opened directly has none");

    /// <summary>The battle's effects source.</summary>
    public static readonly SceneLookup EffectsSource = SceneLookup.ByTag(Tags.AudioSource);

    /// <summary>The restart button's name on the pause panel's "Content" and on the result panel.</summary>
    public const string RestartButtonName = "ButtonRestart";

    /// <summary>Where the camera rests between follows.</summary>
    public const float CameraRestY = CameraDirector.RestY;

    // Set in the scene.
    public SceneObject? panelGameOver;
    public SceneObject? panelPause;
    public SceneObject? Slots;
    public Button? ButtonSlot1;
    public Button? ButtonSlot2;
    public Button? ButtonSlot3;
    public Button? ButtonSlot4;
    public Button? ButtonSlot5;
    public Button? ButtonSlot6;
    public Button? ButtonSlot7;
    public Button? ButtonSlot8;
    public Button? ButtonSlot9;
    public Button? ButtonSlot10;
    public Text? textMissionValue;
    public SceneObject? CloseCamButton;
    public SceneObject? SoundOnButton;
    public SceneObject? SoundOffButton;
    public SceneObject? CameraOnButton;
    public SceneObject? CameraOffButton;
    public SceneObject? WWObjects;
    public SceneObject? ImgBgDark;
    public SceneObject? LevelBarObject;
    public Text? RankText;
    public Image? RankImage;
    public Text? EarnedExpTextVal;
    public Text? ExpBarText;
    public Image? ExpBar;

    public string LeftFlag = "";
    public string RightFlag = "";
    /// <summary>The camera's size at the battle's start, the one every reset returns to.</summary>
    public float camerasize
    {
        get => CameraWork.HomeSize;
        set => CameraWork.HomeSize = value;
    }
    public SceneObject? SelectedObject;
    public SceneObject? LeftTarget;
    public SceneObject? RightTarget;
    public float elapsedTime;

    public AudioSource? audio;
    public bool gameOver;
    public bool enemyStop;


    // Reused by the target search: it runs every half second for the whole battle.
    private readonly List<SceneObject> found = [];
    private readonly List<(SceneObject Unit, float Distance)> ranked = [];

    /// <summary>True while the zoom routine runs.</summary>
    public bool IsZooming => CameraWork.IsZooming;

    /// <summary>The ten slot buttons in slot order (entries may be null in a scene without them).</summary>
    public Button?[] SlotButtons =>
        [ButtonSlot1, ButtonSlot2, ButtonSlot3, ButtonSlot4, ButtonSlot5, ButtonSlot6, ButtonSlot7, ButtonSlot8, ButtonSlot9, ButtonSlot10];

    private Engine.Store.KeyValueStore Store => Host.Store;

    private Camera? MainCamera => Host.Rendering.MainCamera;

    private bool CameraSwitchedOff => Store.GetInt(PersistentKeys.CameraOff) == 1;

    protected override void OnStart()
    {
        CameraWork.TakeHomeSize();
        LeftFlag = Store.GetString(PersistentKeys.PlayerFlag);
        ConfigSlots();
        if (textMissionValue.IsAlive())
        {
            textMissionValue.Value = Store.GetInt(PersistentKeys.ActiveLevel).ToString(CultureInfo.InvariantCulture);
        }

        CallRepeating(nameof(FindClosestTargets), 0f, TargetSearchPeriod);
        destroyedUnitsLeft = [];
        destroyedUnitsRight = [];
        UpdateSettings();
        MainAudio.Find(Host)?.Send(nameof(IMusicFade.FadeOut), required: false);
        audio = EffectsSource.Find(Host)?.GetComponent<AudioSource>();
        GameSettings.LoadInterstitialAds();
        GameSettings.LoadRewardedAds();
        Host.Time.TimeScale = GameSettings.TimeScale;
        GameSettings.playedLevelCount++;
        if (Store.GetInt(PersistentKeys.RestartClicked) == 1 && Store.GetInt(PersistentKeys.showInterstitialOnRestart) == 1)
        {
            GameSettings.ShowInterstitialAds();
        }

        Store.SetInt(PersistentKeys.RestartClicked, 0);
        if (Store.GetInt(PersistentKeys.IsWorldWar) == 1)
        {
            // A world-war battle is fought once: the pause panel's restart cannot be pressed, and the result panel
            // does not offer one (a replay would overwrite the result the world map is waiting for).
            if (panelPause?.FindChild("Content")?.FindChild(RestartButtonName)?.GetComponent<Button>() is { } restart)
            {
                restart.Interactable = false;
            }

            panelGameOver?.FindChild(RestartButtonName)?.SetActive(false);

            if (textMissionValue.IsAlive())
            {
                textMissionValue.Value = "WW";
            }

            SetWWObjects();
        }
        else
        {
            LeftFlag = Store.GetString(PersistentKeys.PlayerFlag);
            RightFlag = EmptyFlag;
        }
    }

    /// <summary>The two sides' flags as the start decides them: the player's country, and the attacked player's in a
    /// world war or the computer enemy's empty flag in a mission.</summary>
    private void DecideFlags()
    {
        LeftFlag = Store.GetString(PersistentKeys.PlayerFlag);
        RightFlag = Store.GetInt(PersistentKeys.IsWorldWar) == 1 ? Store.GetString(PersistentKeys.EnemyFlag) : EmptyFlag;
    }

    protected override void OnFrame()
    {
        elapsedTime += Time.DeltaTime;
        var input = Host.Input;
        // The options screen over the pause panel keeps Escape for itself.
        if (input.BackPressed && !IsShowing(panelGameOver) && !OptionsScreen.HoldsKeys(Host))
        {
            if (IsShowing(panelPause))
            {
                ContinueGame();
            }
            else
            {
                PauseGame();
            }
        }

        HideStopButtonWhenIdle();
    }

    // The followed unit died, or a drag or the binoculars took the camera: the stop button has nothing to stop.
    private void HideStopButtonWhenIdle()
    {
        if (!CloseCamButton.IsAlive() || !CloseCamButton.ActiveSelf || Follower?.FollowTarget is { } target && target.IsAlive())
        {
            return;
        }

        CloseCamButton.SetActive(false);
    }

    /// <summary>Presses slot <paramref name="slot"/> (1 … 10) as a click would: it becomes the selected element,
    /// which the spawner's cooldown gate reads, and its click actions run if it can be pressed.</summary>
    public void PressSlot(int slot)
    {
        if (slot is < 1 or > SlotBar.Count || IsShowing(panelPause) || IsShowing(panelGameOver))
        {
            return;
        }

        _ = SlotBar.Press(SlotButtons[slot - 1]);
    }

    /// <summary>Binds the ten slot buttons to the stored loadout and shows their pictures; empty slots after the
    /// first are greyed.</summary>
    public void ConfigSlots() => SlotBar.Bind(SlotButtons, SlotBar.Plan(SlotBar.StoredLoadout(Store)));

    /// <summary>The world-war header: both players' flags and names.</summary>
    public void SetWWObjects()
    {
        if (!WWObjects.IsAlive())
        {
            LeftFlag = Store.GetString(PersistentKeys.PlayerFlag);
            RightFlag = Store.GetString(PersistentKeys.EnemyFlag);
            return;
        }

        var left = WWObjects.FindChild("ImageLeft");
        var right = WWObjects.FindChild("ImageRight");
        SetHeaderSide(left, "TextLeft", Store.GetString(PersistentKeys.PlayerFlag), Store.GetString(PersistentKeys.PlayerName));
        SetHeaderSide(right, "TextRight", Store.GetString(PersistentKeys.EnemyFlag), Store.GetString(PersistentKeys.EnemyName));
        WWObjects.SetActive(true);
        LeftFlag = Store.GetString(PersistentKeys.PlayerFlag);
        RightFlag = Store.GetString(PersistentKeys.EnemyFlag);
    }

    private void SetHeaderSide(SceneObject? side, string textName, string flag, string name)
    {
        if (side == null)
        {
            return;
        }

        if (side.GetComponent<Image>() is { } image)
        {
            image.Sprite = Host.Resources.LoadSprite(FlagPictureFolder + flag);
        }

        if (side.FindChild(textName)?.GetComponent<Text>() is { } text)
        {
            text.Value = name;
        }
    }

    /// <summary>Applies the stored sound and camera switches to the toggle buttons, the volume and the follower.</summary>
    public void UpdateSettings()
    {
        var soundOff = Store.GetInt(PersistentKeys.SoundOff) == 1;
        SoundOnButton.OrNone()?.SetActive(!soundOff);
        SoundOffButton.OrNone()?.SetActive(soundOff);
        Host.Audio.ListenerVolume = soundOff ? 0f : 1f;

        var cameraOff = CameraSwitchedOff;
        CameraOnButton.OrNone()?.SetActive(!cameraOff);
        CameraOffButton.OrNone()?.SetActive(cameraOff);
        SetFollowing(!cameraOff);
    }

    /// <summary>The button shown while sound is on: mutes.</summary>
    public void SoundOn()
    {
        Host.Audio.ListenerVolume = 0f;
        SoundOnButton.OrNone()?.SetActive(false);
        SoundOffButton.OrNone()?.SetActive(true);
        Store.SetInt(PersistentKeys.SoundOff, 1);
    }

    /// <summary>The button shown while muted: sound on again.</summary>
    public void SoundOff()
    {
        Host.Audio.ListenerVolume = 1f;
        SoundOnButton.OrNone()?.SetActive(true);
        SoundOffButton.OrNone()?.SetActive(false);
        Store.SetInt(PersistentKeys.SoundOff, 0);
    }

    /// <summary>The button shown while the camera follows units: stops following.</summary>
    public void CameraOn()
    {
        CameraOnButton.OrNone()?.SetActive(false);
        CameraOffButton.OrNone()?.SetActive(true);
        SetFollowing(false);
        Store.SetInt(PersistentKeys.CameraOff, 1);
    }

    /// <summary>The button shown while following is off: follows again.</summary>
    public void CameraOff()
    {
        CameraOnButton.OrNone()?.SetActive(true);
        CameraOffButton.OrNone()?.SetActive(false);
        SetFollowing(true);
        Store.SetInt(PersistentKeys.CameraOff, 0);
    }

    private ICameraFollow? Follower => MainCamera?.SceneObject.GetComponent<ICameraFollow>();

    private void SetFollowing(bool on) => CameraWork.SetFollowing(on);

    /// <summary>Pauses, or continues when already paused or when the battle is over.</summary>
    public void PauseGame()
    {
        if (IsShowing(panelPause) || IsShowing(panelGameOver))
        {
            ContinueGame();
            return;
        }

        panelPause.OrNone()?.SetActive(true);
        Host.Time.TimeScale = 0f;
    }

    public void ContinueGame()
    {
        panelPause.OrNone()?.SetActive(false);
        Host.Time.TimeScale = GameSettings.TimeScale;
    }

    public void RestartGame()
    {
        Store.SetInt(PersistentKeys.RestartClicked, 1);
        RestoreTimeScale();
        Host.LoadScene(Host.ActiveScene.Name);
    }

    public void NextLevel() =>
        Host.LoadScene(Store.GetInt(PersistentKeys.IsWorldWar) == 1 ? WorldMapScene : MissionsScene);

    public void ReturnToMenu()
    {
        MainAudio.Find(Host)?.Send(nameof(IMusicFade.FadeIn));
        RestoreTimeScale();
        Host.LoadScene(LoadingScene);
    }

    private void RestoreTimeScale()
    {
        if (Host.Time.TimeScale == 0f)
        {
            Host.Time.TimeScale = GameSettings.TimeScale;
        }
    }

    private static bool IsShowing(SceneObject? panel) => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>
    /// Recomputes the two targets of the battle: of the player's units below the horizon, the one farthest from
    /// (-1, 0) (a tie goes to the one found later); of the enemy's, the one nearest to (1, 0) (a tie goes to the
    /// one found first).
    /// </summary>
    public void FindClosestTargets()
    {
        LeftTarget = Pick(Sides.Left, new Vector2(-1f, 0f), farthest: true);
        RightTarget = Pick(Sides.Right, new Vector2(1f, 0f), farthest: false);
    }

    private SceneObject? Pick(string tag, Vector2 from, bool farthest)
    {
        Host.FindAllWithTag(tag, found);
        ranked.Clear();
        foreach (var unit in found)
        {
            var p = unit.Transform.Position;
            if (p.Y < 0f)
            {
                ranked.Add((unit, Vector2.Distance(new Vector2(p.X, p.Y), from)));
            }
        }

        if (ranked.Count == 0)
        {
            return null;
        }

        // A stable ascending order: the last of it is the farthest, the first the nearest; ties keep search order.
        var best = ranked[0];
        for (var i = 1; i < ranked.Count; i++)
        {
            var candidate = ranked[i];
            if (farthest ? candidate.Distance >= best.Distance : candidate.Distance < best.Distance)
            {
                best = candidate;
            }
        }

        return best.Unit;
    }

    /// <summary>Selects one of the player's units (a tap on it), unless the pointer is over the interface.</summary>
    public void SelectObject(SceneObject? go)
    {
        if (Host.UI.Events.IsPointerOverUI() || go == null)
        {
            return;
        }

        Select(go);
    }

    private void Select(SceneObject go)
    {
        ClearSelection();
        var selection = go.FindChild(SelectionChildName);
        if (selection == null)
        {
            Log.Warning(go.Name + " adlı objenin selection u bulunamadı.");
            return;
        }

        selection.SetActive(true);
        SelectedObject = go;
        Follower?.FollowCam(go);
    }

    /// <summary>The select key: the player's next unit to the right of the one selected (round to the leftmost), or
    /// with none selected the one nearest the middle of the view. Only units that show a selection take part.</summary>
    public void SelectNextUnit()
    {
        Host.FindAllWithTag(Sides.Left, found);
        found.RemoveAll(static u => u.FindChild(SelectionChildName) == null);
        if (found.Count == 0)
        {
            return;
        }

        SceneObject? next = null;
        if (SelectedObject.IsAlive())
        {
            var from = SelectedObject.Transform.Position.X;
            next = found.Where(u => u != SelectedObject && u.Transform.Position.X > from).MinBy(u => u.Transform.Position.X)
                ?? found.MinBy(u => u.Transform.Position.X);
        }
        else
        {
            var view = MainCamera?.Transform.Position.X ?? 0f;
            next = found.MinBy(u => MathF.Abs(u.Transform.Position.X - view));
        }

        found.Clear();
        if (next != null && next != SelectedObject)
        {
            Select(next);
        }
    }

    public void ClearSelection()
    {
        if (!SelectedObject.IsAlive())
        {
            SelectedObject = null;
            return;
        }

        SelectedObject.FindChild(SelectionChildName)?.SetActive(false);
        SelectedObject = null;
    }

    public void MoveOrder()
    {
        if (SelectedObject.IsAlive())
        {
            SelectedObject.Send(nameof(IUnitOrders.MoveOrder), required: false);
            Follower?.FollowCam(SelectedObject);
        }
    }

    public void StopOrder()
    {
        if (SelectedObject.IsAlive())
        {
            SelectedObject.Send(nameof(IUnitOrders.StopOrder), required: false);
        }
    }

    /// <summary>Moves the camera's size from <paramref name="from"/> to <paramref name="to"/> in
    /// <paramref name="steps"/> + 1 changes over <paramref name="time"/> seconds of game time.</summary>
    public IEnumerator ZoomCamera(float from, float to, float time, int steps) =>
        CameraWork.Zoom(from, to, time, steps, () => Time.DeltaTime);

    /// <summary>Zooms out for a launch and shifts the follow offset.</summary>
    public void CameraResize(float size, float offsetX) => CameraWork.Resize(size, offsetX);

    /// <summary>Zooms back to the battle's size and recentres the camera.</summary>
    public void CameraReset() => Guarded(CameraWork.Reset);

    /// <summary>The camera started following: offer the button that stops it.</summary>
    public void ShowCam() => CameraWork.ShowStopButton();

    /// <summary>Stops following and resets the camera.</summary>
    public void CloseCam() => Guarded(CameraWork.StopFollowing);

    // A camera hiccup must never stop the battle.
    private void Guarded(Action cameraStep)
    {
        try
        {
            cameraStep();
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>The battle camera's director: zooms, resets, following and its stop button.</summary>
    public CameraDirector CameraWork => cameraDirector ??= new CameraDirector(new SceneCameraRig(this),
        () => Store.GetInt(PersistentKeys.CameraOff),
        (from, to) => StartRoutine(ZoomCamera(from, to, CameraDirector.ZoomTime, CameraDirector.ZoomSteps)));

    private CameraDirector? cameraDirector;

    /// <summary>The scene's main camera, its follower and the stop-following button, as the director sees them.</summary>
    private sealed class SceneCameraRig(GameManager manager) : ICameraRig
    {
        private Camera? Camera => manager.Host.Rendering.MainCamera;

        public float? Size
        {
            get => Camera?.OrthographicSize;
            set
            {
                if (Camera is { } camera && value is { } size)
                {
                    camera.OrthographicSize = size;
                }
            }
        }

        public Vector3? Position
        {
            get => Camera?.Transform.Position;
            set
            {
                if (Camera is { } camera && value is { } p)
                {
                    camera.Transform.Position = p;
                }
            }
        }

        public ICameraFollow? Follower => Camera?.SceneObject.GetComponent<ICameraFollow>();

        public void ShowStopButton(bool shown) => manager.CloseCamButton.OrNone()?.SetActive(shown);
    }

    /// <summary>Puts an object and all its descendants, inactive ones too, on the named layer.</summary>
    public void SetLayer(SceneObject? obj, string layerName) => SetLayerTree(obj, layerName);

    /// <summary>The named layer on an object and its whole tree.</summary>
    public static void SetLayerTree(SceneObject? obj, string layerName)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        var layer = BattleLayers.Ensure(obj.Host, layerName);
        Apply(obj, layer);

        static void Apply(SceneObject o, int layer)
        {
            o.Layer = layer;
            foreach (var child in o.Children)
            {
                Apply(child, layer);
            }
        }
    }

    /// <summary>Turns a wreck into scenery: it fades out after a while, untagged and on "ragdoll", so that nobody
    /// targets or hits it meanwhile.</summary>
    public void DestroyObject(SceneObject? obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        // A wreck handed over twice still fades once.
        if (obj.GetComponent<FadeOutDestroy>() == null)
        {
            // Burnt before the fade-out takes its colours, so it fades from the burnt look.
            WreckScript.Burn(obj);
            obj.AddComponent<FadeOutDestroy>();
            obj.AddComponent<WreckScript>();
        }

        obj.Tag = SceneObject.Untagged;
        SetLayer(obj, BattleLayers.Ragdoll);
    }

    /// <summary>A random depth for a unit, so that units of one side do not draw through each other.</summary>
    public void UpdateCurrentPos(SceneObject? obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X, p.Y, Host.Random.Range(-2f, 2f));
    }

    /// <summary>A random radio order.</summary>
    public void RunSound()
    {
        var (clip, volume) = Host.Random.Range(1, 4) switch
        {
            1 => ("Sounds/RadioSounds/radiosound5", 2f),
            2 => ("Sounds/RadioSounds/radiosound6", 1f),
            _ => ("Sounds/RadioSounds/radiosound7", 0.5f),
        };
        Play(clip, volume);
    }

    /// <summary>A random radio click for a button press.</summary>
    public void CreateButtonSound()
    {
        var clip = Host.Random.Range(1, 4) switch
        {
            1 => "Sounds/AllSounds/radio1",
            2 => "Sounds/AllSounds/radio2",
            _ => "Sounds/AllSounds/radio3",
        };
        Play(clip, 1f);
    }

    private void Play(string clip, float volume)
    {
        if (audio.IsAlive())
        {
            audio.PlayOneShot(Host.Resources.LoadSound(clip), volume);
        }
    }

    /// <summary>The double-experience button: resets the interstitial count and asks for a rewarded ad.</summary>
    public void ShowRewarded()
    {
        GameSettings.playedLevelCount = 0;
        GameSettings.ShowRewardedAds();
    }
}
