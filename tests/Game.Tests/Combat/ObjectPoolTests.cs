/*
 * Covers ObjectPool, which hands out template copies by name and keeps them as children of its own
 * object. GetObject first looks for a switched-off copy of that name, then makes a new one if the
 * cap allows, and otherwise gives null. ReturnObject only switches a copy off, which is what makes
 * it available again. ObjectPool.Of finds or sets up the pool of a host, and ObjectPool.Instance
 * is the static reference the last test compares with it.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Combat;

/// <summary>The object pool: folders by the name's first word, reuse of switched-off copies, caps.</summary>
public class ObjectPoolTests
{
    [Theory]
    [InlineData("bullet_cannon", "Bullets")]
    [InlineData("bomb_type3", "Bombs")]
    [InlineData("explotion_tank", "Explotions")]
    [InlineData("soldier_type2", "Soldiers")]
    [InlineData("tank_type3", "Supports/Tanks")]
    [InlineData("aircraft_type1", "Supports/Aircrafts")]
    [InlineData("drone_type1", "Supports/Drones")]
    [InlineData("Debris1", "Other")]
    [InlineData("Soldier_Type2", "Other")]
    [InlineData("Rocket1", "Other")]
    public void A_template_is_looked_up_in_the_folder_of_its_first_word(string name, string folder)
    {
        // The word ends at the underscore and is matched with its case: soldier_type2 is known,
        // but Soldier_Type2 falls into "Other", as do names without an underscore such as Rocket1.
        Assert.Equal(folder, ObjectPool.FolderOf(name));
    }

    [Theory]
    [InlineData("bullet_cannon")]
    [InlineData("soldier_type2")]
    [InlineData("tank_type3")]
    [InlineData("aircraft_type1")]
    [InlineData("Debris1")]
    public void Every_folder_of_the_table_reaches_its_templates(string name)
    {
        using var host = TemplateHost.Create();
        var pool = ObjectPool.Of(host);
        var obj = pool.GetObject(name, new Vector3(2f, 3f, 0f), Quaternion.Identity);
        Assert.NotNull(obj);
        Assert.Equal(name + "(Clone)", obj.Name);
        // New copies hang under the pool's object, yet the position asked for is the one in the
        // world.
        Assert.Same(pool.SceneObject, obj.Parent);
        Assert.Equal(new Vector3(2f, 3f, 0f), obj.Transform.Position);
    }

    [Fact]
    public void A_switched_off_copy_is_reused_at_the_new_place_and_live_ones_are_not()
    {
        using var host = TemplateHost.Create();
        var pool = ObjectPool.Of(host);
        var first = pool.GetObject("bullet_cannon", new Vector3(1f, 5f, 0f), Quaternion.Identity)!;
        var second = pool.GetObject("bullet_cannon", new Vector3(2f, 5f, 0f), Quaternion.Identity)!;
        // The first bullet is still switched on, so the second request may not take it and has to
        // make another.
        Assert.NotSame(first, second);

        pool.ReturnObject(first);
        Assert.False(first.ActiveSelf);
        var third = pool.GetObject("bullet_cannon", new Vector3(7f, 4f, 0f), Rotation.AboutZ(30f))!;

        Assert.Same(first, third);
        Assert.True(third.ActiveInHierarchy);
        Assert.Equal(new Vector3(7f, 4f, 0f), third.Transform.Position);
        // Three requests but two copies: the third was served by the one that had been returned.
        Assert.Equal(2, pool.CountOf("bullet_cannon"));
    }

    [Fact]
    public void A_capped_name_gives_nothing_once_full_until_a_copy_is_returned_or_gone()
    {
        using var host = TemplateHost.Create();
        var pool = ObjectPool.Of(host);
        pool.SetMaxLimit("bullet_cannon2", 2);
        var a = pool.GetObject("bullet_cannon2", Vector3.Zero, Quaternion.Identity);
        var b = pool.GetObject("bullet_cannon2", Vector3.Zero, Quaternion.Identity);
        // Remembered to tell the two kinds of null apart: a full cap adds no warning, an unknown
        // template does.
        var warnings = host.Log.Warnings.Count;

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Null(pool.GetObject("bullet_cannon2", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(warnings, host.Log.Warnings.Count); // a full cap is silent

        pool.ReturnObject(b);
        // A returned copy still counts as one of the two, but it can be handed out again without
        // exceeding the cap.
        Assert.Same(b, pool.GetObject("bullet_cannon2", Vector3.One, Quaternion.Identity));

        // A copy its owner destroyed (a shell that burst) frees its place.
        host.Destroy(a);
        // Lets the removal take effect, so that the pool no longer counts the destroyed copy.
        host.Step();
        Assert.NotNull(pool.GetObject("bullet_cannon2", Vector3.Zero, Quaternion.Identity));
        // Two copies are out at this point. Raising the cap to 3 therefore allows exactly one
        // more, and the request after it gets null again.
        pool.SetMaxLimit("bullet_cannon2", 3);
        Assert.NotNull(pool.GetObject("bullet_cannon2", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.GetObject("bullet_cannon2", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_name_without_a_template_warns_and_gives_nothing()
    {
        using var host = TemplateHost.Create();
        var pool = ObjectPool.Of(host);
        // The first name fails because its capitals send it to "Other", the second because its
        // folder is right but holds no such template. Both end in the same warning and a null.
        Assert.Null(pool.GetObject("Soldier_Type2", Vector3.Zero, Quaternion.Identity));
        Assert.Null(pool.GetObject("bullet_nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Prefab with name Soldier_Type2 not found in the Resources folder.", host.Log.Warnings);
        Assert.Contains("Prefab with name bullet_nothing not found in the Resources folder.", host.Log.Warnings);
    }

    [Fact]
    public void The_scene_has_one_pool_found_on_the_object_named_for_it_and_a_later_pool_takes_over()
    {
        using var host = TemplateHost.Create();
        // The object exists before the pool is asked for, so the component must be placed on it
        // and not on a new object.
        var named = new SceneObject(host, "ObjectPool");
        var pool = ObjectPool.Of(host);
        Assert.Same(named, pool.SceneObject);
        Assert.Same(pool, ObjectPool.Of(host));
        Assert.Same(pool, ObjectPool.Instance);

        var later = new SceneObject(host, "other").AddComponent<ObjectPool>();
        // The newest pool wins at once, without a step, and ObjectPool.Of follows the same
        // reference.
        Assert.Same(later, ObjectPool.Instance);
        Assert.Same(later, ObjectPool.Of(host));
    }
}
