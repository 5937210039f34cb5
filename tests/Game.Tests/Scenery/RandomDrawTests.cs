/*
 * Pins down how the random draws of a field depend on its seed. Layout turns the drawn pieces into
 * one string, so two fields can be compared with a single equality; the second test gathers
 * segment names over many seeds to see which entries of the ground list they come from. Each field
 * is disposed before the next is built.
 */
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Scenery;

public sealed class RandomDrawTests
{
    /// <summary>
    /// Names and X positions, rounded to three decimals, are joined in the order the host returns
    /// them, so a changed order counts as a difference just as a moved object does.
    /// </summary>
    private static string Layout(BattleField field)
    {
        var parts = new List<string>();
        parts.AddRange(field.Segments().Select(s => s.Name));
        foreach (var name in new[] { "BgObjects1", "BgObjects2" })
            parts.AddRange(field.Host.Find(name)!.Children.Select(c => $"{c.Name}@{c.Transform.LocalPosition.X:0.###}"));
        var roots = new List<SceneObject>();
        field.Host.GetRoots(roots);
        parts.AddRange(roots.Where(r => r.Name.StartsWith("sil_", StringComparison.Ordinal) || r.Name.StartsWith("centerbase_", StringComparison.Ordinal))
            .Select(r => $"{r.Name}@{r.Transform.Position.X:0.###}"));
        return string.Join(" ", parts);
    }

    [Fact]
    public void The_same_seed_lays_out_the_same_field_and_other_seeds_differ()
    {
        string Build(int seed)
        {
            using var field = BattleField.Mission(9, seed);
            return Layout(field);
        }
        Assert.Equal(Build(21), Build(21));
        // Seeds 22 to 26: at least two of the five layouts must differ from each other, and none
        // may equal that of seed 21.
        var others = Enumerable.Range(22, 5).Select(Build).ToHashSet();
        Assert.True(others.Count > 1);
        Assert.DoesNotContain(Build(21), others);
    }

    [Fact]
    public void Ends_are_drawn_from_the_first_five_entries_and_middles_from_entry_five_to_the_last()
    {
        var ends = new HashSet<string>();
        var middles = new HashSet<string>();
        // Forty fixed seeds give 80 end draws for five names, and the result is the same on every
        // run.
        for (var seed = 1; seed <= 40; seed++)
        {
            using var field = BattleField.Mission(8, seed);
            var grounds = field.Map.grounds.Select(g => g.Name + "(Clone)").ToList();
            var segments = field.Segments();
            ends.Add(segments[0].Name);
            ends.Add(segments[^1].Name);
            foreach (var m in segments.Skip(1).SkipLast(1))
                middles.Add(m.Name);
            // Five ends and three middles make eight entries, so the middles are entries 5 to 7.
            Assert.Equal(8, grounds.Count);
        }
        // Ends come from entries 0 to 4, the fifth one too; middles from entry 5 up to the last.
        Assert.Equal(["ground_end1(Clone)", "ground_end2(Clone)", "ground_end3(Clone)", "ground_end4(Clone)", "ground_end5(Clone)"], ends.Order());
        Assert.Equal(["ground_middle1(Clone)", "ground_middle2(Clone)", "ground_middle3(Clone)"], middles.Order());
    }
}
