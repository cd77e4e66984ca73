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

    private static float WidthAt(SKPath path, float y)
    {
        float w = 0;
        for (float x = -40; x <= 40; x += 0.25f) if (path.Contains(x, y)) w += 0.25f;
        return w;
    }

    [Fact]
    public void ALegNarrowsAtTheKneeSwellsAtTheCalfAndEndsSlimAtTheAnkle()
    {
        using var leg = Person.ShapedLimb(new SKPoint(0, 0), new SKPoint(0, 50), new SKPoint(0, 100), 20, 10, 6, calf: 14);
        float top = WidthAt(leg, 2), knee = WidthAt(leg, 50), calf = WidthAt(leg, 66), ankle = WidthAt(leg, 96);
        Assert.True(top > knee && calf > knee + 1 && calf > ankle + 2, $"widths top {top}, knee {knee}, calf {calf}, ankle {ankle}");
        Assert.InRange(knee, 8, 12);
        // the ends are rounded beyond the joints, not cut off or pulled to a point far away
        Assert.True(leg.Contains(0, 101) && !leg.Contains(0, 106), "the foot end is not a round cap");
        Assert.True(leg.Contains(0, -2) && !leg.Contains(0, -12), "the hip end is not a round cap");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AHandHasItsThumbOnTheAskedSideAndFingersBeyondThePalm(int side)
    {
        const float u = 20, l = u * 0.34f, w = u * 0.15f;
        using var hand = Person.Hand(u, side);
        // the thumb's tip lies off the palm on the asked side only
        Assert.True(hand.Contains(l * 0.26f, -side * w * 1.42f), "no thumb on the asked side");
        Assert.False(hand.Contains(l * 0.26f, side * w * 1.42f), "a thumb on the other side too");
        // the middle finger reaches past the palm, with clefts between the fingertips
        Assert.True(hand.Contains(l * 0.98f, -w * 0.25f));
        Assert.False(hand.Contains(l * 0.9f, 0), "the fingertips are one mitten");
    }
}
