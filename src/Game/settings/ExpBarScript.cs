using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The experience bar of the game-over panel: the only place where a battle's experience is added and ranks
/// rise. Claiming (or the double-experience reward) fills the bar at <see cref="fillSpeed"/> points per game
/// second; a full bar raises the rank, which is stored at once, and the bar starts again from zero with what was
/// left over, rank after rank. The experience inside the rank is stored when the player continues.
/// </summary>
public class ExpBarScript : Component
{
    public const string ExpSound = "Sounds/expsound";
    public const string LevelUpSound = "Sounds/levelup";

    private static readonly SceneLookup EffectsSource = SceneLookup.ByTag(Tags.AudioSource);
    private static readonly SceneLookup SoundManagerObject = SceneLookup.ByTag(Tags.SoundManager);
    public const float ExpSoundVolume = 4f;
    public const float LevelUpSoundVolume = 3f;

    /// <summary>Game seconds between continue and leaving (the fade-out).</summary>
    public const float LeaveDelay = 1.4f;

    // Set in the scene.
    public Image? ExpBar;
    public Image? RankImage;
    public Text? ExpBarText;
    public Text? EarnedExpText;
    public Text? RankText;
    public SceneObject? imgFadeOut;
    public SceneObject? btnContinue;
    public SceneObject? btnClaim;
    public SceneObject? btnDoubleExp;
    public SceneObject? expBarObject;

    /// <summary>Experience points per second of game time.</summary>
    public float fillSpeed = 500f;

    public float earnedExp;
    public float existingExp;
    public float maxExp;
    public float targetExp;

    /// <summary>True while the bar is moving.</summary>
    public bool start;

    /// <summary>Experience beyond the current rank, added after the rank-up.</summary>
    public float kalan;

    /// <summary>The claim has been applied once.</summary>
    public bool clicked;

    /// <summary>The claim button has been pressed.</summary>
    public bool claimClicked;

    private bool loaded;

    protected override void OnStart() => LoadStored();

