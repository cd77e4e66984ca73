using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>
/// The compositions of the 22 trumps, drawn in an emblem box 200 units wide and 300 high (ground near 285).
/// Every one keeps the objects a reader looks for; the ink gives them the deck's manner.
/// </summary>
public sealed class Majors
{
    public const float W = 200, H = 300;
    private readonly Ink _ink;
    private readonly SKTypeface _letters;

    public Majors(Ink ink, SKTypeface letters)
    {
        _ink = ink;
        _letters = letters;
    }

    private void S(SKPath p, Tone t)
    {
        _ink.Shape(p, t);
        p.Dispose();
    }

    private void L(SKPath p, Tone t, float w)
    {
        _ink.Line(p, t, w);
        p.Dispose();
    }

    private static SKPoint Pt(float x, float y) => new(x, y);

    public void Draw(int card)
    {
        switch (card)
        {
            case 0: Fool(); break;
            case 1: Magician(); break;
            case 2: Priestess(); break;
            case 3: Empress(); break;
            case 4: Emperor(); break;
            case 5: Hierophant(); break;
            case 6: Lovers(); break;
            case 7: Chariot(); break;
            case 8: Strength(); break;
            case 9: Hermit(); break;
            case 10: Wheel(); break;
            case 11: Justice(); break;
            case 12: Hanged(); break;
            case 13: Death(); break;
            case 14: Temperance(); break;
            case 15: Devil(); break;
            case 16: Tower(); break;
            case 17: TheStar(); break;
            case 18: TheMoon(); break;
            case 19: TheSun(); break;
            case 20: Judgement(); break;
            case 21: World(); break;
            default: throw new ArgumentOutOfRangeException(nameof(card));
        }
    }

    private void Sun(float cx, float cy, float r, bool face = false)
    {
        S(SunRays(cx, cy, r * 1.05f, r * 1.55f, 16), Tone.Accent);
        _ink.Circle(cx, cy, r, Tone.Metal);
        if (face)
        {
            S(Circle(cx - r * 0.33f, cy - r * 0.12f, r * 0.09f), Tone.Dark);
            S(Circle(cx + r * 0.33f, cy - r * 0.12f, r * 0.09f), Tone.Dark);
            using var smile = new SKPath();
            smile.MoveTo(cx - r * 0.35f, cy + r * 0.3f);
            smile.QuadTo(cx, cy + r * 0.55f, cx + r * 0.35f, cy + r * 0.3f);
            _ink.Line(smile, Tone.Dark, r * 0.07f);
        }
    }

    private void Ground(float y, Tone t = Tone.Leaf) => S(Hills(0, W, H, 40, y - 6, 120, y + 2, 170, y - 4), t);

    private void Fool()
    {
        Sun(46, 52, 22);
        S(Hills(0, W, H, 60, 210, 130, 200), Tone.Sky);
        // the cliff: a ledge on the right with a sheer drop
        S(Poly(70, 300, 80, 250, 120, 232, 168, 226, 178, 244, 176, 300), Tone.Second);
        S(Poly(178, 244, 200, 244, 200, 300, 176, 300), Tone.Water);
        // the dog jumping at his heels
        Quadruped(_ink, 86, 238, 28, Beast.Dog, true, Tone.Light);
        var b = Figure(_ink, 138, 120, 108, Tone.Main, Pt(112, 128), Pt(168, 196), spread: 0.5f);
        // staff over the shoulder with the bundle
        L(Open(104, 112, 150, 175), Tone.Second, 2.6f);
        S(Circle(103, 109, 9), Tone.Accent);
        S(Rose(170, 194, 5), Tone.Light);
        S(Crown(b.Cx, b.HeadY - b.HeadR * 0.6f, b.HeadR * 2.2f, b.HeadR * 0.9f, 3), Tone.Accent);
    }

    private void Magician()
    {
        // the infinity sign over the head
        L(Lemniscate(100, 34, 44), Tone.Accent, 2.6f);
        var b = Figure(_ink, 100, 52, 170, Tone.Light, Pt(70, 180), Pt(132, 44), cloak: Tone.Accent);
        // wand raised in the right hand, the other hand points down
        L(Open(132, 62, 136, 20), Tone.Light, 3.2f);
        S(Circle(136, 19, 3.2f), Tone.Metal);
        // the table with the four tools
        S(Rect(22, 205, 156, 14), Tone.Second);
        S(Rect(30, 219, 10, 70), Tone.Second);
        S(Rect(160, 219, 10, 70), Tone.Second);
        SuitSign(_ink, Suit.Cups, 44, 188, 30);
        SuitSign(_ink, Suit.Pentacles, 82, 193, 22);
        SuitSign(_ink, Suit.Swords, 122, 181, 44, 80);
        SuitSign(_ink, Suit.Wands, 158, 186, 38, -62);
        // roses along the foot of the picture
        for (int i = 0; i < 5; i++) S(Rose(50 + i * 25, 270 + (i % 2) * 6, 7), Tone.Accent);
        _ = b;
    }

