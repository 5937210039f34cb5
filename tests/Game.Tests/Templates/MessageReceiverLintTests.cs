using System.Numerics;
using System.Reflection;
using Tervalor.Engine;

namespace Tervalor.Game.Tests.Templates;

/// <summary>
/// The messages the game's components send by name and need received, read from the templates themselves: every
/// unit type is built as the spawner equips it (with its health bar where its family carries one), and every
/// <see cref="MessageRoute"/> a component of it keeps must lead to an object with a method of that name.
/// </summary>
public class MessageReceiverLintTests
{
    private sealed record Row(string Template, string Sender, MessageRoute Route);

    private static readonly Lazy<List<Row>> Rows = new(Collect);

    public static TheoryData<string, string, string> Required()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in Rows.Value)
            data.Add(row.Template, row.Sender, row.Route.ToString());
        return data;
    }

    private static List<Row> Collect()
    {
        using var host = TemplateHost.Create();
        var rows = new List<Row>();
        foreach (var type in UnitCatalogue.All)
        {
            var unit = Equip(host, type.TemplatePath);
            foreach (var (sender, route) in Routes(unit))
                rows.Add(new Row(type.TemplatePath, sender, route));
        }
        Assert.NotEmpty(rows);
        return rows;
    }

    /// <summary>The unit as the spawner leaves it: its template, and its health bar where its family has one.</summary>
    private static SceneObject Equip(Host host, string path)
    {
        var unit = TemplateHost.Spawn(host, path, Vector3.Zero, "left");
        if (UnitCatalogue.FamilyOfObjectName(unit.Name)!.Spawn.HealthBar)
            host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, unit);
        return unit;
    }

    /// <summary>Every route kept by a component of the tree, with the path of its sender from the root.</summary>
    private static IEnumerable<(string Sender, MessageRoute Route)> Routes(SceneObject root)
    {
        foreach (var obj in TemplateHost.Tree(root))
        {
            foreach (var component in obj.Components)
            {
                foreach (var route in RoutesOf(component))
                    yield return (PathFrom(root, obj) + ":" + component.GetType().Name, route);
            }
        }
    }

    private static IEnumerable<MessageRoute> RoutesOf(Component component)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(all))
            {
                var value = field.GetValue(field.IsStatic ? null : component);
                if (value is MessageRoute one)
                {
                    yield return one;
                }
                else if (value is IEnumerable<MessageRoute> many)
                {
                    foreach (var route in many)
                        yield return route;
                }
            }
        }
    }

    private static string PathFrom(SceneObject root, SceneObject obj) =>
        obj == root ? "" : (obj.Parent == root ? "" : PathFrom(root, obj.Parent!) + "/") + obj.Name;

    [Theory]
    [MemberData(nameof(Required))]
    public void A_message_that_needs_a_receiver_finds_one_where_its_route_leads(string template, string sender, string route) =>
        Check(template, sender, route);

    [Fact]
    public void The_health_bar_s_death_report_is_among_the_routes_of_every_family_that_carries_one()
    {
        var families = Rows.Value.Where(r => r.Route == HealthBarScript.DieToUnit).Select(r => UnitCatalogue.FamilyOfObjectName(r.Template[(r.Template.LastIndexOf('/') + 1)..])!).ToHashSet();
        Assert.Equal(UnitCatalogue.Families.Where(f => f.Spawn.HealthBar).ToHashSet(), families);
    }

    private static void Check(string template, string sender, string routeText)
    {
        using var host = TemplateHost.Create();
        var unit = Equip(host, template);
        var (_, route) = Routes(unit).Single(r => r.Sender == sender && r.Route.ToString() == routeText);
        var senderPath = sender[..sender.IndexOf(':', StringComparison.Ordinal)];
        var from = senderPath.Length == 0 ? unit : unit.FindByPath(senderPath)!;
        var receiver = route.Receiver(from);
        Assert.True(receiver != null, $"\"{template}\" {sender}: {route} leads nowhere.");
        // A message by name reaches a method of that name with no parameter, or with one for a message that carries a value.
        var receives = receiver.Components.Any(c => c.GetType()
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(m => m.Name == route.Message && m.GetParameters().Length <= 1));
        Assert.True(receives, $"\"{template}\" {sender}: nothing on \"{receiver.Name}\" receives {route}.");
    }
}
