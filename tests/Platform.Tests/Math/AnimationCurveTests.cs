using Platform;

namespace Platform.Tests.Math;

public class AnimationCurveTests
{
    [Theory]
    // the default guidance curve: 1 everywhere, also outside its keys
    [InlineData("flat", -1f, 1f)]
    [InlineData("flat", 0.3f, 1f)]
    [InlineData("flat", 2f, 1f)]
    // a rising line is exactly straight between its keys and flat past them
    [InlineData("line", 0.5f, 1f)]
    [InlineData("line", 1.5f, 3f)]
    [InlineData("line", 5f, 4f)]
    // ease in and out: slow at both ends, half way at the middle
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.5f, 0.5f)]
    // three unsorted keys: the segment is found whatever order they were given in
    [InlineData("three", 1.5f, 7.5f)]
    [InlineData("three", 0.5f, 2.5f)]
    [InlineData("three", float.NaN, 0f)]
    public void Evaluates_between_and_beyond_its_keys(string curve, float time, float expected)
    {
        var c = curve switch
        {
            "flat" => AnimationCurve.Linear(0, 1, 1, 1),
            "line" => AnimationCurve.Linear(0, 0, 2, 4),
            "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
            _ => new AnimationCurve(new Keyframe(2, 10, 5, 5), new Keyframe(0, 0, 5, 5), new Keyframe(1, 5, 5, 5)),
        };
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void A_curve_without_keys_gives_zero() => Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
}
