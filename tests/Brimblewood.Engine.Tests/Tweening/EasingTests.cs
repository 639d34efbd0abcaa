using Brimblewood.Engine.Tweening;

namespace Brimblewood.Engine.Tests.Tweening;

public class EasingTests
{
    // Values of Penner's equations (start 0, change 1, duration 1) worked out by hand:
    // in-out expo: ½·2^(10(2t−1)) below the middle, ½·(2 − 2^(−10(2t−1))) above it;
    // in-out back with s = 1.70158 × 1.525 = 2.5949095: ½·(2t)²((s+1)·2t − s) below, mirrored above.
    [Theory]
    [InlineData(EaseType.Linear, 0f, 0f)]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.Linear, 1f, 1f)]
    [InlineData(EaseType.EaseInOutExpo, 0f, 0f)]
    [InlineData(EaseType.EaseInOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutExpo, 0.75f, 0.984375f)]
    [InlineData(EaseType.EaseInOutExpo, 1f, 1f)]
    [InlineData(EaseType.EaseInOutBack, 0f, 0f)]
    [InlineData(EaseType.EaseInOutBack, 0.1f, -0.0375186f)]
    [InlineData(EaseType.EaseInOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.EaseInOutBack, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInOutBack, 0.75f, 1.0996818f)]
    [InlineData(EaseType.EaseInOutBack, 1f, 1f)]
    public void Curves_match_the_published_equations(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void The_back_overshoot_is_the_stretched_constant()
    {
        Assert.Equal(2.5949095f, Easing.InOutBackOvershoot, 6);
    }
}
