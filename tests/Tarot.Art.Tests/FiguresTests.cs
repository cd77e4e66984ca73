using SkiaSharp;
using Tarot.Art;

namespace Tarot.Art.Tests;

public class FiguresTests
{
    private static float Dist(SKPoint a, SKPoint b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    [Theory]
    // shoulder, hand, upper and lower lengths, which side the elbow should go
    [InlineData(0f, 0f, 30f, 0f, 20f, 20f, 1f)]
    [InlineData(0f, 0f, 30f, 0f, 20f, 20f, -1f)]
    [InlineData(10f, 10f, 12f, 40f, 18f, 16f, 1f)]
    [InlineData(10f, 10f, -5f, 30f, 25f, 10f, -1f)]
    public void AJointWithinReachKeepsBothLengthsAndBendsToTheAskedSide(float ax, float ay, float bx, float by, float l1, float l2, float bend)
    {
        var a = new SKPoint(ax, ay);
        var b = new SKPoint(bx, by);
        var j = Person.Joint(a, b, l1, l2, bend);
        Assert.Equal(l1, Dist(a, j), 2);
        Assert.Equal(l2, Dist(b, j), 2);
        var other = Person.Joint(a, b, l1, l2, -bend);
        // further right for a positive bend; a level limb has its choices above and below, and takes the lower
        float side = ay == by ? j.Y - other.Y : j.X - other.X;
        Assert.True(side * bend > 0.5f, $"the joint {j} does not lie on the asked side of {other}");
    }

    [Fact]
    public void AnElbowBendsAwayFromTheBodyAndAnOutOfReachLimbStretches()
    {
        // a left arm reaching down and across: the elbow goes to the outside, away from the centre line at x = 100
        var shoulder = new SKPoint(80, 50);
        var hand = new SKPoint(90, 100);
        var elbow = Person.Joint(shoulder, hand, 30, 30, -1, outward: 100);
        Assert.True(elbow.X < 80, $"elbow {elbow} bends towards the body");

        // out of reach: the joint stays between the two ends, near the straight line, in proportion to the lengths
        var far = new SKPoint(80, 200);
        var j = Person.Joint(shoulder, far, 30, 30, 1);
        Assert.InRange(j.Y, 115, 135);
        Assert.InRange(MathF.Abs(j.X - 80), 0, 12);
    }
}
