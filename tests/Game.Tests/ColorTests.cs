/*
 * Checks two text-to-colour parsers with different rules, GameSettings.GetColor and
 * GameManager.HexToColor, and the averaging of pixels given directly or read from an object's
 * sprite. GetColor keeps its last good result in the static newColor, and the averaging of sprites
 * reads pixels through the static delegate TexturePixels, which tests replace. Tests that use
 * either hold a GameRun open, whose log also receives the warnings they count.
 */
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game.Tests;

/// <summary>Colours from settings texts and the average colour of a flag's pixels.</summary>
public class ColorTests
{
    /// <summary>
    /// Compared with the logged text as a whole, so it has to match GetColor's message to the
    /// letter.
    /// </summary>
    private const string Warning = "GetColor hatası. Renk donusturulemedi.";

    /// <summary>
    /// Six digits imply alpha 255, eight carry it last: 80 is 128. The all-zero row shows that a
    /// fully clear colour is a valid result and not a failure.
    /// </summary>
    public static TheoryData<string, byte, byte, byte, byte> ColourTexts => new()
    {
        { "#FFE500", 255, 229, 0, 255 },
        { "#ffe500", 255, 229, 0, 255 },
        { "#4EB5FF", 0x4E, 0xB5, 0xFF, 255 },
        { "#FF000080", 255, 0, 0, 128 },
        { "#00000000", 0, 0, 0, 0 },
        { "red", 255, 0, 0, 255 },
        { "yellow", 255, 255, 0, 255 },
        { "grey", 128, 128, 128, 255 },
    };

    [Theory]
    [MemberData(nameof(ColourTexts))]
    public void ParsesHexAndNames(string text, byte r, byte g, byte b, byte a)
    {
        using var run = new GameRun();

        var colour = GameSettings.GetColor(text);

        Assert.Equal(Color.FromBytes(r, g, b, a), colour);
        Assert.Equal(colour, GameSettings.newColor);
        Assert.DoesNotContain(Warning, run.Host.Log.Warnings);
    }

    /// <summary>
    /// The rows break one rule each: the hash is required before digits and refused before a name,
    /// only six or eight digits will do (3, 4, 5, 7 and 10 fail), and a leading space is not
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("FFE500")]
    [InlineData("#FFF")]
    [InlineData("#FFFA")]
    [InlineData("#FFE50")]
    [InlineData("#FFE5000")]
    [InlineData("#FFE500FF00")]
    [InlineData("#GGE500")]
    [InlineData(" #FFE500")]
    [InlineData("#red")]
    [InlineData("nocolour")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingElseIsGreenWithAWarning(string? text)
    {
        using var run = new GameRun();
        // A good parse first puts a known value into newColor; the failing call returns green but
        // must leave that value in place.
        var before = GameSettings.GetColor("#123456");

        var colour = GameSettings.GetColor(text);

        Assert.Equal(new Color(0f, 1f, 0f, 1f), colour);
        Assert.Equal(before, GameSettings.newColor);
        Assert.Equal([Warning], run.Host.Log.Warnings);
    }

    [Fact]
    public void ExactComponentsOfTheYellowExample()
    {
        using var run = new GameRun();
        var c = GameSettings.GetColor("#FFE500");
        Assert.Equal(1f, c.R);
        Assert.Equal(229f / 255f, c.G);
        Assert.Equal(0f, c.B);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void AverageOfNoPixelsIsClear()
    {
        Assert.Equal(new Color(0f, 0f, 0f, 0f), GameSettings.GetAvgColor([]));
    }

    [Fact]
    public void AverageTakesEveryPixelAndScalesAlpha()
    {
        // Red and green are each set in 2 of 4 pixels, blue in 1 of 4, giving 0.5, 0.5 and 0.25;
        // the average alpha of 1 is then multiplied by 0.6.
        Color[] opaque = [new(1f, 0f, 0f, 1f), new(0f, 0f, 1f, 1f), new(0f, 1f, 0f, 1f), new(1f, 1f, 0f, 1f)];
        var avg = GameSettings.GetAvgColor(opaque);
        Assert.Equal(0.5f, avg.R, 6);
        Assert.Equal(0.5f, avg.G, 6);
        Assert.Equal(0.25f, avg.B, 6);
        Assert.Equal(0.6f, avg.A, 6);

        // Clear pixels count in the divisor: alpha averages (1 + 0) / 2 = 0.5, and 0.5 × 0.6 =
        // 0.3.
        Color[] halfClear = [new(1f, 1f, 1f, 1f), new(0f, 0f, 0f, 0f)];
        Assert.Equal(0.3f, GameSettings.GetAvgColor(halfClear).A, 6);
    }

    [Fact]
    public void AverageOfAnObjectWithoutAPictureIsClear()
    {
        using var run = new GameRun();
        // Offers a white pixel for whatever path is asked, so a clear result below cannot come
        // from a failed read.
        GameSettings.TexturePixels = _ => [new Color(1f, 1f, 1f, 1f)];
        var bare = new SceneObject(run.Host, "flag");
        var empty = new SceneObject(run.Host, "flag2");
        empty.AddComponent<SpriteRenderer>();

        Assert.Equal(new Color(0f, 0f, 0f, 0f), GameSettings.GetAvgColor(bare));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), GameSettings.GetAvgColor(empty));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), GameSettings.GetAvgColor((SceneObject?)null));
    }

    [Fact]
    public void AverageOfAnOpaqueSpriteReadsItsWholeTexture()
    {
        using var run = new GameRun();
        var asked = new List<string>();
        GameSettings.TexturePixels = path =>
        {
            asked.Add(path);
            return [new Color(1f, 0f, 0f, 1f), new Color(1f, 1f, 0f, 1f)];
        };
        var texture = new Sprite("Prefabs/flags_style1_small/Turkey", 64, 32);
        var flag = new SceneObject(run.Host, "flag");
        // The sprite shows only an 8 by 8 part, yet the path asked for is the whole texture's,
        // once, and both pixels count: green is (0 + 1) / 2.
        flag.AddComponent<SpriteRenderer>(r => r.Sprite = texture.Region("part", new PixelRect(0, 0, 8, 8)));

        var avg = GameSettings.GetAvgColor(flag);

        Assert.Equal(["Prefabs/flags_style1_small/Turkey"], asked);
        Assert.Equal(1f, avg.R);
        Assert.Equal(0.5f, avg.G);
        Assert.Equal(0.6f, avg.A, 6);

        // A failing read ends in the clear colour and one warning instead of an exception. It also
        // shows that pixels are read again at each call, since a remembered average would have
        // come back unchanged.
        GameSettings.TexturePixels = _ => throw new IOException("gone");
        Assert.Equal(new Color(0f, 0f, 0f, 0f), GameSettings.GetAvgColor(flag));
        Assert.Single(run.Host.Log.Warnings);
    }

    /// <summary>
    /// The opposite rules to GetColor: a hash is refused, three digits are accepted with each one
    /// doubled (F00 is FF0000), and the fallback is white.
    /// </summary>
    [Theory]
    [InlineData("989898", 0x98, 0x98, 0x98, 255)]
    [InlineData("F00", 255, 0, 0, 255)]
    [InlineData("#989898", 255, 255, 255, 255)]
    [InlineData("nothex", 255, 255, 255, 255)]
    [InlineData("", 255, 255, 255, 255)]
    public void ManagerHexToColorFallsBackToWhite(string hex, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), GameManager.HexToColor(hex));
    }
}
