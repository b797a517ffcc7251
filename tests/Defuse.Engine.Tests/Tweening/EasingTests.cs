
/*
 * Checks Easing.Evaluate at both ends, at the midpoint and outside its input range. The end checks
 * take their cases from the Ease enum itself, so a new member is tested without a list to update,
 * and they compare exactly, not within a tolerance.
 */
namespace Defuse.Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_maps_zero_to_zero_and_one_to_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.True(Easing.IsDefined(ease));
    }

    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Easings_have_their_shape_at_the_midpoint(Ease ease, float atHalf) =>
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_and_elastic_easings_overshoot_the_target()
    {
        // Only the input is limited to 0 to 1: InBack dips below the start early on, and the Out
        // curves pass 1 before they settle.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Progress_outside_zero_to_one_is_clamped_and_an_unknown_ease_is_linear()
    {
        // Progress 7 counts as 1 and -3 as 0, so even curves that overshoot give exact end values
        // here.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 7f));
        Assert.Equal(0f, Easing.Evaluate(Ease.InBack, -3f));
        Assert.Equal(0.3f, Easing.Evaluate((Ease)99, 0.3f));
    }
}