    // The stored progress, read once: before the first frame, or at the first claim if that comes earlier.
    private void LoadStored()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        existingExp = GameSettings.Store.GetInt(PersistentKeys.PlayerExp);
        maxExp = GameSettings.GetMaxExp();
        targetExp = maxExp;
    }

    protected override void OnFrame()
    {
        if (!start)
        {
            return;
        }

        if (existingExp == targetExp)
        {
            start = false;
            CheckKalan();
            return;
        }

        existingExp = MeterDisplay.Step(existingExp, targetExp, fillSpeed * Time.DeltaTime);
        ShowBar();
    }

    /// <summary>
    /// Adds the battle's experience: from the claim button (<paramref name="isClaim"/> true, once however often it
    /// is pressed) or from the double-experience reward (false, which also takes its button away). At most one
    /// claim and one reward, in either order.
    /// </summary>
    public void UpdateBar(bool isClaim)
    {
        LoadStored();
        if (isClaim)
        {
            claimClicked = true;
        }
        else
        {
            btnDoubleExp.OrNone()?.SetActive(false);
        }

        if (clicked && isClaim)
        {
            return;
        }

        ExpLoad();
        start = true;
        if (isClaim)
        {
            clicked = true;
        }
    }

    /// <summary>
    /// Starts the filling sound, shows the battle's experience and sets where the bar goes. What the bar has
    /// still to add (a run it has not finished, a carry-over) is kept: a reward that comes while the claim is
    /// still filling adds to it instead of cutting it short.
    /// </summary>
    public void ExpLoad()
    {
        LoadStored();
        PlayOn(EffectsSource, ExpSound, ExpSoundVolume);

        earnedExp = BattleExp();
        SetText(EarnedExpText, GameSettings.ExpNumber(earnedExp));
        SetText(ExpBarText, GameSettings.ExpBarText(existingExp, maxExp));
        SetFill();

        // At rest (nothing carried) this is existing + earned, capped at the rank's figure with the rest carried
        // over; while moving, the part of the run not yet shown counts too.
        // Summed from the target itself, not as existing + (target - existing): the difference of two floats
        // would leave 1399.9999 where the bar shows 1400, and the stored experience would lose a point.
        var from = start ? Math.Max(existingExp, targetExp) : existingExp;
        var a = from + kalan + earnedExp;
        kalan = 0f;
        if (a > maxExp)
        {
            kalan = a - maxExp;
            a = maxExp;
        }

        targetExp = a;
    }

    /// <summary>
    /// Run when the bar has reached its target: with a carry-over, the next rank (never past 10) is stored and
    /// shown with its picture and the level-up sound, and the bar restarts from zero towards the carry-over
    /// (filling whole ranks while it is larger). Without, the bar is done: the continue button comes once the
    /// claim has been pressed, and the filling sound stops.
    /// </summary>
    public void CheckKalan()
    {
        if (kalan > 0f)
        {
            var store = GameSettings.Store;
            var rank = Math.Min(store.GetInt(PersistentKeys.PlayerRank) + 1, GameSettings.MaxRank);
            store.SetInt(PersistentKeys.PlayerRank, rank);
            SetText(RankText, GameSettings.RankText(rank));

            maxExp = GameSettings.GetMaxExp();
            if (RankImage.IsAlive())
            {
                RankImage.Sprite = Host.Resources.LoadSprite(GameSettings.RankPicturePath(store.GetInt(PersistentKeys.PlayerRank)));
            }

            PlayOn(SoundManagerObject, LevelUpSound, LevelUpSoundVolume);

            // Hidden and shown again so its appearance plays anew.
            if (expBarObject.IsAlive())
            {
                expBarObject.SetActive(false);
                expBarObject.SetActive(true);
            }

            existingExp = 0f;
            if (kalan < maxExp)
            {
                targetExp = kalan;
                kalan = 0f;
            }
            else
            {
                kalan -= maxExp;
                targetExp = maxExp;
            }

            ShowBar();
            start = true;
            return;
        }

        if (claimClicked)
        {
            ShowContinueButton();
        }

        EffectsSource.Find(Host)?.GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>The battle earned nothing: only the continue button is offered.</summary>
    public void ZeroPoint()
    {
        btnDoubleExp.OrNone()?.SetActive(false);
        btnClaim.OrNone()?.SetActive(false);
        btnContinue.OrNone()?.SetActive(true);
    }

    public void ShowContinueButton()
    {
        btnClaim.OrNone()?.SetActive(false);
        btnContinue.OrNone()?.SetActive(true);
    }

    /// <summary>
    /// The continue button. Every so many battles the first press shows an interstitial and does nothing else.
    /// Otherwise the bar is brought to its end at once (a fill or carry-over still running is added, not lost),
    /// the experience inside the rank is stored, and the panel fades out and leaves after 1.4 s.
    /// </summary>
    public void Continue()
    {
        LoadStored();
        if (IsCallPending(nameof(LoadMissions)))
        {
            return;
        }

        var every = GameSettings.interstitialLevelCount;
        var played = GameSettings.playedLevelCount;
        if (every > 0 && played > 0 && played % every == 0)
        {
            GameSettings.playedLevelCount = 0;
            GameSettings.ShowInterstitialAds();
            return;
        }

        FinishFilling();
        GameSettings.Store.SetInt(PersistentKeys.PlayerExp, (int)existingExp);
        imgFadeOut.OrNone()?.SetActive(true);
        CallLater(nameof(LoadMissions), LeaveDelay);
    }

    public void LoadMissions()
    {
        var manager = GameManager.instance;
        if (manager.IsAlive())
        {
            manager.LoadMissionsScene();
            return;
        }

        // Without a manager the player would be stuck on the panel; leave by the same rule.
        Log.Warning("ExpBarScript: no GameManager to leave the battle; loading the missions scene directly.");
        Host.LoadScene(GameManager.MissionsSceneFor(GameSettings.Store.GetInt(PersistentKeys.IsWorldWar)));
    }

    // Runs the rest of the fill and every rank-up still to come without the animation.
    private void FinishFilling()
    {
        while (start)
        {
            existingExp = targetExp;
            start = false;
            CheckKalan();
        }

        ShowBar();
    }

    private float BattleExp()
    {
        var manager = GameManager.instance;
        if (!manager.IsAlive())
        {
            Log.Warning("ExpBarScript: no GameManager; the battle's experience counts as 0.");
            return 0f;
        }

        var exp = manager.TotalExp;
        if (!float.IsFinite(exp) || exp < 0f)
        {
            // Never take experience away or wreck the stored progress.
            Log.Warning($"ExpBarScript: the battle's experience {exp} is not a count; it counts as 0.");
            return 0f;
        }

        return exp;
    }

    private void ShowBar()
    {
        SetFill();
        var shown = MathF.Round(existingExp, MidpointRounding.ToEven);
        var needed = MathF.Round(maxExp, MidpointRounding.ToEven);
        SetText(ExpBarText, GameSettings.ExpBarText(shown, needed));
    }

    private void SetFill()
    {
        if (ExpBar.IsAlive())
        {
            ExpBar.FillAmount = maxExp > 0f ? existingExp / maxExp : 0f;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }

    private void PlayOn(SceneLookup lookup, string sound, float volume)
    {
        var source = lookup.Find(Host)?.GetComponent<AudioSource>();
        if (source == null)
        {
            return;
        }

        source.PlayOneShot(Host.Resources.LoadSound(sound), volume);
    }
}
