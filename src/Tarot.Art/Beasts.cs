/*
 * Draws a four-legged animal in profile from shared proportions, all scaled from its length.
 * Quadruped sets the heights of back and belly, then paints from back to front: far legs, body,
 * near legs and head, with the tail before or after the body depending on the beast. The helpers
 * always draw facing right in the caller's coordinates; a mirrored canvas turns the beast left,
 * and the head point they return is mirrored separately. Y grows downwards, so smaller values are
 * higher.
 */
using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>Animals in profile: a lion with a flaming mane, a prancing horse, a leaping dog, a howling wolf.</summary>
public static class Beasts
{
    /// <summary>
    /// A four-legged beast standing on the ground line, its rump at x and its length len, facing right unless
    /// told otherwise. Stride lifts a foreleg (0 stands square, 1 prances). Returns the centre of the head.
    /// </summary>
    public static SKPoint Quadruped(Ink ink, float x, float ground, float len, Beast kind, bool faceRight, Tone tone,
        Tone maneTone = Tone.Accent, float stride = 0.5f)
    {
        var c = ink.Canvas;
        c.Save();
        if (!faceRight)
        {
            // Together these map X to 2x + len - X, which flips the beast within its own span.
            // With x = 100 and len = 60, the rump moves from 100 to 160, so facing left the rump
            // is at x + len.
            c.Translate(x * 2 + len, 0);
            c.Scale(-1, 1);
        }
        float L = len;
        (float legH, float bh) = kind switch
        {
            Beast.Horse => (0.4f * L, 0.3f * L),
            Beast.Lion => (0.3f * L, 0.3f * L),
            Beast.Wolf => (0.34f * L, 0.24f * L),
            _ => (0.32f * L, 0.23f * L),
        };
        // For a horse with len = 100 on ground 200, the belly is at 200 - 40 = 160 and the back at
        // 160 - 30 = 130.
        float belly = ground - legH, back = belly - bh;
        // Mixed units: fx is a fraction of the length, but fy is already an absolute height.
        SKPoint P(float fx, float fy) => new(x + fx * L, fy);

        // far legs first, a shade darker by their place behind the body
        Legs(ink, kind, x, L, back, bh, belly, ground, tone, stride, far: true);
        // Drawn before the body, so the body covers the root of the tail; the lion's comes after
        // the body and lies over the haunch.
        if (kind != Beast.Lion) Tail(ink, kind, x, L, back, bh, tone, maneTone);

        using (var pb = new SKPathBuilder())
        {
            // The outline runs from the rump along the back to the chest, returns under the belly
            // and climbs round the haunch to its start.
            pb.MoveTo(P(0.1f, back + bh * 0.05f));
            pb.CubicTo(P(0.3f, back - bh * 0.08f), P(0.55f, back + bh * 0.12f), P(0.74f, back - bh * 0.05f));
            pb.CubicTo(P(0.86f, back - bh * 0.1f), P(0.95f, back + bh * 0.4f), P(0.86f, belly - bh * 0.1f));
            pb.CubicTo(P(0.8f, belly + bh * 0.12f), P(0.6f, belly - bh * 0.05f), P(0.42f, belly - bh * 0.02f));
            pb.CubicTo(P(0.28f, belly + bh * 0.02f), P(0.14f, belly + bh * 0.12f), P(0.06f, belly - bh * 0.3f));
            pb.CubicTo(P(-0.02f, back + bh * 0.6f), P(-0.01f, back + bh * 0.1f), P(0.1f, back + bh * 0.05f));
            pb.Close();
            using var body = pb.Detach();
            ink.Shape(body, tone);
            ink.Shade(body, 0.2f, tone);
            using var fb = new SKPathBuilder();
            // the line of the ribs and of the haunch
            fb.MoveTo(P(0.22f, back + bh * 0.25f));
            fb.QuadTo(P(0.32f, back + bh * 0.55f), P(0.26f, belly - bh * 0.05f));
            fb.MoveTo(P(0.64f, back + bh * 0.3f));
            fb.QuadTo(P(0.7f, back + bh * 0.6f), P(0.64f, belly - bh * 0.1f));
            using var folds = fb.Detach();
            ink.Fold(folds, tone);
        }
        if (kind == Beast.Lion) Tail(ink, kind, x, L, back, bh, tone, maneTone);
        // Near legs go over the body so that thigh and shoulder overlap it.
        Legs(ink, kind, x, L, back, bh, belly, ground, tone, stride, far: false);
        // The head comes last because its neck or mane has to cover the front of the body. Kinds
        // other than horse and lion take the dog's head, which has a variant for the wolf.
        SKPoint head = kind switch
        {
            Beast.Horse => HorseHead(ink, x, L, back, bh, tone, maneTone),
            Beast.Lion => LionHead(ink, x, L, back, bh, tone, maneTone),
            _ => DogHead(ink, x, L, back, bh, tone, kind == Beast.Wolf),
        };
        c.Restore();
        // Restoring the canvas does not change a computed point, so the flip is repeated by hand:
        // with x = 100 and len = 60, a head at 150 is reported at 110.
        return faceRight ? head : new SKPoint(x * 2 + len - head.X, head.Y);
    }

