using System.Reflection;
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Templates;

/// <summary>
/// The messages sent by name that require a receiver, and where in each template that receiver must be. The
/// receivers are the unit behaviours (SoldierScript, TankScript, GunScript …), which attach at the marked places of
/// the template builders; rows whose behaviour has not landed yet wait in <see cref="Pending"/>.
/// </summary>
public class MessageReceiverLintTests
{
    private const string NotYet = "The machine behaviours that receive these messages have not landed yet.";

    /// <summary>Template path prefix, the child that receives (empty: the root), the message.</summary>
    public static TheoryData<string, string, string> Required() => new()
    {
        // The health bar sends "Die" to its unit when health runs out.
        { "Prefabs/Supports/Soldiers/", "", "Die" },
    };

    /// <summary>Rows whose receivers are the machines' behaviours; move them up as those land.</summary>
    public static TheoryData<string, string, string> Pending() => new()
    {
        { "Prefabs/Supports/Vehicles/", "", "Die" },
        { "Prefabs/Supports/Panzers/", "", "Die" },
        { "Prefabs/Supports/Tanks/", "", "Die" },
        { "Prefabs/Supports/Ballistics/", "", "Die" },
        // Tanks and panzers fire their secondary gun, helicopters 1 to 4 their gun, by "Shoot".
        { "Prefabs/Supports/Panzers/", "Pivot2/Silah/Gun", "Shoot" },
        { "Prefabs/Supports/Tanks/", "Pivot2/Silah/Gun", "Shoot" },
        { "Prefabs/Supports/Helicopters/helicopter_type1", "Body/Gun", "Shoot" },
        { "Prefabs/Supports/Helicopters/helicopter_type2", "Body/Gun", "Shoot" },
        { "Prefabs/Supports/Helicopters/helicopter_type3", "Body/Gun", "Shoot" },
        { "Prefabs/Supports/Helicopters/helicopter_type4", "Body/Gun", "Shoot" },
    };

    [Theory]
    [MemberData(nameof(Required))]
    public void A_message_that_needs_a_receiver_finds_one_in_every_template_it_is_sent_to(string prefix, string child, string message) =>
        Check(prefix, child, message);

    [Theory(Skip = NotYet)]
    [MemberData(nameof(Pending))]
    public void A_machine_message_finds_its_receiver(string prefix, string child, string message) =>
        Check(prefix, child, message);

    private static void Check(string prefix, string child, string message)
    {
        using var host = TemplateHost.Create();
        var paths = TemplateHost.AllPaths.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var unit = TemplateHost.Spawn(host, path, Vector3.Zero);
            var receiver = child.Length == 0 ? unit : unit.FindByPath(child);
            Assert.True(receiver != null, $"\"{path}\" lacks \"{child}\".");
            Assert.True(HasReceiver(receiver, message), $"\"{path}\" {child}: nothing receives \"{message}\".");
        }
    }

    private static bool HasReceiver(SceneObject obj, string method) =>
        obj.Components.Any(c => c.GetType().GetMethod(method,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) != null);
}
