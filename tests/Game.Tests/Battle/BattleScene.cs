using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// The real "MainScene" on a headless host over the repository's assets, from a store prepared before the scene
/// opens. <see cref="Press"/> clicks a slot button with the pointer, as the player does.
/// </summary>
internal sealed class BattleScene : IDisposable
{
    public const string Canvas = "Canvas";

    private readonly GameRun run;
    private readonly bool withEnemy;

    /// <summary>
    /// <paramref name="withEnemy"/> keeps the enemy's controller; by default it is removed as the scene opens, so a
    /// test sees only the units it makes.
    /// </summary>
    /// <param name="run">The run to open the battle on (a later run on an earlier one's folder); null: a new one.</param>
    public BattleScene(Action<Engine.Store.KeyValueStore>? keys = null, bool open = true, bool withEnemy = false, GameRun? run = null)
    {
        this.withEnemy = withEnemy;
        this.run = run ?? new GameRun();
        keys?.Invoke(this.run.Store);
        if (open)
            Open();
    }

    /// <summary>A battle with this loadout in "Slot1" onward.</summary>
    public static BattleScene With(params string[] loadout) => new(s =>
    {
        for (var i = 0; i < loadout.Length; i++)
            s.SetString(PersistentKeys.Slots[i], loadout[i]);
        s.SetInt(PersistentKeys.ActiveLevel, 12);
        s.SetInt(PersistentKeys.MissionNo, 1);
        s.SetString(PersistentKeys.PlayerFlag, "Spain");
    });

    public HeadlessHost Host => run.Host;

    public Engine.Store.KeyValueStore Store => run.Store;

    public GameManager Manager => GameManager.instance!;

    public CreateManagerScript Spawner => CreateManagerScript.instance!;

    public PowerScript Power => PowerScript.instance!;

    /// <summary>The scene's ad manager and its house ads.</summary>
    public HouseAdsOnScreen Ads => new(Host);

    public void Open()
    {
        Host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        if (!withEnemy)
            Host.Destroy(Host.Find(EnemyArmyBuilder.ObjectName));
        Host.Step();
    }

    public SceneObject Ui(string path) =>
        Host.FindByPath(Canvas + "/" + path, includeInactive: true) ?? throw new InvalidOperationException($"No \"{path}\" on the battle screen.");

    public Button Slot(int i) => Ui("Slots/ButtonSlot" + i).GetComponent<Button>()!;

    public Image Square(int i) => Slot(i).SceneObject.FindChild("ImageSquare")!.GetComponent<Image>()!;

    /// <summary>Moves the pointer to the element's centre and clicks, then lets the click land.</summary>
    public void Click(SceneObject element)
    {
        Host.Input.Click(element);
        Host.RunFrames(3);
    }

    public void Press(int slot) => Click(Slot(slot).SceneObject);

    public List<SceneObject> Units(string tag, string name) =>
        [.. Host.FindAllWithTag(tag).Where(o => o.Name == name)];

    public void Dispose() => run.Dispose();
}
