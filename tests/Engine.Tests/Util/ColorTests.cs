/*
 * Pins down the arithmetic of the Color value type: conversion to and from bytes, blending,
 * tinting and equality. Components are floats where 1 stands for byte 255, and most checks compare
 * whole colours exactly, so a small change in rounding or in the order of operations can fail
 * them.
 */
namespace Tervalor.Engine.Tests.Util;

public sealed class ColorTests
{
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(255, 1f)]
    [InlineData(229, 229f / 255f)]
    [InlineData(128, 128f / 255f)]
    public void Bytes_map_to_fractions_of_255(byte value, float expected)
    {
        var c = Color.FromBytes(value, value, value, value);
        Assert.Equal(new Color(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Alpha_defaults_to_opaque()
    {
        Assert.Equal(1f, new Color(0.2f, 0.3f, 0.4f).A);
        Assert.Equal(1f, Color.FromBytes(1, 2, 3).A);
    }

    [Fact]
    public void Every_byte_survives_the_round_trip()
    {
        for (var i = 0; i <= 255; i++)
        {
            var b = (byte)i;
            // Green and blue are fixed at different values, so swapped channels would show up as
            // well as lost precision.
            Assert.Equal((b, (byte)0, (byte)255, b), Color.FromBytes(b, 0, 255, b).ToBytes());
        }
    }

    /// <summary>
    /// 0.5 × 255 = 127.5 goes up to 128, while 0.499 × 255 ≈ 127.2 goes down to 127. NaN has to end
    /// as 0, although it fails every ordinary range comparison.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void To_bytes_clamps_and_rounds(float v, byte expected)
    {
        Assert.Equal((expected, expected, expected, expected), new Color(v, v, v, v).ToBytes());
    }

    /// <summary>
    /// Outside 0 … 1, t acts like the nearer end: -3 gives black and 3 gives white. Alpha stays 1
    /// because both ends are opaque.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(-3f, 0f, 0f, 0f, 1f)]
    [InlineData(3f, 1f, 1f, 1f, 1f)]
    public void Lerp_blends_black_to_white_with_clamped_t(float t, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.Lerp(Color.Black, Color.White, t));
    }

    [Fact]
    public void Tint_multiplies_components()
    {
        var tint = new Color(0.5f, 1f, 0.25f, 0.5f);
        Assert.Equal(new Color(0.5f, 1f, 0.25f, 0.5f), Color.White * tint);
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * tint);
        // A plain number scales alpha too, not just the colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.White * 0.5f);
    }

    [Fact]
    public void With_alpha_keeps_the_colour()
    {
        Assert.Equal(new Color(1f, 0f, 0f, 0.6f), Color.Red.WithAlpha(0.6f));
    }

    [Fact]
    public void Named_colours_and_equality()
    {
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Color.Green);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), Color.Clear);
        Assert.Equal(Color.Grey, Color.Gray);
        Assert.True(Color.Cyan == new Color(0f, 1f, 1f));
        Assert.True(Color.Magenta != Color.Cyan);
        // These two differ only in alpha, so equality has to include it.
        Assert.NotEqual(Color.Black, Color.Clear);
        Assert.Equal(Color.Yellow.GetHashCode(), new Color(1f, 1f, 0f).GetHashCode());
        // The cast selects the object overload, which has to return false for a foreign type and
        // not throw.
        Assert.False(Color.White.Equals((object)"white"));
    }
}
