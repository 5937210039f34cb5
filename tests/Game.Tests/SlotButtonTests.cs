/*
 * Tests slot buttons inside a running game host, built anew for each test with a GameManager and a
 * canvas. A test adds a slot, binds it to a unit identifier through AddListener, steps one frame
 * and clicks it with the pointer; a SpawnRecorder under the spawner's name and tag keeps the calls
 * that arrive. The cooldown tests call FillButton themselves and follow the fill amount while game
 * time runs, stands still or starts over.
 */
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>
/// Slot buttons on a real canvas, pressed with the pointer: what a press asks of the spawner, the grey of a slot
/// that names no type, and the cooldown fill in game time.
/// </summary>
public sealed class SlotButtonTests : IDisposable
{
    /// <summary>
    /// Runs at the game's own time scale, which the cooldown test needs when it compares game time
    /// with real time.
    /// </summary>
    private readonly GameRun run = new GameRun().AtGameSpeed();
    private readonly GameManager manager;
    private readonly SceneObject canvas;

    public SlotButtonTests()
    {
        manager = new SceneObject(Host, "GameManager").AddComponent<GameManager>();
        canvas = UiBuild.Canvas(Host).SceneObject;
    }

    public void Dispose() => run.Dispose();

    private HeadlessHost Host => run.Host;

    /// <summary>Stands in for the spawner: records what slot presses ask of it.</summary>
    private sealed class SpawnRecorder : Component
    {
        /// <summary>
        /// Holds name and number in order of arrival, so a test can compare the whole list and also
        /// notice a second or misdirected call.
        /// </summary>
        public List<(string, int)> Calls { get; } = [];

        public void CreateSoldier(int n) => Calls.Add((nameof(CreateSoldier), n));

        public void CreateVehicle(int n) => Calls.Add((nameof(CreateVehicle), n));

        public void CreatePanzer(int n) => Calls.Add((nameof(CreatePanzer), n));

        public void CreateTank(int n) => Calls.Add((nameof(CreateTank), n));

        public void CreateHelicopter(int n) => Calls.Add((nameof(CreateHelicopter), n));

        /// <summary>
        /// Serves several families, told apart by the code alone: in the cases below Cannon_Type3
        /// gives 3, Drone_Type1 gives 6, Aircraft_Type3 gives 9 and Ballistics_Type3 gives 14.
        /// </summary>
        public void CreateTarget(int code) => Calls.Add((nameof(CreateTarget), code));
    }

    /// <summary>
    /// Called only by tests that want a spawner; without it a press on a bound slot ends in a
    /// warning.
    /// </summary>
    private SpawnRecorder AddSpawner() =>
        new SceneObject(Host, "CreateManager") { Tag = "CreateManager" }.AddComponent<SpawnRecorder>();

    /// <summary>
    /// Slots are 150 apart and 140 wide, so neighbours do not overlap and a click meets only its
    /// own slot.
    /// </summary>
    private Button AddSlot(int i)
    {
        var button = UiBuild.Button(canvas, "ButtonSlot" + i);
        UiRect.Of(button.SceneObject).Place(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(100f + (i * 150f), 100f),
            new System.Numerics.Vector2(140f, 140f), new System.Numerics.Vector2(0f, 0f));
        button.Image!.Type = ImageType.Filled;
        // A full image is the state of a slot that is ready; a cooldown empties it and fills it
        // again.
        button.Image.FillAmount = 1f;
        var square = UiBuild.Image(button.SceneObject, "ImageSquare");
        // The square lies over the button and would otherwise take the click meant for it.
        square.RaycastTarget = false;
        button.SceneObject.AddComponent<FillButtonScript>();
        return button;
    }

    private static Image Square(Button b) => b.SceneObject.FindChild("ImageSquare")!.GetComponent<Image>()!;

    /// <summary>
    /// The click goes in as pointer input, so frames must run before its effect can be checked.
    /// </summary>
    private void Press(Button b)
    {
        Host.Input.Click(b.SceneObject);
        Host.RunFrames(3);
    }

    [Theory]
    [InlineData("Soldier_Type4", "CreateSoldier", 4)]
    [InlineData("Vehicle_Type2", "CreateVehicle", 2)]
    [InlineData("Panzer_Type5", "CreatePanzer", 5)]
    [InlineData("Tank_Type3", "CreateTank", 3)]
    [InlineData("Helicopter_Type1", "CreateHelicopter", 1)]
    [InlineData("Cannon_Type3", "CreateTarget", 3)]
    [InlineData("Aircraft_Type3", "CreateTarget", 9)]
    [InlineData("Ballistics_Type3", "CreateTarget", 14)]
    [InlineData("Drone_Type1", "CreateTarget", 6)]
    public void PressingABoundSlotAsksTheSpawner(string identifier, string operation, int argument)
    {
        var spawner = AddSpawner();
        var slot = AddSlot(1);
        manager.AddListener(slot, identifier);
        Host.Step();

        Press(slot);

        Assert.Equal([(operation, argument)], spawner.Calls);
        Assert.Equal(Color.White, Square(slot).Color);
    }

    /// <summary>
    /// An empty slot, a wrong letter case and a number without a type: identifiers must match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soldier_type1")]
    [InlineData("Tank_Type6")]
    public void ASlotThatNamesNoTypeIsGreyAndDoesNothing(string identifier)
    {
        var spawner = AddSpawner();
        var slot = AddSlot(2);
        manager.AddListener(slot, identifier);
        Host.Step();

        Press(slot);

        Assert.Empty(spawner.Calls);
        // Nothing is bound at all, which is why the press leaves no warning, unlike a bound slot
        // that finds no spawner.
        Assert.Equal(0, slot.OnClick.ListenerCount);
        Assert.Equal(Color.FromBytes(0x98, 0x98, 0x98), Square(slot).Color);
        Assert.Empty(Host.Log.Warnings);
    }

