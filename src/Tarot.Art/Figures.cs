using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>What a figure wears below the waist: a robe to the ground, or a tunic that shows the legs.</summary>
public enum Garment { Robe, Tunic }

public enum HairStyle { None, Short, Long, Hood, Veil }

/// <summary>What shows of the face: features, a skull, or only the back of the head.</summary>
public enum FaceKind { Features, Skull, Away }

/// <summary>
/// A proportioned person about seven and a half heads tall: head with a face of a few strokes, neck, sloping
/// shoulders, jointed arms in sleeves ending in hands, a robe with folds or a tunic over jointed legs.
/// The composition places the hands and feet; the elbows and knees find themselves.
/// </summary>
public sealed class Person
{
    /// <summary>Centre line, top of the head and full standing height, in emblem units.</summary>
    public float Cx, Top, H;
    public Garment Garment = Garment.Robe;
    /// <summary>Hands (palm centres) on the viewer's left and right; null lets the arm hang.</summary>
    public SKPoint? LeftHand, RightHand;
    /// <summary>Ankles of a tunic figure; null stands the foot under the hip.</summary>
    public SKPoint? LeftFoot, RightFoot;
    /// <summary>Which way each knee bends: +1 to the viewer's right, -1 to the left.</summary>
    public float LeftKneeBend = 1, RightKneeBend = -1;
    /// <summary>Knees placed by hand (kneeling, sitting astride); null lets them find themselves.</summary>
    public SKPoint? LeftKnee, RightKnee;
    /// <summary>-1 looks towards the viewer's left, +1 towards the right, 0 straight out.</summary>
    public float Turn;
    public HairStyle Hair = HairStyle.Short;
    public bool Beard;
    public Tone Robe = Tone.Main, Skin = Tone.Skin, HairTone = Tone.Dark, Trim = Tone.Accent, Legs = Tone.Second;
    public Tone? Cloak;
    /// <summary>Width of the hem of a robe as a fraction of the height.</summary>
    public float Hem = 0.42f;
    /// <summary>A seated figure: the robe breaks over the knees and falls to the feet.</summary>
    public bool Seated;
    /// <summary>Bell sleeves that open at the wrist.</summary>
    public bool WideSleeves;
    public bool Belt = true;
    /// <summary>Arms drawn behind the body (folded behind the back).</summary>
    public bool ArmsBehind;
    public FaceKind Face = FaceKind.Features;
    /// <summary>Leave the arms for later, so something can be drawn between the body and the hands.</summary>
    public bool ArmsLater;

    public float U => H / 7.6f;

    public Body Draw(Ink ink)
    {
        float u = U;
        float hx = Cx + Turn * u * 0.06f, hy = Top + u * 0.52f;
        float rx = u * 0.37f, ry = u * 0.5f;
        float neckY = Top + u * 1.22f;
        float shY = Top + u * 1.5f;
        float sh = u * 0.95f;
        float waistY = Top + u * 3.0f;
        float bottom = Seated ? Top + u * 6.1f : Top + H - u * 0.12f;
        var lShoulder = new SKPoint(Cx - sh * 0.82f, shY + u * 0.12f);
        var rShoulder = new SKPoint(Cx + sh * 0.82f, shY + u * 0.12f);
        var lHand = LeftHand ?? new SKPoint(Cx - u * 1.05f, Top + u * 3.95f);
        var rHand = RightHand ?? new SKPoint(Cx + u * 1.05f, Top + u * 3.95f);

        var body = new Body(Cx, hy, ry, shY, sh * 2, bottom)
        {
            LeftHand = lHand, RightHand = rHand, HeadX = hx, WaistY = waistY, HeadTop = Top,
        };

        if (Cloak is { } ct) DrawCloak(ink, ct, u, shY, sh, bottom);
        if (Hair is HairStyle.Long or HairStyle.Veil) BackHair(ink, hx, hy, rx, ry, u);
        if (Hair == HairStyle.Hood) HoodBack(ink, hx, hy, rx, ry, u);
        if (ArmsBehind)
        {
            Arm(ink, lShoulder, lHand, u, -1);
            Arm(ink, rShoulder, rHand, u, 1);
        }
        if (Garment == Garment.Tunic) DrawLegs(ink, u, waistY, bottom);
        DrawRobe(ink, u, neckY, shY, sh, waistY, bottom);
        // neck, then head
        using (var neck = Shapes.RoundRect(hx - u * 0.15f, hy + ry * 0.6f, u * 0.3f, neckY - hy - ry * 0.4f + u * 0.08f, u * 0.1f))
            ink.Shape(neck, Skin);
        Neckline(ink, u, neckY, shY);
        using (var head = Head(hx, hy, rx, ry)) ink.Shape(head, Skin);
        if (Face == FaceKind.Skull) Skull(ink, hx, hy, rx, ry, u);
        else if (Face == FaceKind.Away) AwayHair(ink, hx, hy, rx, ry);
        else
        {
            if (Beard) DrawBeard(ink, hx, hy, rx, ry, u);
            DrawFace(ink, hx, hy, rx, ry, u);
            FrontHair(ink, hx, hy, rx, ry, u);
        }
        if (!ArmsBehind && !ArmsLater) DrawArms(ink);
        return body;
    }

