/*
 * Checks how RaylibColors turns the engine's float colours into Raylib's byte colours. ToByte
 * handles one channel, and ToRaylib is checked for keeping the four in order, with an optional
 * fade on the alpha.
 */
using Pinfall.Desktop.Rendering;
using EngineColor = Pinfall.Engine.Mathematics.Color;

namespace Pinfall.Desktop.Tests.Rendering;

public sealed class RaylibColorsTests
{
    /// <summary>
    /// Scaling is by 255 with rounding to nearest: 0.498 gives 126.99 and must become 127, where
    /// cutting off the fraction would give 126. Out-of-range values and infinities clamp to the
    /// nearer end, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.498f, 127)]
    [InlineData(1f / 255f, 1)]
    [InlineData(254f / 255f, 254)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    [InlineData(float.NegativeInfinity, 0)]
    public void A_channel_becomes_a_clamped_rounded_byte(float channel, int expected)
        => Assert.Equal(expected, RaylibColors.ToByte(channel));

    [Fact]
    public void Each_channel_lands_in_its_own_place()
    {
        Raylib_cs.Color c = RaylibColors.ToRaylib(new EngineColor(1f, 0.5f, 0f, 0.2f));

        Assert.Equal((255, 128, 0, 51), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// Parsing divides a byte down to a float and ToRaylib scales it back, so rounding must undo
    /// any tiny float error or authored colours would drift by one.
    /// </summary>
    [Fact]
    public void Content_hex_colours_come_back_as_the_same_bytes()
    {
        Assert.True(EngineColor.TryParseHex("#3FA4FFD9", out EngineColor parsed));

        Raylib_cs.Color c = RaylibColors.ToRaylib(parsed);

        Assert.Equal((0x3F, 0xA4, 0xFF, 0xD9), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// The clamp comes after the multiplication: 0.8 times a fade of 2 is 1.6, which ends at 255.
    /// Clamping the fade to 1 first would give 204.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 128)]
    [InlineData(0.5f, 0.5f, 64)]
    [InlineData(1f, 0f, 0)]
    [InlineData(0.8f, 2f, 255)]
    public void A_fade_multiplies_only_the_alpha(float alpha, float fade, int expected)
    {
        Raylib_cs.Color c = RaylibColors.ToRaylib(new EngineColor(0.2f, 0.4f, 0.6f, alpha), fade);

        Assert.Equal((51, 102, 153, expected), (c.R, c.G, c.B, c.A));
    }
}