    [Fact]
    public void PressWithoutASpawnerIsAWarning()
    {
        var slot = AddSlot(1);
        manager.AddListener(slot, "Tank_Type3");
        Host.Step();

        Press(slot);

        // The warning names the call that could not be made, with its argument.
        Assert.Contains(Host.Log.Warnings, w => w.Contains("CreateTank(3)", StringComparison.Ordinal));
        Assert.Empty(Host.Log.Errors);
    }

    /// <summary>
    /// <code>
    /// game s  0 ........ 1.9 | 2.0+
    /// fill    0 → rising     | 1
    /// press   refused        | accepted
    /// </code>
    /// </summary>
    [Fact]
    public void SoldierSlotIsPressableAgainAfterItsCooldownInGameTime()
    {
        var spawner = AddSpawner();
        var slot = AddSlot(1);
        manager.AddListener(slot, "Soldier_Type1");
        var filler = slot.SceneObject.GetComponent<FillButtonScript>()!;
        Host.Step();

        Assert.True(FillButtonScript.IsReady(slot));
        filler.FillButton(slot, UnitCatalogue.CooldownOf("Soldier_Type1"));
        Assert.False(FillButtonScript.IsReady(slot));
        Assert.False(slot.Interactable);
        Assert.Equal(GameSettings.GetColor("#8C8980"), Square(slot).Color);
        Assert.Same(slot.Image, filler.buttonImage);
        // The speed is the share filled per second of game time: 1 / 2 s = 0.5.
        Assert.Equal(0.5f, filler.fillSpeed);

        var start = Host.Time.GameTime;
        var realStart = Host.Time.RealTime;
        Host.RunFor(1.9);
        // 1.9 s at 0.5 per second give 0.95. The remaining 0.1 s leaves room for the three frames
        // that Press runs, so the cooldown is still on when the press is judged.
        Assert.InRange(slot.Image!.FillAmount, 0.9f, 0.99f);
        Press(slot);
        Assert.Empty(spawner.Calls);

        Assert.False(FillButtonScript.IsReady(slot));
        Assert.True(Host.RunUntil(() => slot.Interactable, 1));
        Assert.Equal(1f, slot.Image.FillAmount);
        Assert.True(FillButtonScript.IsReady(slot));
        // After a cooldown the square takes this tone, not the white of a slot that has only been
        // bound.
        Assert.Equal(GameSettings.GetColor("#C5BDB0"), Square(slot).Color);
        Assert.InRange(Host.Time.GameTime - start, 2.0, 2.1);
        // At the game's time scale 2 s of game time are about 1.54 s of real time.
        Assert.InRange(Host.Time.RealTime - realStart, 1.50, 1.65);

        Press(slot);
        // One call in total, so the press during the cooldown was dropped and not held back until
        // the slot was ready.
        Assert.Single(spawner.Calls);
    }

    [Fact]
    public void PauseHoldsTheCooldown()
    {
        var slot = AddSlot(1);
        var filler = slot.SceneObject.GetComponent<FillButtonScript>()!;
        Host.Step();
        // Half of 26 s is 13 s; the range below allows for the last frame running slightly over.
        filler.FillButton(slot, 26f);
        Host.RunFor(13);
        var half = slot.Image!.FillAmount;
        Assert.InRange(half, 0.49f, 0.52f);

        Host.Time.TimeScale = 0f;
        // Game time stands still at scale 0, so the wait has to be measured in real seconds.
        Host.RunForRealSeconds(30);
        Assert.Equal(half, slot.Image.FillAmount);
        Assert.False(slot.Interactable);

        Host.Time.TimeScale = GameSettings.TimeScale;
        // About 13 s are left, and the limit of 14 shows that the fill went on from where it
        // stood.
        Assert.True(Host.RunUntil(() => slot.Interactable, 14));
    }

    [Fact]
    public void ARestartedCooldownBeginsFromEmpty()
    {
        var slot = AddSlot(1);
        var filler = slot.SceneObject.GetComponent<FillButtonScript>()!;
        Host.Step();
        filler.FillButton(slot, 10f);
        Host.RunFor(5);

        // The first cooldown is half done here. The new one must empty the image at once, before a
        // frame runs.
        filler.FillButton(slot, 2f);
        Assert.Equal(0f, slot.Image!.FillAmount);
        Host.Step();
        // Only one routine may be filling the image; if the first still ran, both would raise the
        // fill and the slot would be ready too early.
        Assert.Equal(1, Host.RunningRoutineCount);
        Assert.True(Host.RunUntil(() => slot.Interactable, 2.2));
        Assert.Equal(0, Host.RunningRoutineCount);
    }

    /// <summary>
    /// A speed of 1 / seconds is infinite for 0, negative for -3 and NaN for NaN. A fill that falls
    /// or is NaN would never reach 1, and the slot would stay locked for the rest of the battle.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void ANonsenseCooldownIsOverAtOnce(float seconds)
    {
        var slot = AddSlot(1);
        var filler = slot.SceneObject.GetComponent<FillButtonScript>()!;
        Host.Step();

        filler.FillButton(slot, seconds);
        Host.RunFrames(3);

        Assert.True(slot.Interactable);
        Assert.Equal(1f, slot.Image!.FillAmount);
    }
}