    /// <summary>
    /// Called once for the far pair and once for the near pair, each time drawing one hind leg and
    /// one foreleg. The far pair is rooted further forward and shaded, so that all four legs can be
    /// told apart.
    /// </summary>
    private static void Legs(Ink ink, Beast kind, float x, float L, float back, float bh, float belly, float ground,
        Tone tone, float stride, bool far)
    {
        float thigh = kind == Beast.Horse ? 0.11f * L : 0.12f * L;
        float shin = kind == Beast.Horse ? 0.045f * L : 0.06f * L;
        float foot = kind == Beast.Horse ? 0.04f * L : 0.06f * L;
        // hind legs bend backwards at the hock, forelegs forwards at the knee
        var hips = far ? new[] { 0.2f } : new[] { 0.14f };
        var fronts = far ? new[] { 0.8f } : new[] { 0.72f };
        foreach (float hx in hips)
        {
            var top = new SKPoint(x + hx * L, back + bh * 0.45f);
            // The feet spread more than the hips: the far hind foot lands at 0.23 of the length
            // and the near one at 0.08, from hips at 0.2 and 0.14.
            var paw = new SKPoint(x + (hx - 0.02f + (far ? 0.05f : -0.04f)) * L, ground - foot * 0.4f);
            // the stifle forward under the flank, the hock back, the cannon down to the fetlock
            float h = paw.Y - top.Y;
            // The joints are placed as shares of the leg's height h, so the same bend suits short
            // and long legs.
            var stifle = new SKPoint(top.X + h * 0.14f, top.Y + h * 0.4f);
            var hock = new SKPoint(paw.X - h * 0.12f, top.Y + h * 0.68f);
            var fetlock = new SKPoint(paw.X + h * 0.02f, paw.Y - h * 0.09f);
            // Six points go with six widths, and the two arrays must stay the same length. The
            // extra point between hock and fetlock holds the bone thinner, at 0.82 of the shin,
            // than the joints on either side.
            using var leg = Person.Taper(new[] { top, stifle, hock, Person.Lerp(hock, fetlock, 0.5f), fetlock, paw },
                new[] { thigh * 1.7f, thigh * 1.2f, shin * 1.2f, shin * 0.82f, shin * 1.0f, shin * 0.9f });
            ink.Shape(leg, tone);
            if (far) ink.Shade(leg, 0.5f, tone);
            Foot(ink, kind, paw, foot);
        }
        foreach (float fx in fronts)
        {
            var top = new SKPoint(x + fx * L, back + bh * 0.5f);
            SKPoint paw;
            // Only the near foreleg can lift, and only above a stride of 0.3. For a horse with len
            // = 100, ground 200 and belly 160, a stride of 1 puts the paw at 200 - 40 * 0.55 =
            // 178.
            if (!far && stride > 0.3f)
                paw = new SKPoint(x + (fx + 0.14f * stride) * L, ground - (ground - belly) * 0.55f * stride);
            else paw = new SKPoint(x + (fx + (far ? 0.03f : 0)) * L, ground - foot * 0.4f);
            // The leg counts as at least 0.9 of the shoulder's height above the ground, so a
            // lifted paw leaves spare length that the knee has to take up. The two parts add to
            // 1.02 of df, just over the distance to be spanned.
            float df = MathF.Max(Dist(top, paw), (ground - top.Y) * 0.9f);
            var knee = Person.Joint(top, paw, df * 0.5f, df * 0.52f, 1);
            SKPoint[] pts;
            // Decided by the paw's height and not by stride, so a lift smaller than one foot is
            // still drawn as standing: a dog with len = 100 and stride 0.31 lifts about 5.5, under
            // its foot size of 6.
            if (paw.Y > ground - foot)
            {
                // standing: the forearm and the cannon nearly upright, a knob at the knee and the fetlock
                float h = paw.Y - top.Y;
                var elbow = new SKPoint(top.X - h * 0.04f, top.Y + h * 0.34f);
                // Replaces the computed knee, which would bend too much for a leg bearing weight.
                knee = new SKPoint(paw.X - h * 0.01f, top.Y + h * 0.66f);
                var fetlock = new SKPoint(paw.X + h * 0.02f, paw.Y - h * 0.1f);
                pts = new[] { top, elbow, knee, Person.Lerp(knee, fetlock, 0.5f), fetlock, paw };
            }
            else pts = new[] { top, Person.Lerp(top, knee, 0.5f), knee, Person.Lerp(knee, paw, 0.5f), paw };
            // The point count tells the poses apart: six for standing, five for lifted. Changing
            // the points above means changing the matching widths here.
            var widths = pts.Length == 6
                ? new[] { thigh * 1.35f, thigh * 0.95f, shin * 1.2f, shin * 0.85f, shin * 1.05f, shin * 0.9f }
                : new[] { thigh * 1.35f, thigh * 0.95f, shin * 1.15f, shin * 0.85f, shin * 0.9f };
            using var leg = Person.Taper(pts, widths);
            ink.Shape(leg, tone);
            if (far) ink.Shade(leg, 0.5f, tone);
            Foot(ink, kind, paw, foot);
        }
    }

