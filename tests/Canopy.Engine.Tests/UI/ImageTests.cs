/*
 * Checks that an Image's fill amount reads back within 0 to 1 whatever was assigned, and that a
 * copy instantiated from a template has its fill amount and colour.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

public class ImageTests : EngineTest
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f / 0.9f, 1f)]      // a loader's progress of 1 over 0.9 shows a full bar
    [InlineData(-0.25f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_0_and_1(float assigned, float expected)
    {
        var image = new SceneObject("bar").AddComponent<Image>();
        image.fillAmount = assigned;
        // NaN needs care of its own: it fails ordinary comparisons, so Math.Clamp would hand it
        // back unchanged.
        Assert.Equal(expected, image.fillAmount, 5);
    }

    [Fact]
    public void A_copy_keeps_the_fill_amount_and_colour()
    {
        var template = SceneObject.CreateTemplate("bar");
        var image = template.AddComponent<Image>();
        image.fillAmount = 0.3f;
        image.color = Color.red;

        var copy = SceneObject.Instantiate(template).GetComponent<Image>()!;

        Assert.Equal(0.3f, copy.fillAmount, 5);
        Assert.Equal(Color.red, copy.color);
    }
}
