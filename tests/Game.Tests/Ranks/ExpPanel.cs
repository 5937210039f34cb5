using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Ranks;

/// <summary>
/// The game-over panel's experience part on a real canvas, as the battle scene lays it out: the bar tagged
/// "LevelBarObject" with its images, texts and the three buttons, a battle manager holding the battle's
/// experience, and the effects ("AudioSource") and "SoundManager" audio sources. The panel is shown the way the
/// game-over step shows it: texts from the stored progress, "ZeroPoint" when nothing was earned.
/// </summary>
public sealed class ExpPanel
{
    public ExpPanel(HeadlessHost host, float totalExp, bool withSounds = true)
    {
        Host = host;
        host.Scenes.Register(GameManager.MissionsScene, _ => { });
        host.Scenes.Register(GameManager.LoadingScreenScene, _ => { });

        Manager = new SceneObject(host, "GameManager").AddComponent<GameManager>(m => m.TotalExp = totalExp);
        if (withSounds)
        {
            Effects = new SceneObject(host, "EffectsAudio") { Tag = Tags.AudioSource }.AddComponent<AudioSource>();
            SoundManager = new SceneObject(host, "SoundManager") { Tag = Tags.SoundManager }.AddComponent<AudioSource>();
        }

        var canvas = UiBuild.Canvas(host).SceneObject;
        var panel = UiBuild.Element(canvas, "PanelGameOver").SceneObject;
        FadeOut = UiBuild.Panel(panel, "ImgFadeOut", new Color(0f, 0f, 0f, 1f)).SceneObject;
        FadeOut.SetActive(false);

        var barObject = UiBuild.Element(panel, "ExpBar").SceneObject;
        barObject.Tag = Tags.LevelBarObject;
        BarGroup = UiBuild.Element(barObject, "ExpBarGroup").SceneObject;
        Fill = UiBuild.Image(BarGroup, "ExpBarFill");
        Fill.Type = ImageType.Filled;
        Fill.FillMethod = FillMethod.Horizontal;
        RankImage = UiBuild.Image(barObject, "RankImage");
        BarText = UiBuild.Text(barObject, "ExpBarText", "");
        EarnedText = UiBuild.Text(barObject, "EarnedExpText", "");
        RankText = UiBuild.Text(barObject, "RankText", "");
        Continue = UiBuild.Button(panel, "ButtonContinue", "CONTINUE");
        Claim = UiBuild.Button(panel, "ButtonClaim", "CLAIM");
        Double = UiBuild.Button(panel, "ButtonDoubleExp", "x2");
        Place(Continue, 300f);
        Place(Claim, 600f);
        Place(Double, 900f);
        Continue.SceneObject.SetActive(false);

        Bar = barObject.AddComponent<ExpBarScript>(b =>
        {
            b.ExpBar = Fill;
            b.RankImage = RankImage;
            b.ExpBarText = BarText;
            b.EarnedExpText = EarnedText;
            b.RankText = RankText;
            b.imgFadeOut = FadeOut;
            b.btnContinue = Continue.SceneObject;
            b.btnClaim = Claim.SceneObject;
            b.btnDoubleExp = Double.SceneObject;
            b.expBarObject = BarGroup;
        });
        Claim.OnClick.AddListener(() => Bar.UpdateBar(true));
        Continue.OnClick.AddListener(Bar.Continue);
        Double.OnClick.AddListener(GameSettings.ShowRewardedAds);

        ShowAsAtGameOver();
        host.Step();
    }

    public HeadlessHost Host { get; }

    public GameManager Manager { get; }

    public AudioSource? Effects { get; }

    public AudioSource? SoundManager { get; }

    public ExpBarScript Bar { get; }

    public SceneObject BarGroup { get; }

    public SceneObject FadeOut { get; }

    public Image Fill { get; }

    public Image RankImage { get; }

    public Text BarText { get; }

    public Text EarnedText { get; }

    public Text RankText { get; }

    public Button Continue { get; }

    public Button Claim { get; }

    public Button Double { get; }

    public string? RankPicture => RankImage.Sprite?.TexturePath;

    /// <summary>Which of continue, claim and double experience are offered.</summary>
    public (bool Continue, bool Claim, bool Double) Buttons =>
        (Continue.SceneObject.ActiveSelf, Claim.SceneObject.ActiveSelf, Double.SceneObject.ActiveSelf);

    /// <summary>Clicks a button with the pointer; the click lands within the next frames.</summary>
    public void Press(Button button)
    {
        Host.Input.Click(button.SceneObject);
        Host.RunFrames(3);
    }

    private static void Place(Button button, float x) =>
        UiRect.Of(button.SceneObject).Place(Vector2.Zero, new Vector2(x, 100f), new Vector2(240f, 72f), Vector2.Zero);

    /// <summary>Fills until the bar rests with nothing carried over (or gives up after a minute of game time).</summary>
    public bool RunUntilResting() => Host.RunUntil(() => !Bar.start && Bar.kalan == 0f, 60);

    public List<PlayedSound> Played(string clip) => [.. Host.Audio.Played.Where(p => p.Clip == clip)];

    // What the game-over step writes before the bar moves.
    private void ShowAsAtGameOver()
    {
        var store = GameSettings.Store;
        float max = GameSettings.GetMaxExp();
        float exp = store.GetInt(PersistentKeys.PlayerExp);
        var rank = store.GetInt(PersistentKeys.PlayerRank);
        Fill.FillAmount = exp / max;
        RankText.Value = GameSettings.RankText(rank);
        EarnedText.Value = GameSettings.ExpNumber(Manager.TotalExp);
        BarText.Value = GameSettings.ExpBarText(exp, max);
        RankImage.Sprite = Host.Resources.LoadSprite(GameSettings.RankPicturePath(rank));
        if (Manager.TotalExp == 0f)
        {
            Bar.SceneObject.Send("ZeroPoint", required: false);
        }
    }
}