    private static float Dist(SKPoint a, SKPoint b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// Both shapes reach further towards positive x, the way the beast faces before any mirroring.
    /// The point passed in is the end of the leg, not the sole, which lies 0.7 of size lower for a
    /// hoof and 0.65 for a paw.
    /// </summary>
    private static void Foot(Ink ink, Beast kind, SKPoint at, float size)
    {
        if (kind == Beast.Horse)
        {
            using var hoof = Poly(at.X - size * 0.8f, at.Y - size * 0.2f, at.X + size * 0.9f, at.Y - size * 0.2f, at.X + size * 1.2f, at.Y + size * 0.7f, at.X - size * 0.9f, at.Y + size * 0.7f);
            ink.Shape(hoof, Tone.Dark);
        }
        else
        {
            using var paw = Oval(at.X + size * 0.35f, at.Y + size * 0.15f, size * 0.95f, size * 0.5f);
            ink.Shape(paw, Tone.Light);
        }
    }

    /// <summary>
    /// All kinds start from the same root on the rump. The mane tone colours the horse's tail and
    /// the lion's tuft; the other tails take the body's tone.
    /// </summary>
    private static void Tail(Ink ink, Beast kind, float x, float L, float back, float bh, Tone tone, Tone mane)
    {
        var root = new SKPoint(x + 0.04f * L, back + bh * 0.2f);
        using var pb = new SKPathBuilder();
        switch (kind)
        {
            case Beast.Horse:
                // a flowing tail of several strands
                for (int i = 0; i < 4; i++)
                {
                    // Each strand begins again at the root, so four open curves go out as one
                    // stroked path.
                    pb.MoveTo(root);
                    // Strands fan out by i, the sideways part in fixed units that do not grow with
                    // L. The longest ends 2.2 bh = 0.66 L below the back, just short of the ground
                    // at 0.7 L.
                    pb.CubicTo(x - 0.12f * L, back + bh * (0.3f + i * 0.1f), x - 0.1f * L - i * 2, back + bh * 1.2f, x - 0.06f * L - i * 2.5f, back + bh * (1.9f + i * 0.1f));
                }
                using (var t = pb.Detach()) ink.Line(t, mane, 0.035f * L);
                return;
            case Beast.Lion:
                pb.MoveTo(root);
                pb.CubicTo(x - 0.15f * L, back + bh * 0.5f, x - 0.05f * L, back + bh * 1.6f, x - 0.18f * L, back + bh * 1.7f);
                using (var t = pb.Detach()) ink.Line(t, tone, 0.025f * L);
                // The tuft starts close to the end of the tail and points backwards and slightly
                // down.
                using (var tuft = Leaf(x - 0.17f * L, back + bh * 1.7f, 0.09f * L, 160, 0.5f)) ink.Shape(tuft, mane);
                return;
            case Beast.Wolf:
            {
                // a bushy tail hanging low
                pb.MoveTo(root);
                // Unlike the other tails this is a filled shape: one curve goes down to the tip
                // and the next returns to the rump, where the body, drawn later, hides the join.
                pb.CubicTo(x - 0.1f * L, back + bh * 0.4f, x - 0.16f * L, back + bh * 1.3f, x - 0.12f * L, back + bh * 2.0f);
                pb.CubicTo(x - 0.06f * L, back + bh * 1.3f, x - 0.02f * L, back + bh * 0.8f, x + 0.06f * L, back + bh * 0.5f);
                pb.Close();
                using var t = pb.Detach();
                ink.Shape(t, tone);
                return;
            }
            default:
            {
                // the dog's tail up and wagging
                pb.MoveTo(root);
                // The end lies 1.1 bh above the back, which makes the tail stand up.
                pb.CubicTo(x - 0.12f * L, back - bh * 0.2f, x - 0.1f * L, back - bh * 0.9f, x - 0.02f * L, back - bh * 1.1f);
                using var t = pb.Detach();
                ink.Line(t, tone, 0.05f * L);
                return;
            }
        }
    }

    private static SKPoint HorseHead(Ink ink, float x, float L, float back, float bh, Tone tone, Tone mane)
    {
        // an arched neck rising from the chest to a head carried high
        var poll = new SKPoint(x + 0.93f * L, back - 0.33f * L);
        using (var pb = new SKPathBuilder())
        {
            // Starts and ends inside the body outline, so the straight closing edge falls on the
            // body and not in the open. The muzzle reaches 1.1 L, so the horse extends past x +
            // len.
            pb.MoveTo(x + 0.66f * L, back + bh * 0.1f);
            pb.CubicTo(x + 0.74f * L, back - 0.15f * L, x + 0.82f * L, back - 0.32f * L, poll.X, poll.Y);
            // forehead and face down to the muzzle
            pb.LineTo(x + 0.97f * L, poll.Y - 0.04f * L); // ear
            pb.LineTo(x + 0.975f * L, poll.Y + 0.01f * L);
            pb.CubicTo(x + 1.03f * L, poll.Y + 0.05f * L, x + 1.08f * L, poll.Y + 0.12f * L, x + 1.1f * L, poll.Y + 0.19f * L);
            pb.QuadTo(x + 1.1f * L, poll.Y + 0.24f * L, x + 1.05f * L, poll.Y + 0.24f * L);
            pb.QuadTo(x + 0.99f * L, poll.Y + 0.2f * L, x + 0.96f * L, poll.Y + 0.15f * L);
            pb.CubicTo(x + 0.9f * L, poll.Y + 0.18f * L, x + 0.9f * L, back + bh * 0.2f, x + 0.88f * L, back + bh * 0.55f);
            pb.Close();
            using var neck = pb.Detach();
            ink.Shape(neck, tone);
            ink.Shade(neck, 0.18f, tone);
        }
        ink.Circle(x + 0.985f * L, poll.Y + 0.07f * L, 0.012f * L, Tone.Dark);
        using (var nostril = Oval(x + 1.07f * L, poll.Y + 0.2f * L, 0.01f * L, 0.007f * L)) ink.Shape(nostril, Tone.Dark);
        // the mane in locks along the crest
        using (var mb = new SKPathBuilder())
        {
            for (int i = 0; i < 6; i++)
            {
                // t stops at 5/6, so the locks run from the poll down the crest but end short of
                // the withers.
                float t = i / 6f;
                var a = Person.Lerp(new SKPoint(x + 0.92f * L, poll.Y + 0.01f * L), new SKPoint(x + 0.68f * L, back + bh * 0.05f), t);
                mb.MoveTo(a);
                mb.QuadTo(a.X - 0.08f * L, a.Y + 0.02f * L, a.X - 0.1f * L, a.Y + 0.09f * L);
            }
            using var m = mb.Detach();
            ink.Line(m, mane, 0.03f * L);
        }
        // A point between eye and muzzle, lower and further forward than the poll.
        return new SKPoint(x + 1.0f * L, poll.Y + 0.1f * L);
    }

    private static SKPoint LionHead(Ink ink, float x, float L, float back, float bh, Tone tone, Tone mane)
    {
        // The centre of both mane and face; everything below is measured from it in units of r.
        var h = new SKPoint(x + 0.9f * L, back + bh * 0.05f);
        float r = 0.17f * L;
        // the mane: a ruff of curling flames round the face
        using (var pb = new SKPathBuilder())
        {
            int n = 13;
            // The loop runs to n inclusive: the last pass only draws the curve back to the
            // starting point, which closes a ring of 13 flames.
            for (int i = 0; i <= n; i++)
            {
                float a0 = (i * 360f / n) * MathF.PI / 180, a1 = ((i + 0.5f) * 360f / n) * MathF.PI / 180;
                var p0 = new SKPoint(h.X + MathF.Cos(a0) * r * 1.05f, h.Y + MathF.Sin(a0) * r * 1.05f);
                // Flames are 27.7 degrees apart. A tip sits half a step plus 0.25 radians on,
                // about 28.2 degrees, so it leans just past the next valley, and that lean makes
                // the curl.
                var tip = new SKPoint(h.X + MathF.Cos(a1 + 0.25f) * r * 1.75f, h.Y + MathF.Sin(a1 + 0.25f) * r * 1.75f);
                if (i == 0) pb.MoveTo(p0);
                else
                {
                    // The same angle as the previous pass's a1, so both sides of a flame bend
                    // about its middle.
                    float ap = ((i - 0.5f) * 360f / n) * MathF.PI / 180;
                    pb.QuadTo(new SKPoint(h.X + MathF.Cos(ap) * r * 1.5f, h.Y + MathF.Sin(ap) * r * 1.5f), p0);
                }
                if (i < n) pb.QuadTo(new SKPoint(h.X + MathF.Cos(a1) * r * 1.45f, h.Y + MathF.Sin(a1) * r * 1.45f), tip);
            }
            pb.Close();
            using var ruff = pb.Detach();
            ink.Shape(ruff, mane);
            ink.Shade(ruff, 0.2f, mane);
        }
        // the face: broad brow, long nose, heavy muzzle
        using (var pb = new SKPathBuilder())
        {
            // Lies over the mane and is lopsided on purpose of profile: about 0.8 r behind the
            // centre but 1.25 r in front, where the muzzle covers the ruff's inner edge.
            pb.MoveTo(h.X - r * 0.8f, h.Y - r * 0.55f);
            pb.QuadTo(h.X, h.Y - r * 1.05f, h.X + r * 0.8f, h.Y - r * 0.4f);
            pb.QuadTo(h.X + r * 1.35f, h.Y + r * 0.05f, h.X + r * 1.25f, h.Y + r * 0.55f);
            pb.QuadTo(h.X + r * 0.9f, h.Y + r * 1.0f, h.X + r * 0.1f, h.Y + r * 0.85f);
            pb.QuadTo(h.X - r * 0.85f, h.Y + r * 0.6f, h.X - r * 0.8f, h.Y - r * 0.55f);
            pb.Close();
            using var face = pb.Detach();
            ink.Shape(face, tone);
        }
        using (var pb = new SKPathBuilder())
        {
            // eye, nose line, mouth and a jaw line
            pb.MoveTo(h.X + r * 0.15f, h.Y - r * 0.25f);
            pb.QuadTo(h.X + r * 0.35f, h.Y - r * 0.35f, h.X + r * 0.52f, h.Y - r * 0.22f);
            pb.MoveTo(h.X + r * 0.55f, h.Y - r * 0.55f);
            pb.QuadTo(h.X + r * 0.95f, h.Y - r * 0.1f, h.X + r * 1.2f, h.Y + r * 0.25f);
            pb.MoveTo(h.X + r * 1.22f, h.Y + r * 0.45f);
            pb.QuadTo(h.X + r * 0.85f, h.Y + r * 0.5f, h.X + r * 0.55f, h.Y + r * 0.62f);
            using var lines = pb.Detach();
            // The floor of 0.6 takes over for lions shorter than about 50 units, whose lines would
            // otherwise become too faint.
            ink.Feature(lines, MathF.Max(0.6f, r * 0.07f));
        }
        using (var nose = Poly(h.X + r * 1.1f, h.Y + r * 0.15f, h.X + r * 1.33f, h.Y + r * 0.2f, h.X + r * 1.22f, h.Y + r * 0.38f)) ink.Shape(nose, Tone.Dark);
        // Lies forward on the muzzle, not at the centre of the mane.
        return new SKPoint(h.X + r * 0.9f, h.Y + r * 0.45f);
    }

    private static SKPoint DogHead(Ink ink, float x, float L, float back, float bh, Tone tone, bool wolf)
    {
        // The wolf's skull is carried higher, 0.2 L above the back against the dog's 0.12 L, to
        // suit the howl.
        var h = wolf ? new SKPoint(x + 0.9f * L, back - 0.2f * L) : new SKPoint(x + 0.92f * L, back - 0.12f * L);
        float r = 0.11f * L;
        using (var pb = new SKPathBuilder())
        {
            // neck from the shoulders up to the skull
            pb.MoveTo(x + 0.68f * L, back + bh * 0.15f);
            pb.QuadTo(x + 0.76f * L, h.Y, h.X - r * 0.6f, h.Y - r * 0.5f);
            // Both branches start at the nape and must finish under the jaw, because the shared
            // throat curve after them continues from there.
            if (wolf)
            {
                pb.LineTo(h.X - r * 0.5f, h.Y - r * 1.6f); // ear
                pb.LineTo(h.X + r * 0.1f, h.Y - r * 0.8f);
                pb.LineTo(h.X + r * 1.4f, h.Y - r * 2.1f); // muzzle raised in the howl
                pb.LineTo(h.X + r * 1.55f, h.Y - r * 1.8f);
                // The corner of the mouth: the path comes back here from the upper jaw and goes
                // out again along the lower, leaving an open notch.
                pb.LineTo(h.X + r * 0.9f, h.Y - r * 0.9f);
                pb.LineTo(h.X + r * 1.3f, h.Y - r * 1.4f); // open jaw
                pb.QuadTo(h.X + r * 0.9f, h.Y + r * 0.3f, h.X + r * 0.1f, h.Y + r * 0.6f);
            }
            else
            {
                pb.QuadTo(h.X, h.Y - r * 1.1f, h.X + r * 0.7f, h.Y - r * 0.6f);
                pb.LineTo(h.X + r * 1.7f, h.Y - r * 0.2f); // snout
                pb.QuadTo(h.X + r * 1.85f, h.Y + r * 0.2f, h.X + r * 1.5f, h.Y + r * 0.35f);
                pb.QuadTo(h.X + r * 0.9f, h.Y + r * 0.6f, h.X + r * 0.3f, h.Y + r * 0.7f);
            }
            pb.QuadTo(x + 0.86f * L, back + bh * 0.2f, x + 0.84f * L, back + bh * 0.6f);
            pb.Close();
            using var head = pb.Detach();
            ink.Shape(head, tone);
            ink.Shade(head, 0.2f, tone);
        }
        // The wolf's ear is part of its outline, so only the dog needs a separate one, laid over
        // the finished head.
        if (!wolf)
        {
            // a soft ear falling back
            using var ear = Leaf(h.X - r * 0.1f, h.Y - r * 0.8f, r * 1.3f, 120, 0.45f);
            ink.Shape(ear, Tone.Second);
            using var nose = Circle(h.X + r * 1.72f, h.Y - r * 0.12f, r * 0.16f);
            ink.Shape(nose, Tone.Dark);
        }
        // The wolf's eye sits further back and higher, following the tilt of the raised head.
        ink.Circle(h.X + r * (wolf ? 0.3f : 0.55f), h.Y - r * (wolf ? 0.75f : 0.4f), r * 0.12f, Tone.Dark);
        return h;
    }
}
