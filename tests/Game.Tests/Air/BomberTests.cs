using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Xunit.Abstractions;

namespace Tervalor.Game.Tests.Air;

/// <summary>
/// Bombers in the real battle: when a run starts, what a stick is made of on each side, the engine sounds, the end
/// of the flight with the radio call and the camera, and that each type strikes its mark harder than the one before.
/// </summary>
public sealed class BomberTests(ITestOutputHelper output)
{
    private static bool IsBomb(SceneObject o) => o.Name.StartsWith("bomb_type", StringComparison.Ordinal);

    [Fact]
    public void A_player_bomber_marked_at_x_20_releases_its_first_bomb_at_the_first_step_past_x_11()
    {
        using var field = new AirField("Aircraft_Type1");
        var bomber = field.FireAt(1, new Vector2(20f, -1f));
        var script = bomber.GetComponent<AircraftScript>()!;
        Assert.Equal(9f, script.dropmesafe);
        Assert.Equal(new Vector2(20f, -1f), script.targetPos);
        var steps = new List<(Vector3 At, SceneObject? Bomb, Vector3 BombAt)>();
        field.Record(_ =>
        {
            var bomb = field.All().FirstOrDefault(IsBomb);
            steps.Add((bomber.Transform.Position, bomb, bomb?.Transform.Position ?? default));
        });

        Assert.True(field.Host.RunUntil(() => script.Dropped > 0, 5.0));

        var first = steps.FindIndex(s => s.Bomb != null);
        Assert.True(first > 0);
        Assert.Equal(first, steps.FindIndex(s => s.At.X > 11f));
        Assert.True(steps[first - 1].At.X <= 11f);
        var (at, bomb, bombAt) = steps[first];
        // Released from below the bomber where it was at that step, on the player's bomb layer.
        Assert.Equal(at - new Vector3(0f, AircraftScript.BombDrop, 0f), bombAt);
        Assert.Equal(BattleLayers.BombLeft, field.Host.Layers.LayerToName(bomb!.Layer));
        Assert.Empty(field.Host.Log.Errors);
    }

    /// <summary>side, type → the bomb of its stick, its layer and the engine sound; every bomb is pushed forward by
    /// 2.5, and an enemy's run starts at the first step within 9 of the player's target.</summary>
    [Theory]
    [InlineData(true, 2, "bomb_type3", "bombleft", "sndjet")]
    [InlineData(true, 5, "bomb_type4", "bombleft", "sndairplane")]
    [InlineData(false, 1, "bomb_type3b", "bombright", "sndjet")]
    [InlineData(false, 4, "bomb_type4b", "bombright", "sndairplane")]
    public void A_stick_is_made_of_the_sides_bomb_on_its_layer_pushed_forward(bool player, int type, string bomb, string layer, string sound)
    {
        using var field = new AirField("Aircraft_Type" + type);
        SceneObject bomber;
        float? targetX = null;
        if (player)
        {
            bomber = field.FireAt(1, new Vector2(field.Home.X + 25f, field.Home.Y));
        }
        else
        {
            targetX = field.SoldierAt(isLeft: true, field.Home.X + 20f).Transform.Position.X;
            field.Battle.Spawner.CreateEnemyAirCraft(type);
            bomber = field.Newest(isLeft: false, "aircraft_type" + type);
        }

        var script = bomber.GetComponent<AircraftScript>()!;
        var released = new Dictionary<SceneObject, (int Step, float BomberX)>();
        var pushed = new Dictionary<SceneObject, float>();
        var xs = new List<float>();
        field.Record(step =>
        {
            xs.Add(bomber.Transform.Position.X);
            foreach (var b in field.All().Where(IsBomb))
            {
                if (released.TryAdd(b, (step, bomber.Transform.Position.X)))
                    continue;
                if (released[b].Step == step - 2)
                    pushed[b] = b.GetComponent<Rigidbody>()!.Velocity.X;
            }
        });
        field.Host.RunFor(0.1);
        // Where the player's target stood as the bomber set off (it has run on a little since).
        if (targetX is { } x0)
            Assert.InRange(script.targetPos.X - x0, 0f, 0.1f);

        Assert.True(field.Host.RunUntil(() => script.Dropped == script.dropCount && pushed.Count == script.dropCount, 10.0));

        Assert.All(released.Keys, b => Assert.Equal(bomb + "(Clone)", b.Name));
        Assert.All(released.Keys, b => Assert.Equal(layer, field.Host.Layers.LayerToName(b.Layer)));
        Assert.All(pushed.Values, vx => Assert.Equal(player ? 2.5f : -2.5f, vx, 2));
        var start = released.Values.Min(r => r.Step);
        var threshold = script.targetPos.X + (player ? -9f : 9f);
        Assert.Equal(start, 1 + xs.FindIndex(x => player ? x > threshold : x < threshold));
        Assert.Contains(field.Host.Audio.Played, p => p.Clip == "Sounds/AllSounds/" + sound && p.Volume == 1f);
        Assert.DoesNotContain(field.Host.Audio.Played, p => p.Clip == "Sounds/AllSounds/" + (sound == "sndjet" ? "sndairplane" : "sndjet"));
        Assert.Empty(field.Host.Log.Errors);
    }