    private void Pillar(float x, float top, float w, float bottom, Tone t, string letter)
    {
        S(Rect(x, top + 12, w, bottom - top - 12), t);
        S(Rect(x - 4, top, w + 8, 12), t);
        S(Rect(x - 4, bottom - 10, w + 8, 10), t);
        _ink.Letter(letter, x + w / 2, top + 48, 22, t == Tone.Dark ? Tone.Light : Tone.Dark, _letters);
    }

    private void Priestess()
    {
        // veil with pomegranates stretched between the pillars
        S(Rect(46, 40, 108, 200), Tone.Sky);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 4; j++)
                S(Circle(62 + i * 38 + (j % 2) * 19, 60 + j * 40, 6), Tone.Accent);
        Pillar(12, 30, 30, 285, Tone.Dark, "B");
        Pillar(158, 30, 30, 285, Tone.Light, "J");
        var b = Figure(_ink, 100, 80, 190, Tone.Water, Pt(84, 170), Pt(116, 168), spread: 0.56f, cloak: Tone.Main);
        // crown of the moon: a disc between two horns
        S(Crescent(b.Cx - 12, b.HeadY - 14, 8, -5), Tone.Metal);
        S(Crescent(b.Cx + 12, b.HeadY - 14, 8, 5), Tone.Metal);
        _ink.Circle(b.Cx, b.HeadY - 17, 6.5f, Tone.Light);
        // the scroll in her lap
        S(RoundRect(80, 160, 40, 14, 6), Tone.Light);
        // crescent moon at her feet
        S(Crescent(100, 272, 20, 0, -9, 0.92f), Tone.Metal);
    }

    private void Empress()
    {
        // trees behind and a waterfall
        for (int i = 0; i < 4; i++)
        {
            float x = 18 + i * 54, y = 64 + (i % 2) * 14;
            S(Rect(x - 3, y, 6, 70), Tone.Second);
            S(Cloud(x, y - 8, 58), Tone.Leaf);
        }
        // throne cushion
        S(RoundRect(46, 110, 108, 120, 26), Tone.Second);
        var b = Figure(_ink, 100, 80, 170, Tone.Main, Pt(80, 188), Pt(130, 120), spread: 0.62f);
        // crown of twelve stars
        for (int i = 0; i < 12; i++)
        {
            double a = (200 + i * 140.0 / 11) * Math.PI / 180;
            S(Star(b.Cx + (float)Math.Cos(a) * 22, b.HeadY + (float)Math.Sin(a) * 22, 3.6f, 1.5f, 5), Tone.Metal);
        }
        // sceptre
        L(Open(130, 124, 136, 84), Tone.Metal, 2.4f);
        S(Circle(136, 82, 5), Tone.Metal);
        // heart-shaped shield with the sign of Venus
        using (var shield = new SKPath())
        {
            shield.MoveTo(46, 196);
            shield.CubicTo(46, 170, 74, 168, 76, 190);
            shield.CubicTo(78, 168, 106, 170, 106, 196);
            shield.CubicTo(106, 220, 84, 232, 76, 244);
            shield.CubicTo(68, 232, 46, 220, 46, 196);
            shield.Close();
            _ink.Shape(shield, Tone.Accent);
        }
        S(Ring(76, 198, 9, 2.8f), Tone.Dark);
        L(Open(76, 207, 76, 226), Tone.Dark, 2.6f);
        L(Open(69, 218, 83, 218), Tone.Dark, 2.6f);
        // ripe wheat at her feet
        for (int i = 0; i < 7; i++)
        {
            float x = 104 + i * 13;
            L(Open(x, 298, x + 2, 246), Tone.Metal, 1.4f);
            for (int k = 0; k < 4; k++)
            {
                S(Leaf(x + 2, 250 + k * 7, 8, -60), Tone.Metal);
                S(Leaf(x + 2, 250 + k * 7, 8, -120), Tone.Metal);
            }
        }
    }

    private void Emperor()
    {
        S(Hills(0, W, 200, 30, 60, 90, 100, 150, 50, 190, 90), Tone.Second);
        // stone throne with ram heads on the corners
        S(Rect(36, 90, 128, 200), Tone.Dark);
        S(Rect(28, 84, 144, 14), Tone.Second);
        foreach (var (x, m) in new[] { (38f, false), (162f, true) })
        {
            _ink.Circle(x, 78, 13, Tone.Light);
            L(Spiral(x + (m ? 5 : -5), 76, 10, 1.4f, m), Tone.Dark, 2f);
        }
        var b = Figure(_ink, 100, 74, 200, Tone.Main, Pt(62, 168), Pt(140, 128), spread: 0.6f, cloak: Tone.Accent);
        S(Crown(b.Cx, b.HeadY - b.HeadR * 0.7f, b.HeadR * 2.4f, b.HeadR * 1.3f, 4), Tone.Metal);
        // beard
        S(Poly(b.Cx - 10, b.HeadY + 4, b.Cx + 10, b.HeadY + 4, b.Cx, b.HeadY + 24), Tone.Light);
        // ankh sceptre and orb
        L(Open(140, 134, 140, 96), Tone.Metal, 2.6f);
        S(Ring(140, 88, 7, 2.6f), Tone.Metal);
        L(Open(132, 100, 148, 100), Tone.Metal, 2.4f);
        _ink.Circle(62, 160, 9, Tone.Metal);
        L(Open(62, 151, 62, 143), Tone.Metal, 2f);
    }

    private void Hierophant()
    {
        Pillar(10, 40, 26, 285, Tone.Second, "");
        Pillar(164, 40, 26, 285, Tone.Second, "");
        var b = Figure(_ink, 100, 66, 180, Tone.Accent, Pt(70, 150), Pt(132, 80), spread: 0.62f, cloak: Tone.Main);
        // triple crown
        for (int i = 0; i < 3; i++)
            S(RoundRect(b.Cx - 13 + i * 2.5f, b.HeadY - b.HeadR - 12 - i * 10, 26 - i * 5, 11, 5), Tone.Metal);
        S(Circle(b.Cx, b.HeadY - b.HeadR - 36, 3.4f), Tone.Metal);
        // blessing hand raised; papal cross in the other
        L(Open(70, 150, 70, 96), Tone.Metal, 2.6f);
        for (int i = 0; i < 3; i++) L(Open(62 + i * 2, 104 + i * 8, 78 - i * 2, 104 + i * 8), Tone.Metal, 2.2f);
        // the crossed keys at his feet
        foreach (float s in new[] { -1f, 1f })
        {
            _ink.Canvas.Save();
            _ink.Canvas.Translate(100, 262);
            _ink.Canvas.RotateDegrees(s * 35);
            S(RoundRect(-2.5f, -36, 5, 56, 2), Tone.Metal);
            S(Ring(0, -40, 8, 3), Tone.Metal);
            S(Rect(2.5f, 8, 10, 5), Tone.Metal);
            S(Rect(2.5f, 16, 7, 4), Tone.Metal);
            _ink.Canvas.Restore();
        }
        // two kneeling acolytes
        _ink.Circle(50, 232, 9, Tone.Skin);
        S(Poly(38, 290, 42, 242, 60, 242, 66, 290), Tone.Main);
        _ink.Circle(150, 232, 9, Tone.Skin);
        S(Poly(134, 290, 140, 242, 158, 242, 162, 290), Tone.Leaf);
    }

    private void Lovers()
    {
        Sun(100, 26, 16);
        // the angel spreading its wings over them
        S(Wing(100, 80, 78, 42, true), Tone.Accent);
        S(Wing(100, 80, 78, 42, false), Tone.Accent);
        S(Cloud(100, 108, 110), Tone.Light);
        _ink.Circle(100, 66, 11, Tone.Skin);
        S(Poly(86, 104, 92, 78, 108, 78, 114, 104), Tone.Second);
        // the mountain between them and a tree behind each
        S(Poly(80, 285, 100, 170, 120, 285), Tone.Sky);
        S(Oval(30, 160, 22, 32), Tone.Leaf);
        L(Open(30, 190, 30, 285), Tone.Second, 4);
        for (int i = 0; i < 5; i++) S(Star(172 + (i % 2) * 8 - 4, 140 + i * 12, 6, 2.4f, 5), Tone.Accent);
        L(Open(172, 190, 172, 285), Tone.Second, 4);
        Figure(_ink, 56, 176, 112, Tone.Skin, null, Pt(86, 160), spread: 0.34f);
        Figure(_ink, 144, 176, 112, Tone.Skin, Pt(114, 160), null, spread: 0.4f);
        S(Oval(144, 180, 13, 10), Tone.Accent);
    }

    private void Chariot()
    {
        // city walls behind
        for (int i = 0; i < 5; i++) S(Rect(i * 42, 112 + (i % 2) * 8, 34, 40), Tone.Sky);
        // canopy of stars on four posts
        S(Rect(42, 36, 116, 14), Tone.Main);
        for (int i = 0; i < 6; i++) S(Star(52 + i * 19, 43, 5, 2, 6), Tone.Metal);
        L(Open(48, 50, 48, 170), Tone.Metal, 3);
        L(Open(152, 50, 152, 170), Tone.Metal, 3);
        var b = Figure(_ink, 100, 60, 130, Tone.Light, Pt(72, 120), Pt(132, 108), spread: 0.42f);
        S(Crown(b.Cx, b.HeadY - b.HeadR * 0.6f, b.HeadR * 2.2f, b.HeadR * 1.2f, 1), Tone.Metal);
        L(Open(132, 112, 140, 66), Tone.Metal, 2.4f);
        // the car itself, with a winged disc on its front
        S(Rect(40, 160, 120, 62), Tone.Second);
        S(Circle(100, 184, 9), Tone.Metal);
        S(Wing(92, 186, 26, 12, true), Tone.Metal);
        S(Wing(108, 186, 26, 12, false), Tone.Metal);
        // two sphinxes, dark and light
        Sphinx(_ink, 14, 286, 70, Tone.Dark, true);
        Sphinx(_ink, 116, 286, 70, Tone.Light, false);
    }

    private void Strength()
    {
        L(Lemniscate(90, 38, 38), Tone.Accent, 2.4f);
        Ground(250);
        var b = Figure(_ink, 70, 58, 210, Tone.Light, Pt(116, 176), Pt(126, 196), spread: 0.5f);
        // garland of flowers
        for (int i = 0; i < 6; i++) S(Rose(b.Cx - 22 + i * 9, b.ShoulderY + 18 + (i % 2) * 4, 4), Tone.Accent);
        // the lion, its jaw held shut by her hands
        Quadruped(_ink, 92, 270, 96, Beast.Lion, false, Tone.Metal, Tone.Accent);
        _ink.Circle(121, 186, 4, b.Cx > 0 ? Tone.Skin : Tone.Skin);
    }

    private void Hermit()
    {
        // a dark sky and a snowy peak
        S(Poly(0, 300, 30, 250, 80, 230, 130, 250, 200, 240, 200, 300), Tone.Light);
        for (int i = 0; i < 6; i++) S(Star(20 + i * 33, 24 + (i % 3) * 14, 3, 1.2f, 5), Tone.Accent);
        // a grey cloak with a pointed hood
        using (var cloak = new SKPath())
        {
            cloak.MoveTo(84, 58);
            cloak.LineTo(62, 110);
            cloak.CubicTo(54, 160, 46, 220, 40, 262);
            cloak.LineTo(140, 262);
            cloak.CubicTo(134, 200, 126, 150, 118, 106);
            cloak.LineTo(100, 70);
            cloak.Close();
            _ink.Shape(cloak, Tone.Second);
        }
        _ink.Circle(98, 88, 12, Tone.Skin);
        S(Poly(90, 96, 106, 96, 98, 136), Tone.Light);
        // the staff in his left hand
        L(Open(60, 120, 52, 268), Tone.Main, 3.4f);
        // the raised lantern with a six-pointed star inside
        L(Open(118, 120, 150, 110), Tone.Second, 6);
        L(Open(150, 110, 150, 122), Tone.Metal, 1.6f);
        S(Poly(140, 122, 160, 122, 164, 130, 160, 158, 140, 158, 136, 130), Tone.Metal);
        S(Rect(142, 130, 16, 24), Tone.Light);
        S(Star(150, 142, 9, 4.5f, 6), Tone.Accent);
        L(Rays(150, 142, 20, 30, 12), Tone.Accent, 1.2f);
    }

    private void Wheel()
    {
        // four winged creatures in the corners, reading books
        foreach (var (x, y, t) in new[] { (22f, 26f, Tone.Skin), (178f, 26f, Tone.Metal), (22f, 274f, Tone.Second), (178f, 274f, Tone.Accent) })
        {
            S(Cloud(x, y + 6, 40), Tone.Light);
            _ink.Circle(x, y - 4, 9, t);
        }
        float cx = 100, cy = 160;
        _ink.Circle(cx, cy, 70, Tone.Accent);
        _ink.Circle(cx, cy, 56, Tone.Main);
        _ink.Circle(cx, cy, 26, Tone.Light);
        L(Rays(cx, cy, 10, 56, 8, 22.5f), Tone.Metal, 2.4f);
        _ink.Circle(cx, cy, 9, Tone.Metal);
        string[] rim = { "T", "A", "R", "O" };
        for (int i = 0; i < 4; i++)
        {
            double a = (-90 + i * 90) * Math.PI / 180;
            _ink.Letter(rim[i], cx + (float)Math.Cos(a) * 63, cy + (float)Math.Sin(a) * 63 + 5, 14, Tone.Dark, _letters);
        }
        // the sphinx with a sword on top, the snake going down on the left
        S(Poly(86, 92, 90, 70, 110, 70, 114, 92), Tone.Second);
        _ink.Circle(100, 64, 9, Tone.Skin);
        L(Open(116, 90, 124, 48), Tone.Light, 2);
        L(Wave(-60, 60, 0, 6, 30), Tone.Leaf, 3.5f);
        using (var snake = new SKPath())
        {
            snake.MoveTo(40, 88);
            snake.CubicTo(10, 120, 50, 160, 18, 200);
            snake.CubicTo(8, 214, 20, 226, 26, 236);
            _ink.Line(snake, Tone.Leaf, 5);
        }
        // the jackal-headed figure rising on the right
        S(Poly(160, 232, 168, 196, 186, 196, 192, 232), Tone.Accent);
        S(Poly(170, 196, 172, 176, 176, 186, 182, 176, 184, 196), Tone.Dark);
    }

    private void Justice()
    {
        Pillar(14, 40, 22, 285, Tone.Second, "");
        Pillar(164, 40, 22, 285, Tone.Second, "");
        S(Rect(36, 48, 128, 170), Tone.Accent);
        var b = Figure(_ink, 100, 60, 224, Tone.Main, Pt(66, 160), Pt(134, 110), spread: 0.62f, cloak: Tone.Leaf);
        S(Crown(b.Cx, b.HeadY - b.HeadR * 0.6f, b.HeadR * 2.2f, b.HeadR * 1.1f, 3), Tone.Metal);
        // the upright sword
        SuitSign(_ink, Suit.Swords, 136, 70, 90);
        // the scales
        L(Open(66, 160, 66, 124), Tone.Metal, 2);
        L(Open(42, 126, 90, 126), Tone.Metal, 2.4f);
        foreach (float x in new[] { 42f, 90f })
        {
            L(Open(x, 126, x - 9, 150), Tone.Metal, 1);
            L(Open(x, 126, x + 9, 150), Tone.Metal, 1);
            using var pan = new SKPath();
            pan.MoveTo(x - 11, 150);
            pan.QuadTo(x, 162, x + 11, 150);
            pan.Close();
            _ink.Shape(pan, Tone.Metal);
        }
    }

    private void Hanged()
    {
        Ground(272);
        // a gate of living wood: two posts and a beam with fresh leaves
        S(Rect(26, 40, 14, 246), Tone.Second);
        S(Rect(160, 40, 14, 246), Tone.Second);
        S(Rect(18, 26, 164, 16), Tone.Second);
        for (int i = 0; i < 5; i++) S(Leaf(34 + i * 33, 27, 12, -70), Tone.Leaf);
        L(Open(108, 42, 108, 66), Tone.Metal, 1.8f);
        // the figure is drawn upright and then turned over, hanging by the right foot
        var c = _ink.Canvas;
        c.Save();
        c.RotateDegrees(180, 100, 150);
        // legs: one straight up to the rope, the other bent behind it in a figure four
        L(Open(92, 196, 92, 236), Tone.Main, 10);
        L(Open(92, 234, 92, 258), Tone.Main, 10); // straight leg ends at the rope (turned: top)
        L(Open(106, 196, 128, 222), Tone.Main, 10);
        L(Open(128, 222, 96, 230), Tone.Main, 10);
        using (var tunic = Poly(84, 128, 116, 128, 122, 204, 78, 204)) _ink.Shape(tunic, Tone.Accent);
        S(RoundRect(78, 188, 44, 8, 3), Tone.Metal);
        // arms folded behind the back
        L(Open(86, 134, 70, 170), Tone.Accent, 7);
        L(Open(70, 170, 86, 190), Tone.Accent, 7);
        L(Open(114, 134, 130, 170), Tone.Accent, 7);
        L(Open(130, 170, 114, 190), Tone.Accent, 7);
        // the head with its halo of light
        S(SunRays(100, 110, 20, 30, 16), Tone.Metal);
        _ink.Circle(100, 110, 19, Tone.Metal);
        _ink.Circle(100, 110, 13, Tone.Skin);
        c.Restore();
    }

    private void Death()
    {
        // the sun rising between two towers
        S(Rect(0, 196, W, 104), Tone.Water);
        Sun(100, 196, 20);
        S(Rect(58, 132, 22, 74), Tone.Second);
        S(Rect(120, 132, 22, 74), Tone.Second);
        S(Poly(56, 132, 69, 112, 82, 132), Tone.Second);
        S(Poly(118, 132, 131, 112, 144, 132), Tone.Second);
        S(Hills(0, W, 300, 40, 240, 160, 250), Tone.Leaf);
        // the white horse with its armoured rider
        Quadruped(_ink, 40, 286, 100, Beast.Horse, true, Tone.Light, Tone.Dark);
        var b = Figure(_ink, 86, 80, 110, Tone.Dark, Pt(54, 120), Pt(112, 140), spread: 0.52f);
        // the skull
        _ink.Circle(b.Cx, b.HeadY, b.HeadR, Tone.Light);
        S(Circle(b.Cx - 3, b.HeadY - 1, 2.2f), Tone.Dark);
        S(Circle(b.Cx + 3.5f, b.HeadY - 1, 2.2f), Tone.Dark);
        // the black banner with the white rose
        L(Open(54, 124, 54, 30), Tone.Metal, 2.4f);
        S(Poly(54, 32, 18, 36, 24, 60, 16, 84, 54, 80), Tone.Dark);
        S(Rose(36, 57, 11), Tone.Light);
        _ink.Circle(36, 57, 3.4f, Tone.Accent);
        // a fallen crown
        S(Crown(150, 292, 26, 12, 3), Tone.Metal);
    }

    private void Temperance()
    {
        // path to the sunrise between mountains
        S(Hills(0, W, 220, 40, 150, 160, 160), Tone.Sky);
        Sun(164, 150, 12);
        S(Poly(150, 300, 160, 220, 170, 220, 196, 300), Tone.Light);
        S(Water(0, 110, 236, 300, 2, 18), Tone.Water);
        // irises by the water
        for (int i = 0; i < 3; i++) S(Star(150 + i * 14, 262, 6, 2, 3), Tone.Accent);
        S(Wing(100, 96, 84, 70, true), Tone.Light);
        S(Wing(100, 96, 84, 70, false), Tone.Light);
        var b = Figure(_ink, 100, 50, 200, Tone.Light, Pt(72, 150), Pt(128, 112), spread: 0.48f);
        S(Circle(b.Cx, b.HeadY - 4, b.HeadR + 5), Tone.Metal);
        _ink.Circle(b.Cx, b.HeadY, b.HeadR, Tone.Skin);
        S(Poly(b.Cx, b.ShoulderY + 18, b.Cx - 10, b.ShoulderY + 34, b.Cx + 10, b.ShoulderY + 34), Tone.Accent);
        // water poured from the upper cup into the lower
        using (var stream = new SKPath())
        {
            stream.MoveTo(126, 104);
            stream.CubicTo(100, 116, 86, 130, 76, 146);
            _ink.Line(stream, Tone.Water, 3.4f);
        }
        SuitSign(_ink, Suit.Cups, 130, 104, 24, -35);
        SuitSign(_ink, Suit.Cups, 72, 152, 24);
    }

    private void Devil()
    {
        S(Rect(0, 0, W, H), Tone.Dark);
        // bat wings and the horned head
        S(Wing(100, 92, 92, 64, true), Tone.Second);
        S(Wing(100, 92, 92, 64, false), Tone.Second);
        using (var body = Poly(76, 90, 124, 90, 132, 170, 68, 170)) _ink.Shape(body, Tone.Main);
        _ink.Circle(100, 66, 20, Tone.Main);
        S(Poly(84, 56, 70, 22, 92, 48), Tone.Metal);
        S(Poly(116, 56, 130, 22, 108, 48), Tone.Metal);
        S(Circle(93, 64, 3), Tone.Accent);
        S(Circle(107, 64, 3), Tone.Accent);
        // the inverted pentagram on the brow
        L(Pentagram(100, 30, 10, inverted: true), Tone.Accent, 1.6f);
        // raised right hand, torch lowered in the left
        L(Open(122, 100, 150, 84), Tone.Main, 7);
        L(Open(78, 110, 60, 150), Tone.Main, 7);
        L(Open(60, 150, 52, 176), Tone.Metal, 3);
        S(Star(50, 182, 9, 4, 5, 90), Tone.Accent);
        // the pedestal with a ring and chains to the two captives
        S(Rect(62, 170, 76, 46), Tone.Second);
        S(Ring(100, 200, 7, 2.5f), Tone.Metal);
        foreach (var (x, t) in new[] { (46f, Tone.Skin), (154f, Tone.Skin) })
        {
            _ink.Circle(x, 220, 10, t);
            S(Poly(x - 3, 222, x - 6, 218, x - 5, 210), Tone.Metal);
            S(Poly(x - 14, 290, x - 10, 232, x + 10, 232, x + 14, 290), t);
            using var chain = new SKPath();
            chain.MoveTo(100, 206);
            chain.QuadTo((x + 100) / 2, 246, x, 236);
            _ink.Stroke(chain, _ink.Style[Tone.Metal], 1.4f);
            using var dash = SKPathEffect.CreateDash(new[] { 3f, 2f }, 0);
            for (int k = 0; k < 6; k++)
            {
                float t2 = k / 6f;
                float px = 100 + (x - 100) * t2, py = 206 + (30 * t2) + 14 * MathF.Sin(t2 * MathF.PI);
                S(Ring(px, py, 3, 1.2f), Tone.Metal);
            }
        }
    }

    private void Tower()
    {
        S(Rect(0, 0, W, H), Tone.Dark);
        // the rock and the tower
        S(Poly(20, 300, 50, 250, 150, 250, 180, 300), Tone.Second);
        S(Poly(70, 252, 76, 80, 124, 80, 130, 252), Tone.Light);
        S(Rect(70, 66, 60, 16), Tone.Light);
        for (int i = 0; i < 3; i++)
        {
            S(RoundRect(86 + (i % 2) * 16, 110 + i * 44, 10, 18, 5), Tone.Dark);
            S(Star(91 + (i % 2) * 16, 118 + i * 44, 9, 3, 5), Tone.Accent);
        }
        // the crown thrown off the top
        _ink.Canvas.Save();
        _ink.Canvas.Translate(140, 54);
        _ink.Canvas.RotateDegrees(28);
        S(Crown(0, 0, 40, 20, 3), Tone.Metal);
        _ink.Canvas.Restore();
        // the lightning bolt
        S(Poly(178, 0, 150, 40, 164, 42, 128, 78, 150, 70, 110, 112, 162, 56, 146, 56, 178, 18, 196, 0), Tone.Metal);
        // falling figures and drops of fire
        foreach (var (x, y, rot) in new[] { (36f, 120f, 150f), (162f, 170f, -140f) })
        {
            _ink.Canvas.Save();
            _ink.Canvas.Translate(x, y);
            _ink.Canvas.RotateDegrees(rot);
            Figure(_ink, 0, -30, 60, Tone.Main, new SKPoint(-18, -20), new SKPoint(18, -20), spread: 0.3f);
            _ink.Canvas.Restore();
        }
        for (int i = 0; i < 12; i++) S(Star(14 + i * 16, 20 + (i * 37) % 200, 4, 1.5f, 4), Tone.Accent);
    }

    private void TheStar()
    {
        S(Hills(0, W, 250, 30, 200, 150, 205), Tone.Leaf);
        // the great star with seven small ones around
        S(Star(100, 56, 34, 12, 8), Tone.Metal);
        S(Star(100, 56, 20, 8, 8, -67.5f), Tone.Accent);
        for (int i = 0; i < 7; i++)
        {
            double a = (200 + i * 140.0 / 6) * Math.PI / 180;
            float x = 100 + (float)Math.Cos(a) * 78, y = 92 + (float)Math.Sin(a) * 62;
            if (i == 3) { x = 100; y = 120; }
            S(Star(x, y, 10, 4, 8), Tone.Metal);
        }
        // the tree with the bird
        L(Open(176, 250, 176, 170), Tone.Second, 4);
        S(Oval(176, 164, 16, 14), Tone.Leaf);
        S(Oval(176, 150, 6, 4), Tone.Accent);
        // the pool
        S(Water(0, W, 250, 300, 2.2f, 22), Tone.Water);
        // the kneeling woman pouring from two jugs, one onto the land and one into the pool
        using (var knee = new SKPath())
        {
            knee.MoveTo(82, 262);
            knee.QuadTo(112, 246, 128, 262);
            knee.LineTo(128, 270);
            knee.LineTo(84, 270);
            knee.Close();
            _ink.Shape(knee, Tone.Skin);
        }
        var b = Figure(_ink, 94, 176, 92, Tone.Skin, Pt(56, 222), Pt(136, 220), spread: 0.56f);
        using (var hair = new SKPath())
        {
            hair.MoveTo(b.Cx - b.HeadR, b.HeadY);
            hair.QuadTo(b.Cx - b.HeadR * 2.2f, b.HeadY + b.HeadR * 3, b.Cx - b.HeadR * 0.6f, b.HeadY + b.HeadR * 3.4f);
            hair.LineTo(b.Cx - b.HeadR * 0.2f, b.HeadY + b.HeadR * 0.8f);
            hair.Close();
            _ink.Shape(hair, Tone.Metal);
        }
        S(Poly(48, 214, 60, 212, 64, 230, 52, 236, 44, 226), Tone.Accent);
        S(Poly(130, 212, 142, 212, 148, 228, 138, 236, 128, 226), Tone.Accent);
        L(Open(46, 232, 36, 262), Tone.Water, 2.2f);
        L(Open(146, 232, 156, 254), Tone.Water, 2.2f);
    }

    private void TheMoon()
    {
        // the moon: a sun disc holding a crescent face, with rays
        S(SunRays(100, 56, 36, 46, 32), Tone.Metal);
        _ink.Circle(100, 56, 34, Tone.Light);
        S(Crescent(100, 56, 30, 14), Tone.Metal);
        for (int i = 0; i < 9; i++) S(Oval(30 + i * 18, 108 + (i % 3) * 6, 2, 3.5f), Tone.Metal);
        // two towers at the sides
        foreach (float x in new[] { 14f, 160f })
        {
            S(Rect(x, 132, 26, 110), Tone.Second);
            S(Poly(x - 3, 132, x + 13, 112, x + 29, 132), Tone.Second);
            S(RoundRect(x + 9, 150, 8, 14, 4), Tone.Dark);
        }
        S(Hills(0, W, 270, 60, 210, 140, 214), Tone.Leaf);
        // the winding path
        using (var path = new SKPath())
        {
            path.MoveTo(92, 272);
            path.CubicTo(60, 240, 140, 220, 100, 150);
            _ink.Line(path, Tone.Light, 5);
        }
        // the dog on the left, the wolf on the right, both howling
        Quadruped(_ink, 36, 266, 48, Beast.Dog, true, Tone.Light);
        Quadruped(_ink, 116, 266, 50, Beast.Wolf, false, Tone.Second);
        // the pool with the crayfish climbing out
        S(Water(0, W, 268, 300, 2, 20), Tone.Water);
        S(Oval(100, 276, 12, 8), Tone.Accent);
        for (int i = 0; i < 3; i++)
        {
            L(Open(92, 276 + i * 3, 82, 270 + i * 5), Tone.Accent, 1.4f);
            L(Open(108, 276 + i * 3, 118, 270 + i * 5), Tone.Accent, 1.4f);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            L(Open(100 + s * 6, 270, 100 + s * 14, 258), Tone.Accent, 2.4f);
            S(Oval(100 + s * 15, 254, 4, 6), Tone.Accent);
        }
    }

    private void TheSun()
    {
        Sun(100, 66, 38, face: true);
        // the wall and the sunflowers
        S(Rect(0, 170, W, 44), Tone.Second);
        for (int i = 0; i < 10; i++) L(Open(i * 20 + 10, 170, i * 20 + 10, 214), Tone.Dark, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            float x = 28 + i * 48;
            L(Open(x, 172, x, 150), Tone.Leaf, 2);
            S(Star(x, 146, 10, 6, 10), Tone.Accent);
            _ink.Circle(x, 146, 4.5f, Tone.Dark);
        }
        S(Hills(0, W, 300, 100, 250), Tone.Leaf);
        // the white horse and the child with outstretched arms and a red banner
        Quadruped(_ink, 50, 292, 96, Beast.Horse, true, Tone.Light, Tone.Second);
        var b = Figure(_ink, 100, 166, 82, Tone.Skin, Pt(70, 176), Pt(134, 168), spread: 0.5f);
        for (int i = 0; i < 5; i++) S(Rose(b.Cx - 10 + i * 5, b.HeadY - b.HeadR, 3), Tone.Accent);
        L(Open(134, 168, 164, 110), Tone.Second, 2);
        using (var banner = new SKPath())
        {
            banner.MoveTo(164, 110);
            banner.QuadTo(184, 120, 196, 112);
            banner.QuadTo(186, 130, 196, 148);
            banner.QuadTo(176, 142, 150, 142);
            banner.Close();
            _ink.Shape(banner, Tone.Accent);
        }
    }

    private void Judgement()
    {
        S(Hills(0, W, 300, 20, 196, 180, 190), Tone.Light);
        S(Water(0, W, 236, 300, 2, 24), Tone.Water);
        // the angel in the clouds with the trumpet and the cross banner
        S(Cloud(100, 110, 190), Tone.Light);
        S(Wing(100, 80, 70, 46, true), Tone.Accent);
        S(Wing(100, 80, 70, 46, false), Tone.Accent);
        _ink.Circle(100, 56, 12, Tone.Skin);
        S(Poly(88, 100, 92, 70, 108, 70, 112, 100), Tone.Main);
        using (var trumpet = Poly(104, 76, 150, 108, 164, 98, 168, 124, 146, 116, 102, 84)) _ink.Shape(trumpet, Tone.Metal);
        S(Rect(150, 118, 30, 22), Tone.Light);
        S(Rect(162, 118, 6, 22), Tone.Accent);
        S(Rect(150, 126, 30, 6), Tone.Accent);
        L(Rays(160, 112, 14, 24, 6, 20), Tone.Metal, 1.4f);
        // three figures rising from open coffins with raised arms
        foreach (var (x, t) in new[] { (44f, Tone.Skin), (100f, Tone.Skin), (156f, Tone.Skin) })
        {
            S(Rect(x - 24, 252, 48, 20), Tone.Second);
            Figure(_ink, x, 198, 62, t, Pt(x - 20, 182), Pt(x + 20, 182), spread: 0.36f);
            S(Rect(x - 26, 256, 52, 18), Tone.Second);
        }
    }

    private void World()
    {
        // the laurel wreath tied with ribbons at top and bottom
        float cx = 100, cy = 150, rx = 64, ry = 102;
        for (int i = 0; i < 36; i++)
        {
            double a = i * Math.PI * 2 / 36;
            float x = cx + (float)Math.Cos(a) * rx, y = cy + (float)Math.Sin(a) * ry;
            float deg = (float)(a * 180 / Math.PI) + 90;
            S(Leaf(x, y, 16, deg + 30, 0.4f), Tone.Leaf);
        }
        foreach (float y in new[] { cy - ry, cy + ry })
        {
            S(Poly(cx - 16, y - 6, cx, y, cx - 16, y + 6), Tone.Accent);
            S(Poly(cx + 16, y - 6, cx, y, cx + 16, y + 6), Tone.Accent);
            _ink.Circle(cx, y, 4, Tone.Accent);
        }
        // the dancer with a wand in each hand, a sash across
        var b = Figure(_ink, 100, 80, 150, Tone.Skin, Pt(70, 122), Pt(132, 174), spread: 0.28f);
        using (var sash = new SKPath())
        {
            sash.MoveTo(b.Cx - 14, b.ShoulderY + 6);
            sash.CubicTo(b.Cx + 30, b.ShoulderY + 40, b.Cx - 30, b.ShoulderY + 70, b.Cx + 18, b.ShoulderY + 110);
            _ink.Line(sash, Tone.Main, 6);
        }
        L(Open(66, 104, 74, 140), Tone.Metal, 2.2f);
        L(Open(128, 158, 136, 192), Tone.Metal, 2.2f);
        // the four living creatures: man, eagle, bull, lion
        (float X, float Y, Tone T)[] corners = { (20, 24, Tone.Skin), (180, 24, Tone.Light), (20, 276, Tone.Second), (180, 276, Tone.Metal) };
        foreach (var (x, y, t) in corners)
        {
            S(Cloud(x, y + 8, 38), Tone.Light);
            _ink.Circle(x, y, 11, t);
        }
        S(Poly(172, 22, 186, 20, 178, 30), Tone.Accent);
        S(Poly(10, 270, 14, 262, 18, 270), Tone.Light);
        S(Poly(22, 270, 26, 262, 30, 270), Tone.Light);
        S(Star(180, 276, 16, 11, 12, 0), Tone.Accent);
        _ink.Circle(180, 276, 9, Tone.Metal);
    }
}