    /// <summary>The arms in front of the body (also for figures drawn with ArmsLater).</summary>
    public void DrawArms(Ink ink)
    {
        float u = U, shY = Top + u * 1.5f, sh = u * 0.95f;
        var lShoulder = new SKPoint(Cx - sh * 0.82f, shY + u * 0.12f);
        var rShoulder = new SKPoint(Cx + sh * 0.82f, shY + u * 0.12f);
        Arm(ink, lShoulder, LeftHand ?? new SKPoint(Cx - u * 1.05f, Top + u * 3.95f), u, -1);
        Arm(ink, rShoulder, RightHand ?? new SKPoint(Cx + u * 1.05f, Top + u * 3.95f), u, 1);
    }

    private static void Skull(Ink ink, float hx, float hy, float rx, float ry, float u)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            using var socket = Shapes.Oval(hx + s * rx * 0.4f, hy + ry * 0.02f, rx * 0.26f, ry * 0.2f);
            ink.Shape(socket, Tone.Dark);
        }
        using (var nose = Shapes.Poly(hx, hy + ry * 0.22f, hx - rx * 0.1f, hy + ry * 0.42f, hx + rx * 0.1f, hy + ry * 0.42f)) ink.Shape(nose, Tone.Dark);
        using var pb = new SKPathBuilder();
        pb.MoveTo(hx - rx * 0.45f, hy + ry * 0.66f);
        pb.LineTo(hx + rx * 0.45f, hy + ry * 0.66f);
        for (int i = -2; i <= 2; i++)
        {
            pb.MoveTo(hx + i * rx * 0.16f, hy + ry * 0.56f);
            pb.LineTo(hx + i * rx * 0.16f, hy + ry * 0.78f);
        }
        using var teeth = pb.Detach();
        ink.Feature(teeth, MathF.Max(0.45f, u * 0.04f));
    }

    private void AwayHair(Ink ink, float hx, float hy, float rx, float ry)
    {
        if (Hair == HairStyle.None) return;
        using var hair = Shapes.Oval(hx, hy - ry * 0.1f, rx * 1.03f, ry * 0.92f);
        ink.Shape(hair, Hair == HairStyle.Hood ? Cloak ?? Robe : HairTone);
    }

    /// <summary>An egg-shaped head, fuller at the crown, narrowing to the chin.</summary>
    private static SKPath Head(float hx, float hy, float rx, float ry)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(hx, hy - ry);
        pb.CubicTo(hx + rx * 1.1f, hy - ry, hx + rx * 1.08f, hy + ry * 0.25f, hx + rx * 0.72f, hy + ry * 0.66f);
        pb.QuadTo(hx + rx * 0.35f, hy + ry * 1.02f, hx, hy + ry);
        pb.QuadTo(hx - rx * 0.35f, hy + ry * 1.02f, hx - rx * 0.72f, hy + ry * 0.66f);
        pb.CubicTo(hx - rx * 1.08f, hy + ry * 0.25f, hx - rx * 1.1f, hy - ry, hx, hy - ry);
        pb.Close();
        return pb.Detach();
    }

    private void DrawFace(Ink ink, float hx, float hy, float rx, float ry, float u)
    {
        float fx = hx + Turn * rx * 0.32f;
        float w = MathF.Max(0.45f, u * 0.045f);
        float eyeY = hy + ry * 0.02f;
        using var pb = new SKPathBuilder();
        // lowered lids: two short arcs, the far one narrower when the head is turned
        for (int s = -1; s <= 1; s += 2)
        {
            float k = 1 - MathF.Max(0, -s * Turn) * 0.35f;
            float ex = fx + s * rx * 0.42f * (1 - MathF.Abs(Turn) * 0.15f);
            float ew = rx * 0.26f * k;
            pb.MoveTo(ex - ew, eyeY);
            pb.QuadTo(ex, eyeY + ry * 0.11f, ex + ew, eyeY);
            // the brow above
            pb.MoveTo(ex - ew * 1.1f, eyeY - ry * 0.2f);
            pb.QuadTo(ex, eyeY - ry * 0.3f, ex + ew * 1.15f, eyeY - ry * 0.17f);
        }
        // the nose falls from the brow and turns towards the side the face looks
        float nd = Turn >= 0 ? 1 : -1;
        pb.MoveTo(fx + nd * rx * 0.05f, eyeY - ry * 0.08f);
        pb.QuadTo(fx + nd * rx * 0.16f, eyeY + ry * 0.26f, fx + nd * rx * (0.1f + MathF.Abs(Turn) * 0.12f), eyeY + ry * 0.38f);
        pb.LineTo(fx - nd * rx * 0.06f, eyeY + ry * 0.4f);
        // a small closed mouth
        pb.MoveTo(fx - rx * 0.17f, hy + ry * 0.6f);
        pb.QuadTo(fx, hy + ry * 0.66f, fx + rx * 0.17f, hy + ry * 0.6f);
        using var strokes = pb.Detach();
        ink.Feature(strokes, w);
    }

    private void FrontHair(Ink ink, float hx, float hy, float rx, float ry, float u)
    {
        if (Hair is HairStyle.None) return;
        using var pb = new SKPathBuilder();
        float part = hx + Turn * rx * 0.3f;
        if (Hair == HairStyle.Hood)
        {
            // the rim of the hood over the brow
            pb.MoveTo(hx - rx * 1.15f, hy + ry * 0.35f);
            pb.CubicTo(hx - rx * 1.3f, hy - ry * 1.35f, hx + rx * 1.3f, hy - ry * 1.35f, hx + rx * 1.15f, hy + ry * 0.35f);
            pb.CubicTo(hx + rx * 0.95f, hy - ry * 0.9f, hx - rx * 0.95f, hy - ry * 0.9f, hx - rx * 1.15f, hy + ry * 0.35f);
            pb.Close();
            using var hood = pb.Detach();
            ink.Shape(hood, Cloak ?? Robe);
            return;
        }
        if (Hair == HairStyle.Veil)
        {
            pb.MoveTo(hx - rx * 1.2f, hy + ry * 0.2f);
            pb.CubicTo(hx - rx * 1.3f, hy - ry * 1.5f, hx + rx * 1.3f, hy - ry * 1.5f, hx + rx * 1.2f, hy + ry * 0.2f);
            pb.CubicTo(hx + rx * 0.9f, hy - ry * 0.75f, hx - rx * 0.9f, hy - ry * 0.75f, hx - rx * 1.2f, hy + ry * 0.2f);
            pb.Close();
            using var veil = pb.Detach();
            ink.Shape(veil, Tone.Light);
            return;
        }
        // a cap of hair parted a little off the middle, sweeping down over the temples
        pb.MoveTo(hx - rx * 1.02f, hy + ry * (Hair == HairStyle.Long ? 0.45f : 0.1f));
        pb.CubicTo(hx - rx * 1.2f, hy - ry * 1.1f, hx + rx * 1.2f, hy - ry * 1.1f, hx + rx * 1.02f, hy + ry * (Hair == HairStyle.Long ? 0.45f : 0.1f));
        pb.QuadTo(hx + rx * 0.85f, hy - ry * 0.45f, part + rx * 0.1f, hy - ry * 0.62f);
        pb.QuadTo(part, hy - ry * 0.5f, part - rx * 0.1f, hy - ry * 0.62f);
        pb.QuadTo(hx - rx * 0.85f, hy - ry * 0.45f, hx - rx * 1.02f, hy + ry * (Hair == HairStyle.Long ? 0.45f : 0.1f));
        pb.Close();
        using var hair = pb.Detach();
        ink.Shape(hair, HairTone);
        // a few strands
        using var sb = new SKPathBuilder();
        for (int i = -1; i <= 1; i += 2)
        {
            sb.MoveTo(part + i * rx * 0.15f, hy - ry * 0.78f);
            sb.QuadTo(part + i * rx * 0.7f, hy - ry * 0.7f, hx + i * rx * 0.95f, hy - ry * 0.05f);
        }
        using var strands = sb.Detach();
        ink.Feature(strands, MathF.Max(0.35f, u * 0.03f), onDark: true);
    }

    private void BackHair(Ink ink, float hx, float hy, float rx, float ry, float u)
    {
        using var pb = new SKPathBuilder();
        float len = Hair == HairStyle.Veil ? u * 2.6f : u * 2.1f;
        float spread = Hair == HairStyle.Veil ? 1.9f : 1.45f;
        pb.MoveTo(hx, hy - ry * 1.05f);
        pb.CubicTo(hx + rx * 1.5f, hy - ry * 1.05f, hx + rx * 1.3f, hy + ry, hx + rx * spread, hy + len);
        // wavy ends
        pb.QuadTo(hx + rx * 0.8f, hy + len - u * 0.25f, hx + rx * 0.5f, hy + len - u * 0.05f);
        pb.LineTo(hx - rx * 0.5f, hy + len - u * 0.05f);
        pb.QuadTo(hx - rx * 0.8f, hy + len - u * 0.25f, hx - rx * spread, hy + len);
        pb.CubicTo(hx - rx * 1.3f, hy + ry, hx - rx * 1.5f, hy - ry * 1.05f, hx, hy - ry * 1.05f);
        pb.Close();
        using var back = pb.Detach();
        ink.Shape(back, Hair == HairStyle.Veil ? Tone.Light : HairTone);
        // long strands falling over the shoulders
        using var sb = new SKPathBuilder();
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 2; i++)
            {
                float x0 = hx + s * rx * (1.05f + i * 0.2f);
                sb.MoveTo(x0, hy + ry * 0.2f);
                sb.QuadTo(x0 + s * rx * 0.25f, hy + len * 0.55f, hx + s * rx * (spread - 0.35f + i * 0.2f), hy + len - u * 0.12f);
            }
        using var strands = sb.Detach();
        ink.Feature(strands, MathF.Max(0.35f, u * 0.028f), onDark: Hair != HairStyle.Veil);
    }

    private void HoodBack(Ink ink, float hx, float hy, float rx, float ry, float u)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(hx + Turn * rx * 0.4f - rx * 0.2f, hy - ry * 1.75f);
        pb.CubicTo(hx + rx * 1.9f, hy - ry * 1.2f, hx + rx * 1.9f, hy + ry * 1.2f, hx + rx * 1.7f, hy + u * 1.2f);
        pb.LineTo(hx - rx * 1.7f, hy + u * 1.2f);
        pb.CubicTo(hx - rx * 1.9f, hy + ry * 1.2f, hx - rx * 1.7f, hy - ry * 1.2f, hx + Turn * rx * 0.4f - rx * 0.2f, hy - ry * 1.75f);
        pb.Close();
        using var hood = pb.Detach();
        ink.Shape(hood, Cloak ?? Robe);
    }

    private static void DrawBeard(Ink ink, float hx, float hy, float rx, float ry, float u)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(hx - rx * 0.95f, hy + ry * 0.05f);
        pb.CubicTo(hx - rx * 1.05f, hy + ry * 1.2f, hx - rx * 0.4f, hy + u * 1.2f, hx, hy + u * 1.35f);
        pb.CubicTo(hx + rx * 0.4f, hy + u * 1.2f, hx + rx * 1.05f, hy + ry * 1.2f, hx + rx * 0.95f, hy + ry * 0.05f);
        // the lip line left bare
        pb.QuadTo(hx + rx * 0.6f, hy + ry * 0.55f, hx, hy + ry * 0.5f);
        pb.QuadTo(hx - rx * 0.6f, hy + ry * 0.55f, hx - rx * 0.95f, hy + ry * 0.05f);
        pb.Close();
        using var beard = pb.Detach();
        ink.Shape(beard, Tone.Light);
        using var lb = new SKPathBuilder();
        for (int i = -2; i <= 2; i++)
        {
            lb.MoveTo(hx + i * rx * 0.28f, hy + ry * 0.85f);
            lb.QuadTo(hx + i * rx * 0.34f, hy + u * 0.95f, hx + i * rx * 0.16f, hy + u * 1.2f);
        }
        using var locks = lb.Detach();
        ink.Feature(locks, MathF.Max(0.35f, u * 0.03f));
    }

    private void DrawCloak(Ink ink, Tone tone, float u, float shY, float sh, float bottom)
    {
        if (Garment == Garment.Tunic) bottom = Top + U * 5.3f;
        float half = Garment == Garment.Tunic ? sh * 1.2f : MathF.Max(Hem * H * 0.62f, sh * 1.25f);
        using var pb = new SKPathBuilder();
        pb.MoveTo(Cx - sh * 0.7f, shY - u * 0.05f);
        pb.CubicTo(Cx - sh * 1.35f, shY + u * 0.5f, Cx - half * 1.05f, bottom - u * 2.2f, Cx - half, bottom);
        Hemline(pb, Cx - half, Cx + half, bottom, u * 0.14f, 6);
        pb.CubicTo(Cx + half * 1.05f, bottom - u * 2.2f, Cx + sh * 1.35f, shY + u * 0.5f, Cx + sh * 0.7f, shY - u * 0.05f);
        pb.Close();
        using var cloak = pb.Detach();
        ink.Shape(cloak, tone);
        ink.Shade(cloak, 0.3f, tone);
        using var fb = new SKPathBuilder();
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < 2; i++)
            {
                float x0 = Cx + s * sh * (1.05f + i * 0.12f);
                fb.MoveTo(x0, shY + u * (0.9f + i * 0.5f));
                fb.QuadTo(x0 + s * u * 0.5f, bottom - u * 2, Cx + s * half * (0.8f + i * 0.12f), bottom - u * 0.1f);
            }
        using var folds = fb.Detach();
        ink.Fold(folds, tone);
    }

    /// <summary>A hem that ripples in shallow scallops from x0 to x1 along y.</summary>
    private static void Hemline(SKPathBuilder pb, float x0, float x1, float y, float depth, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float a = x0 + (x1 - x0) * i / n, b = x0 + (x1 - x0) * (i + 1) / n;
            pb.QuadTo((a + b) / 2, y + (i % 2 == 0 ? depth : -depth * 0.4f), b, y);
        }
    }

    private void DrawRobe(Ink ink, float u, float neckY, float shY, float sh, float waistY, float bottom)
    {
        float ww = u * 0.6f;
        float hemY = Garment == Garment.Tunic ? Top + u * 4.95f : bottom;
        float hem = Garment == Garment.Tunic ? u * 1.0f : MathF.Max(Hem * H / 2, u * 1.0f);
        float kneeY = Top + u * 4.3f;
        using var pb = new SKPathBuilder();
        pb.MoveTo(Cx - u * 0.22f, neckY);
        pb.QuadTo(Cx - u * 0.55f, neckY + u * 0.08f, Cx - sh, shY + u * 0.05f);
        pb.QuadTo(Cx - sh - u * 0.14f, shY + u * 0.35f, Cx - sh * 0.9f, shY + u * 0.85f);
        pb.QuadTo(Cx - ww * 1.05f, waistY - u * 0.6f, Cx - ww, waistY);
        if (Seated)
        {
            // the lap: the robe widens over the thighs to the knees, then falls straight
            pb.QuadTo(Cx - ww * 1.5f, waistY + u * 0.6f, Cx - hem * 0.9f, kneeY);
            pb.CubicTo(Cx - hem * 0.95f, kneeY + u * 0.7f, Cx - hem * 1.08f, bottom - u * 0.5f, Cx - hem * 1.08f, bottom);
        }
        else pb.CubicTo(Cx - ww * 1.2f, waistY + (hemY - waistY) * 0.35f, Cx - hem * 0.96f, hemY - (hemY - waistY) * 0.3f, Cx - hem, hemY);
        float hemX = Seated ? hem * 1.08f : hem;
        Hemline(pb, Cx - hemX, Cx + hemX, hemY, u * 0.13f, Garment == Garment.Tunic ? 4 : 6);
        if (Seated)
        {
            pb.CubicTo(Cx + hem * 1.08f, bottom - u * 0.5f, Cx + hem * 0.95f, kneeY + u * 0.7f, Cx + hem * 0.9f, kneeY);
            pb.QuadTo(Cx + ww * 1.5f, waistY + u * 0.6f, Cx + ww, waistY);
        }
        else pb.CubicTo(Cx + hem * 0.96f, hemY - (hemY - waistY) * 0.3f, Cx + ww * 1.2f, waistY + (hemY - waistY) * 0.35f, Cx + ww, waistY);
        pb.QuadTo(Cx + ww * 1.05f, waistY - u * 0.6f, Cx + sh * 0.9f, shY + u * 0.85f);
        pb.QuadTo(Cx + sh + u * 0.14f, shY + u * 0.35f, Cx + sh, shY + u * 0.05f);
        pb.QuadTo(Cx + u * 0.55f, neckY + u * 0.08f, Cx + u * 0.22f, neckY);
        pb.Close();
        using var robe = pb.Detach();
        ink.Shape(robe, Robe);
        ink.Shade(robe, 0.28f, Robe);

        // folds: fanning from the belt to the troughs of the hem, and a pair of soft creases on the breast
        using var fb = new SKPathBuilder();
        int n = Garment == Garment.Tunic ? 3 : 5;
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)(n + 1);
            float x0 = Cx - ww * 0.8f + ww * 1.6f * t;
            float x1 = Cx - hem + hem * 2 * (i * 2 - 1) / (float)(n * 2) + hem / n * 0.5f;
            if (Seated)
            {
                fb.MoveTo(x0, waistY + u * 0.25f);
                fb.QuadTo((x0 + x1) / 2 + (t - 0.5f) * u * 0.8f, kneeY - u * 0.1f, x1 * 0.9f + Cx * 0.1f, kneeY + u * 0.1f);
                fb.MoveTo(x1 * 0.95f + Cx * 0.05f, kneeY + u * 0.45f);
                fb.LineTo(x1, hemY - u * 0.15f);
            }
            else
            {
                fb.MoveTo(x0, waistY + u * 0.25f);
                fb.CubicTo(x0 + (t - 0.5f) * u * 0.5f, waistY + (hemY - waistY) * 0.4f, x1 - (t - 0.5f) * u * 0.4f, hemY - (hemY - waistY) * 0.35f, x1, hemY - u * 0.05f);
            }
        }
        for (int s = -1; s <= 1; s += 2)
        {
            fb.MoveTo(Cx + s * u * 0.25f, neckY + u * 0.25f);
            fb.QuadTo(Cx + s * u * 0.55f, shY + u * 0.7f, Cx + s * u * 0.3f, waistY - u * 0.3f);
        }
        if (Seated)
        {
            fb.MoveTo(Cx - hem * 0.9f, kneeY + u * 0.05f);
            fb.QuadTo(Cx, kneeY + u * 0.4f, Cx + hem * 0.9f, kneeY + u * 0.05f);
        }
        using var folds = fb.Detach();
        ink.Fold(folds, Robe);

        if (Belt)
        {
            using var bb = new SKPathBuilder();
            bb.MoveTo(Cx - ww * 1.02f, waistY - u * 0.12f);
            bb.QuadTo(Cx, waistY + u * 0.02f, Cx + ww * 1.02f, waistY - u * 0.12f);
            bb.LineTo(Cx + ww * 1.04f, waistY + u * 0.1f);
            bb.QuadTo(Cx, waistY + u * 0.26f, Cx - ww * 1.04f, waistY + u * 0.1f);
            bb.Close();
            using var belt = bb.Detach();
            ink.Shape(belt, Trim);
        }
        // a band of trim along the hem
        {
            int m = Garment == Garment.Tunic ? 4 : 6;
            using var tb = new SKPathBuilder();
            tb.MoveTo(Cx - hemX, hemY);
            Hemline(tb, Cx - hemX, Cx + hemX, hemY, u * 0.13f, m);
            tb.LineTo(Cx + hemX * 0.99f, hemY - u * 0.16f);
            for (int i = m; i > 0; i--)
            {
                float a = Cx - hemX + 2 * hemX * i / m, b = Cx - hemX + 2 * hemX * (i - 1) / m;
                tb.QuadTo((a + b) / 2, hemY - u * 0.16f + ((i - 1) % 2 == 0 ? u * 0.13f : -u * 0.05f), b * 0.995f + Cx * 0.005f, hemY - u * 0.16f);
            }
            tb.Close();
            using var trim = tb.Detach();
            ink.Shape(trim, Trim);
        }
        // shoes peeping from under a robe
        if (Garment == Garment.Robe)
            for (int s = -1; s <= 1; s += 2)
            {
                using var shoe = Shapes.Oval(Cx + s * u * 0.35f + Turn * u * 0.15f, bottom + u * 0.02f, u * 0.3f, u * 0.11f);
                ink.Shape(shoe, Tone.Dark);
            }
    }

    private void Neckline(Ink ink, float u, float neckY, float shY)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(Cx - u * 0.34f, neckY - u * 0.02f);
        pb.QuadTo(Cx, neckY + u * 0.55f, Cx + u * 0.34f, neckY - u * 0.02f);
        pb.QuadTo(Cx, neckY + u * 0.3f, Cx - u * 0.34f, neckY - u * 0.02f);
        pb.Close();
        using var collar = pb.Detach();
        ink.Shape(collar, Trim);
    }

    private void DrawLegs(Ink ink, float u, float waistY, float bottom)
    {
        float hipY = Top + u * 4.0f;
        for (int s = -1; s <= 1; s += 2)
        {
            var hip = new SKPoint(Cx + s * u * 0.36f, hipY);
            var foot = (s < 0 ? LeftFoot : RightFoot) ?? new SKPoint(Cx + s * u * 0.42f, bottom - u * 0.12f);
            float bend = s < 0 ? LeftKneeBend : RightKneeBend;
            var knee = (s < 0 ? LeftKnee : RightKnee) ?? StandingKnee(hip, foot, u, s) ?? Joint(hip, foot, u * 1.85f, u * 1.8f, bend);
            using (var leg = ShapedLimb(hip, knee, foot, u * 0.62f, u * 0.36f, u * 0.22f, calf: u * 0.44f)) ink.Shape(leg, Legs);
            // a pointed shoe along the way the figure faces
            float dir = MathF.Abs(Turn) > 0.05f ? MathF.Sign(Turn) : s;
            using var pb = new SKPathBuilder();
            pb.MoveTo(foot.X - dir * u * 0.18f, foot.Y - u * 0.14f);
            pb.QuadTo(foot.X + dir * u * 0.3f, foot.Y - u * 0.12f, foot.X + dir * u * 0.52f, foot.Y + u * 0.1f);
            pb.LineTo(foot.X - dir * u * 0.2f, foot.Y + u * 0.12f);
            pb.Close();
            using var shoe = pb.Detach();
            ink.Shape(shoe, Legs == Skin ? Skin : Tone.Dark);
        }
    }

    /// <summary>
    /// A leg that nearly reaches its foot stands almost straight: seen from the front a knee does not swing
    /// sideways, so it sits on the line from hip to foot, eased a little the way the figure faces.
    /// Null for a leg bent by its pose (sitting, kneeling, striding).
    /// </summary>
    private SKPoint? StandingKnee(SKPoint hip, SKPoint foot, float u, int side)
    {
        float dx = foot.X - hip.X, dy = foot.Y - hip.Y;
        if (dy <= 0 || MathF.Sqrt(dx * dx + dy * dy) < u * 3.65f * 0.9f) return null;
        float dir = MathF.Abs(Turn) > 0.05f ? MathF.Sign(Turn) : side;
        var mid = Lerp(hip, foot, 0.5f);
        return new SKPoint(mid.X + dir * u * 0.07f, mid.Y);
    }

    private void Arm(Ink ink, SKPoint shoulder, SKPoint hand, float u, int side)
    {
        var elbow = Joint(shoulder, hand, u * 1.45f, u * 1.5f, side, outward: Cx);
        // the sleeve stops short of the palm, the hand carries on
        var wrist = Lerp(elbow, hand, 0.8f);
        float wristW = WideSleeves ? u * 0.62f : u * 0.26f;
        using (var sleeve = Limb(shoulder, elbow, wrist, u * 0.46f, u * 0.36f, wristW)) ink.Shape(sleeve, Robe);
        if (WideSleeves)
        {
            using var fb = new SKPathBuilder();
            fb.MoveTo(Lerp(elbow, wrist, 0.2f));
            fb.LineTo(wrist);
            using var fold = fb.Detach();
            ink.Fold(fold, Robe);
        }
        float dx = hand.X - elbow.X, dy = hand.Y - elbow.Y;
        float ang = MathF.Atan2(dy, dx) * 180 / MathF.PI;
        var c = ink.Canvas;
        c.Save();
        c.Translate(hand.X, hand.Y);
        c.RotateDegrees(ang);
        using (var palm = Hand(u, side)) ink.Shape(palm, Skin);
        if (u >= 16)
        {
            // the clefts between the fingers
            float l = u * 0.34f, w = u * 0.15f;
            using var fb = new SKPathBuilder();
            for (int i = -1; i <= 1; i++)
            {
                fb.MoveTo(l * 0.32f, i * w * 0.5f);
                fb.LineTo(l * 0.6f, i * w * 0.56f);
            }
            using var clefts = fb.Detach();
            ink.Feature(clefts, MathF.Max(0.3f, u * 0.02f));
        }
        c.Restore();
    }

    /// <summary>
    /// The middle joint of a two-part limb from a to b with the given lengths, bent to the side of sign
    /// bend: positive takes the joint further right (or, for a level limb, the lower one). With an outward
    /// centre, the elbow bends away from that centre line instead.
    /// The limb stretches when the end is out of reach.
    /// </summary>
    public static SKPoint Joint(SKPoint a, SKPoint b, float l1, float l2, float bend, float? outward = null)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y;
        float d = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        if (d >= (l1 + l2) * 0.995f)
        {
            float k = d / (l1 + l2);
            var m = new SKPoint(a.X + dx * l1 / (l1 + l2), a.Y + dy * l1 / (l1 + l2));
            // a hint of a bend even at full reach
            float nx0 = -dy / d, ny0 = dx / d;
            float sgn = bend;
            if (outward is { } cx0) sgn = MathF.Sign((m.X + nx0) - cx0) == MathF.Sign(m.X - cx0) ? 1 : -1;
            return new SKPoint(m.X + nx0 * sgn * d * 0.04f / k, m.Y + ny0 * sgn * d * 0.04f / k);
        }
        float cosA = (l1 * l1 + d * d - l2 * l2) / (2 * l1 * d);
        float ang = MathF.Acos(Math.Clamp(cosA, -1, 1));
        float baseA = MathF.Atan2(dy, dx);
        var e1 = new SKPoint(a.X + MathF.Cos(baseA + ang) * l1, a.Y + MathF.Sin(baseA + ang) * l1);
        var e2 = new SKPoint(a.X + MathF.Cos(baseA - ang) * l1, a.Y + MathF.Sin(baseA - ang) * l1);
        if (outward is { } cx)
        {
            float o1 = MathF.Abs(e1.X - cx), o2 = MathF.Abs(e2.X - cx);
            if (MathF.Abs(o1 - o2) < 0.5f) return e1.Y > e2.Y ? e1 : e2;
            return o1 > o2 ? e1 : e2;
        }
        // a level limb has its two choices one above the other: a positive bend then takes the lower
        if (MathF.Abs(e1.X - e2.X) < 0.01f * l1) return (e1.Y - e2.Y) * bend >= 0 ? e1 : e2;
        return (e1.X - e2.X) * bend >= 0 ? e1 : e2;
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// A hand in its own frame, the wrist at the origin's left and the fingers pointing along +x: a palm, four
    /// fingers of unequal length fanning a little, and the thumb set off on the side given.
    /// </summary>
    public static SKPath Hand(float u, int side)
    {
        float l = u * 0.34f, w = u * 0.15f;
        using var pb = new SKPathBuilder();
        // the palm, a little broader at the knuckles than at the wrist
        pb.MoveTo(-l * 0.7f, -w * 0.8f);
        pb.QuadTo(0, -w * 1.15f, l * 0.42f, -w * 0.95f);
        pb.LineTo(l * 0.42f, w * 0.95f);
        pb.QuadTo(0, w * 1.15f, -l * 0.7f, w * 0.8f);
        pb.Close();
        if (u < 16)
        {
            // too small for fingers to show under an outline: the fingers close together as one rounded block
            AddCapsule(pb, new SKPoint(l * 0.2f, 0), new SKPoint(l * 0.82f, 0), w * 0.78f);
        }
        else
        {
            float[] reach = { 0.92f, 1.05f, 1.0f, 0.82f };
            for (int i = 0; i < 4; i++)
            {
                float y = (i - 1.5f) * w * 0.5f;
                float fan = (i - 1.5f) * 0.06f;
                AddCapsule(pb, new SKPoint(l * 0.3f, y), new SKPoint(l * reach[i], y + fan * l * 2), w * 0.23f);
            }
        }
        // the thumb from the root of the palm, angled away on its side
        AddCapsule(pb, new SKPoint(-l * 0.25f, -side * w * 0.55f), new SKPoint(l * 0.28f, -side * w * 1.45f), w * 0.28f);
        using var raw = pb.Detach();
        return raw.Simplify() ?? new SKPath(raw);
    }

    private static void AddCapsule(SKPathBuilder pb, SKPoint a, SKPoint b, float r)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, len = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        float nx = -dy / len * r, ny = dx / len * r, tx = dx / len * r, ty = dy / len * r;
        pb.MoveTo(a.X + nx, a.Y + ny);
        pb.LineTo(b.X + nx, b.Y + ny);
        pb.QuadTo(b.X + nx + tx, b.Y + ny + ty, b.X + tx, b.Y + ty);
        pb.QuadTo(b.X - nx + tx, b.Y - ny + ty, b.X - nx, b.Y - ny);
        pb.LineTo(a.X - nx, a.Y - ny);
        pb.QuadTo(a.X - nx - tx, a.Y - ny - ty, a.X - tx, a.Y - ty);
        pb.QuadTo(a.X + nx - tx, a.Y + ny - ty, a.X + nx, a.Y + ny);
        pb.Close();
    }

    /// <summary>
    /// A leg along a-b-c shaped as a leg is: full at the top, narrowing to the knee, swelling again at the calf
    /// a third of the way down the shin and slim at the ankle. The outline runs smoothly through all of them.
    /// </summary>
    public static SKPath ShapedLimb(SKPoint a, SKPoint b, SKPoint c, float wa, float wb, float wc, float calf)
    {
        var pts = new[] { a, Lerp(a, b, 0.5f), b, Lerp(b, c, 0.32f), Lerp(b, c, 0.72f), c };
        var widths = new[] { wa, (wa + wb) * 0.55f, wb, calf, (calf + wc) * 0.5f, wc };
        return Taper(pts, widths);
    }

    /// <summary>A smooth tapering outline along a chain of points with a width at each, rounded at both ends.</summary>
    public static SKPath Taper(SKPoint[] pts, float[] widths)
    {
        int n = pts.Length;
        var left = new SKPoint[n];
        var right = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[Math.Min(n - 1, i + 1)];
            float dx = p1.X - p0.X, dy = p1.Y - p0.Y, len = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
            float nx = -dy / len * widths[i] / 2, ny = dx / len * widths[i] / 2;
            left[i] = new SKPoint(pts[i].X + nx, pts[i].Y + ny);
            right[i] = new SKPoint(pts[i].X - nx, pts[i].Y - ny);
        }
        static SKPoint Mid(SKPoint p, SKPoint q) => new((p.X + q.X) / 2, (p.Y + q.Y) / 2);
        SKPoint Cap(int i, int from, float k)
        {
            float dx = pts[i].X - pts[from].X, dy = pts[i].Y - pts[from].Y, len = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
            return new SKPoint(pts[i].X + dx / len * widths[i] * k, pts[i].Y + dy / len * widths[i] * k);
        }
        using var pb = new SKPathBuilder();
        pb.MoveTo(left[0]);
        for (int i = 1; i < n - 1; i++) pb.QuadTo(left[i], Mid(left[i], left[i + 1]));
        pb.LineTo(left[n - 1]);
        // round end at the last point
        var tip = Cap(n - 1, n - 2, 0.5f);
        var tl = Cap(n - 1, n - 2, 0.5f);
        pb.QuadTo(new SKPoint(left[n - 1].X + tl.X - pts[n - 1].X, left[n - 1].Y + tl.Y - pts[n - 1].Y), tip);
        pb.QuadTo(new SKPoint(right[n - 1].X + tl.X - pts[n - 1].X, right[n - 1].Y + tl.Y - pts[n - 1].Y), right[n - 1]);
        for (int i = n - 2; i > 0; i--) pb.QuadTo(right[i], Mid(right[i], right[i - 1]));
        pb.LineTo(right[0]);
        var back = Cap(0, 1, 0.5f);
        pb.QuadTo(new SKPoint(right[0].X + back.X - pts[0].X, right[0].Y + back.Y - pts[0].Y), back);
        pb.QuadTo(new SKPoint(left[0].X + back.X - pts[0].X, left[0].Y + back.Y - pts[0].Y), left[0]);
        pb.Close();
        return pb.Detach();
    }

    /// <summary>A tapering limb along a-b-c with widths at the three points and rounded ends.</summary>
    public static SKPath Limb(SKPoint a, SKPoint b, SKPoint c, float wa, float wb, float wc)
    {
        static SKPoint N(SKPoint p, SKPoint q)
        {
            float dx = q.X - p.X, dy = q.Y - p.Y, l = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
            return new SKPoint(-dy / l, dx / l);
        }
        var n1 = N(a, b);
        var n2 = N(b, c);
        var nb = new SKPoint(n1.X + n2.X, n1.Y + n2.Y);
        float nl = MathF.Max(0.001f, MathF.Sqrt(nb.X * nb.X + nb.Y * nb.Y));
        nb = new SKPoint(nb.X / nl, nb.Y / nl);
        SKPoint P(SKPoint p, SKPoint n, float w) => new(p.X + n.X * w / 2, p.Y + n.Y * w / 2);
        using var pb = new SKPathBuilder();
        var a1 = P(a, n1, wa);
        var a2 = P(a, n1, -wa);
        var b1 = P(b, nb, wb);
        var b2 = P(b, nb, -wb);
        var c1 = P(c, n2, wc);
        var c2 = P(c, n2, -wc);
        pb.MoveTo(a1);
        pb.QuadTo(b1, Lerp(b1, c1, 0.5f));
        pb.LineTo(c1);
        // round end at c
        var tip = new SKPoint(c.X + n2.Y * wc * 0.5f, c.Y - n2.X * wc * 0.5f);
        pb.QuadTo(new SKPoint(c1.X + n2.Y * wc * 0.5f, c1.Y - n2.X * wc * 0.5f), tip);
        pb.QuadTo(new SKPoint(c2.X + n2.Y * wc * 0.5f, c2.Y - n2.X * wc * 0.5f), c2);
        pb.LineTo(Lerp(c2, b2, 0.5f));
        pb.QuadTo(b2, a2);
        var back = new SKPoint(a.X - n1.Y * wa * 0.5f, a.Y + n1.X * wa * 0.5f);
        pb.QuadTo(new SKPoint(a2.X - n1.Y * wa * 0.5f, a2.Y + n1.X * wa * 0.5f), back);
        pb.QuadTo(new SKPoint(a1.X - n1.Y * wa * 0.5f, a1.Y + n1.X * wa * 0.5f), a1);
        pb.Close();
        return pb.Detach();
    }
}