    /// <code>
    /// 0 s     created: a heavy bomber zooms the camera out; tapped, the camera follows it, lifted by 2
    /// 13 s    (10 × the time scale 1.3) removed wherever it is: the player's calls home on the radio and the camera
    ///         lets go, back at its resting height, then back at the battle's size
    /// </code>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bomber_is_gone_ten_seconds_of_the_players_time_later_and_the_players_calls_home(bool player)
    {
        using var field = new AirField("Aircraft_Type4");
        var camera = field.Host.Rendering.MainCamera!;
        var homeSize = camera.OrthographicSize;
        SceneObject bomber;
        if (player)
        {
            bomber = field.FireAt(1, new Vector2(field.Home.X + 60f, field.Home.Y));
            Assert.True(field.Battle.Manager.IsZooming);
            var y = camera.Transform.Position.Y;
            field.Battle.Manager.SelectObject(bomber);
            Assert.Equal(y + 2f, camera.Transform.Position.Y, 3);
            Assert.Same(bomber, CameraFollow.instance!.target);
        }
        else
        {
            field.Battle.Spawner.CreateEnemyAirCraft(2);
            bomber = field.Newest(isLeft: false, "aircraft_type2");
        }

        // Created at most three frames ago.
        var life = AircraftScript.LifeTime * GameSettings.TimeScale;
        field.Host.RunFor(life - 0.2);
        Assert.True(bomber.IsAlive());
        Assert.DoesNotContain(field.Host.Audio.Played, p => p.Clip == AircraftScript.RadioCall);

        field.Host.RunFor(0.25);
        Assert.False(bomber.IsAlive());
        var radio = field.Host.Audio.Played.Where(p => p.Clip == AircraftScript.RadioCall).ToList();
        if (!player)
        {
            Assert.Empty(radio);
            return;
        }

        Assert.Equal(1f, Assert.Single(radio).Volume);
        Assert.Null(CameraFollow.instance!.target);
        Assert.Equal(GameManager.CameraRestY, camera.Transform.Position.Y, 3);
        field.Host.RunFor(1.5);
        Assert.Equal(homeSize, camera.OrthographicSize, 2);
        Assert.Empty(field.Host.Log.Errors);
    }

    [Fact]
    public void A_bomber_that_starts_in_a_paused_frame_still_flies_its_time_once_play_goes_on()
    {
        using var field = new AirField("Aircraft_Type1");
        field.Battle.Spawner.CreateEnemyAirCraft(1);
        var bomber = field.Newest(isLeft: false, "aircraft_type1");
        field.Battle.Manager.PauseGame();
        field.Host.Step();
        field.Battle.Manager.ContinueGame();

        field.Host.RunFor((AircraftScript.LifeTime * GameSettings.TimeScale) - 0.5);
        Assert.True(bomber.IsAlive());
        field.Host.RunFor(1.0);
        Assert.False(bomber.IsAlive());
    }

