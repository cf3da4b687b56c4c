using Kobble.Pet;

namespace Kobble.Tests.Pet;

public class WalkBlendTests
{
    // v = forward push, h = sideways push; null = the previous value stays
    [Theory]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(-0.5f, 0f, 0.5f)]      // backwards walks as fast as forwards
    [InlineData(-0.3f, -0.6f, 0.6f)]   // back-left: the larger push wins
    [InlineData(-0.6f, -0.3f, 0.6f)]
    [InlineData(0.3f, 0.8f, 0.8f)]     // mostly right
    [InlineData(0.8f, 0.3f, 0.8f)]
    [InlineData(0f, -1f, 1f)]          // the stick's edge is full speed
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 0.2f, 1f)]
    [InlineData(1f, -0.7f, 1f)]
    [InlineData(0.02f, -0.02f, 0f)]    // the dead zone stands still
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -0.5f, null)]      // left short of the edge: no rule applies
    [InlineData(0.04f, -0.6f, null)]
    public void The_blend_follows_the_larger_push(float v, float h, float? expected)
    {
        var value = DogAnimationHandler.WalkBlend(v, h);
        if (expected is null) Assert.Null(value);
        else Assert.Equal(expected.Value, value!.Value, 4);
    }
}
