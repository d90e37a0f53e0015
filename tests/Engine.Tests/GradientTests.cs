/*
 * Checks how Gradient evaluates colour and alpha: blending between keys, holding the end values
 * outside them, and the results with missing keys or with two keys at one position.
 */
namespace Fizzwell.Engine.Tests;

public sealed class GradientTests
{
    static Gradient ThreeKeys()
    {
        var g = new Gradient();
        // Given out of order on purpose: the gradient sorts its keys.
        g.SetKeys(
            new[] { new GradientColorKey(new Color(0, 0, 1), 1f), new GradientColorKey(new Color(1, 0, 0), 0f), new GradientColorKey(new Color(0, 1, 0), 0.5f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// Colour and alpha blend over separate key lists. At 0.25 the colour is halfway from red at 0
    /// to green at 0.5, giving (0.5, 0.5, 0), while alpha is a quarter of the way from 1 to 0,
    /// giving 0.75.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.75f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 0f, 1f, 0f)]
    public void Keys_blend_linearly_and_hold_beyond_the_ends(float t, float r, float g, float b, float a)
    {
        var c = ThreeKeys().Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Without_keys_it_is_opaque_white_and_without_alpha_keys_the_colours_alpha_counts()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
        var g = new Gradient { colorKeys = new[] { new GradientColorKey(new Color(1, 1, 1, 0.5f), 0f) } };
        Assert.Equal(0.5f, g.Evaluate(0.9f).a);
        // With no keys, even a NaN position gives white.
        Assert.Equal(Color.white, new Gradient().Evaluate(float.NaN));
    }

    [Fact]
    public void Two_keys_at_one_position_step_there()
    {
        // The keys have no distance between them to blend over, so the colour switches at 0.5.
        var g = new Gradient { colorKeys = new[] { new GradientColorKey(Color.black, 0.5f), new GradientColorKey(Color.white, 0.5f) } };
        Assert.Equal(Color.black, g.Evaluate(0.49f));
        Assert.Equal(Color.white, g.Evaluate(0.51f));
    }
}