    [Fact]
    public void A_bomber_still_flying_when_the_player_leaves_the_battle_goes_with_it_and_calls_nobody()
    {
        using var field = new AirField("Aircraft_Type1");
        var bomber = field.FireAt(1, new Vector2(field.Home.X + 60f, field.Home.Y));

        field.Host.Scenes.Load(SceneNames.MissionsScene);
        field.Host.RunFrames(3);

        Assert.False(bomber.IsAlive());
        Assert.DoesNotContain(field.Host.Audio.Played, p => p.Clip == AircraftScript.RadioCall);
        Assert.Empty(field.Host.Log.Errors);
    }

    /// <summary>
    /// Each type against a mark on the ground, from both sides: every burst is noted where it happens, and the
    /// damage that reaches the mark (bombs bursting within their blast radius of it) grows from type to type, as
    /// does the width of ground the stick covers.
    /// </summary>
    [Fact]
    public void Each_bomber_type_strikes_its_mark_harder_than_the_one_before_on_both_sides()
    {
        foreach (var player in new[] { true, false })
        {
            var atMark = new List<float>();
            var widths = new List<float>();
            for (var type = 1; type <= 5; type++)
            {
                var (damage, width) = Strike(player, type);
                atMark.Add(damage);
                widths.Add(width);
            }

            var figures = $"{(player ? "player" : "enemy")}: damage at the mark {string.Join(", ", atMark)}; widths {string.Join(", ", widths.Select(w => w.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}";
            output.WriteLine(figures);
            for (var i = 1; i < atMark.Count; i++)
            {
                Assert.True(atMark[i] > atMark[i - 1], figures);
                Assert.True(widths[i] >= widths[i - 1] - 0.5f, figures);
            }
        }
    }

    private static (float Damage, float Width) Strike(bool player, int type)
    {
        using var field = new AirField("Aircraft_Type" + type);
        var mark = new Vector2(field.Home.X + 25f, field.Home.Y);
        SceneObject bomber;
        if (player)
        {
            bomber = field.FireAt(1, mark);
        }
        else
        {
            // The enemy aims at the player's target where it stands when the bomber sets off.
            var soldier = field.SoldierAt(isLeft: true, mark.X);
            field.Battle.Spawner.CreateEnemyAirCraft(type);
            bomber = field.Newest(isLeft: false, "aircraft_type" + type);
            field.Host.Step();
            mark = bomber.GetComponent<AircraftScript>()!.targetPos;
            field.Host.Destroy(soldier);
        }

        var script = bomber.GetComponent<AircraftScript>()!;
        var live = new Dictionary<SceneObject, Vector3>();
        var bursts = new List<(string Bomb, float X)>();
        field.Record(_ =>
        {
            foreach (var b in field.All().Where(o => o.Name.StartsWith("bomb_type", StringComparison.Ordinal)))
                live[b] = b.Transform.Position;
            foreach (var (b, at) in live.Where(kv => !kv.Key.IsAlive() || kv.Key.IsPendingDestroy).ToList())
            {
                bursts.Add((HealthBarScript.UnitName(b.Name), at.X));
                live.Remove(b);
            }
        });
        Assert.True(field.Host.RunUntil(() => script.Dropped == script.dropCount && live.Count == 0, 12.0));
        Assert.Equal(script.dropCount, bursts.Count);
        var damage = 0f;
        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var (bomb, x) in bursts)
        {
            var s = BombScript.SettingsFor(bomb);
            if (Math.Abs(x - mark.X) < s.ExplosionRadius)
                damage += s.Damage;
            left = Math.Min(left, x - s.ExplosionRadius);
            right = Math.Max(right, x + s.ExplosionRadius);
        }

        return (damage, right - left);
    }
}
