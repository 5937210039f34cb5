/*
 * Builds flags from the world map's templates in a headless run and checks the parts that other
 * code finds by name, tag or component type. The first test covers the server flag and the base
 * flag alike, down to the reach of their colliders; the second puts a country's picture on a flag
 * and measures where it lands.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>The world map's flag templates hold what the flag load, the centre probe and the culling look up.</summary>
public class FlagTemplateTests
{
    [Theory]
    [InlineData(WorldMapTemplates.SetFlagPath, Tags.SetFlag)]
    [InlineData(WorldMapTemplates.BaseFlagPath, SceneObject.Untagged)]
    public void Flags_carry_their_picture_area_name_and_a_collider_over_the_area(string path, string tag)
    {
        using var run = new GameRun();
        // Placed away from the origin so that the queries below also prove that the collider
        // follows the flag.
        var flag = run.Host.Create(run.Host.Resources.LoadTemplate(path), new Vector3(2f, 3f, 0f), Quaternion.Identity)!;

        Assert.Contains("SetFlag", flag.Name, StringComparison.Ordinal);
        // Both names contain "SetFlag", so "Base" is what tells the two apart.
        Assert.Equal(path == WorldMapTemplates.BaseFlagPath, flag.Name.Contains("Base", StringComparison.Ordinal));
        // The base is no server flag: a refresh, which destroys what carries the tag, must leave it.
        Assert.Equal(tag, flag.Tag);
        Assert.Equal(PersistentKeys.EmptyFlag, flag.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.NotNull(flag.FindChild(WorldMapTemplates.FlagAreaName)!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(flag.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>());
        var area = Assert.IsType<CircleCollider>(flag.GetComponent<Collider>());
        Assert.Equal(WorldMapTemplates.AreaDiameter / 2f, area.Radius);

        // The centre probe's query finds the flag anywhere inside its area and nowhere outside it.
        run.Host.Step();
        var hits = new List<Collider>();
        // The flag's centre is at x = 2. A probe of radius 0.01 at 2.7 reaches in to 0.69 from it
        // and must hit; at 2.8 it reaches in to 0.79 and must miss. The area's radius therefore
        // lies between those two.
        Assert.Equal(1, run.Host.PhysicsWorld.OverlapCircle(new Vector2(2.7f, 3f), 0.01f, hits));
        Assert.Equal(0, run.Host.PhysicsWorld.OverlapCircle(new Vector2(2.8f, 3f), 0.01f, hits));
        Assert.Empty(run.Host.Log.Warnings);
    }

    [Fact]
    public void A_country_picture_keeps_the_country_as_its_name_and_hangs_from_the_pin()
    {
        using var run = new GameRun();
        var turkey = FlagPictures.Of(run.Host).Get("Turkey")!;
        Assert.Equal("Turkey", turkey.Name);
        // Asking twice gives the same object, so pictures are shared between flags; an empty
        // country name gives null.
        Assert.Same(turkey, FlagPictures.Of(run.Host).Get("Turkey"));
        Assert.Null(FlagPictures.Of(run.Host).Get(""));

        var flag = run.Host.Create(run.Host.Resources.LoadTemplate(WorldMapTemplates.SetFlagPath), Vector3.Zero, Quaternion.Identity)!;
        var renderer = flag.GetComponent<SpriteRenderer>()!;
        renderer.Sprite = turkey;
        // The flag stands at the origin, so the world bounds equal the picture's offset from the
        // pin and can be compared with the template's constants.
        var box = renderer.Bounds;
        Assert.Equal(WorldMapTemplates.PictureTopLeft.X, box.Min.X, 3);
        Assert.Equal(WorldMapTemplates.PictureTopLeft.Y, box.Max.Y, 3);
        // The size is an upper limit, as a picture may be smaller than its frame. The small margin
        // absorbs float rounding.
        Assert.True(box.Size.X <= WorldMapTemplates.PictureSize.X + 1e-3f && box.Size.Y <= WorldMapTemplates.PictureSize.Y + 1e-3f);
    }
}
