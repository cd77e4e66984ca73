/*
 * Draw is the entry point: it stores the window size, links labels to their input fields, then
 * walks the object tree of each canvas. Visit draws an object's own images and labels before its
 * children, so children land on top, and it hands the faded alpha and the clip down the tree.
 * Layout coordinates have Y pointing up and window pixels have Y pointing down; ToScreen converts
 * points and PushClip converts bounds. Quads are queued in Rlgl's batch, so the queue is flushed
 * before the scissor or shader uniforms change. The graphics context must exist from construction
 * through Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using EngineImage = Tarot.Engine.UI.Image;

namespace Tarot.Engine.RaylibHost;

/// <summary>
/// Draws the canvases of a world at window resolution, in drawing order, with faders multiplying alpha, masks
/// clipping through a scissor stack, rounded rectangles from a distance-field program and text glyph by glyph from
/// atlases of the exact pixel size, placed where the engine's own text layout put them.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// The primitive mode given to Rlgl.Begin; it takes vertices in fours, so Quad2D must send
    /// exactly four between Begin and End.
    /// </summary>
    private const int Quads = 0x0007;
    private readonly TextureCache _textures;
    private readonly FontCache _fonts;
    private readonly Shader _rounded;
    /// <summary>
    /// Looked up once by name, so the strings in the constructor must match the uniforms of
    /// Shaders.RoundedFragment; an unknown name yields -1 and its value is silently ignored.
    /// </summary>
    private readonly int _locSize, _locRadius, _locOutline, _locOutlineColor, _locBlur, _locUvRect;
    /// <summary>
    /// Window pixels with a top-left origin. Each entry is already intersected with the one below
    /// it, so the last entry alone is the clip in force.
    /// </summary>
    private readonly List<(int x, int y, int w, int h)> _clips = new();
    /// <summary>
    /// Rebuilt by every Draw so that DrawLabel can find the field whose caret belongs to a label.
    /// If two fields share a label, the later one wins.
    /// </summary>
    private readonly Dictionary<Label, InputField> _fields = new();
    private int _width, _height;

    public UIRenderer(TextureCache textures, FontCache fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _rounded = Raylib.LoadShaderFromMemory(Shaders.UiVertex, Shaders.RoundedFragment);
        _locSize = Raylib.GetShaderLocation(_rounded, "size");
        _locRadius = Raylib.GetShaderLocation(_rounded, "radius");
        _locOutline = Raylib.GetShaderLocation(_rounded, "outline");
        _locOutlineColor = Raylib.GetShaderLocation(_rounded, "outlineColor");
        _locBlur = Raylib.GetShaderLocation(_rounded, "blur");
        _locUvRect = Raylib.GetShaderLocation(_rounded, "uvRect");
    }

    /// <summary>
    /// Counts images that pass the visibility and texture checks, and labels; a label's shadow and
    /// caret add nothing.
    /// </summary>
    public int DrawnElements { get; private set; }
    /// <summary>
    /// A label with a shadow counts its glyphs twice, since the shadow is a full DrawGlyphs pass;
    /// the second quad of a fake bold glyph is not counted.
    /// </summary>
    public int DrawnGlyphs { get; private set; }

    public void Draw(World world, int width, int height)
    {
        _width = width;
        _height = height;
        DrawnElements = 0;
        DrawnGlyphs = 0;
        _fields.Clear();
        foreach (var f in world.FindAll<InputField>())
            if (f.TextLabel != null) _fields[f.TextLabel] = f;
        // A transform with a negative scale reverses a quad's winding, and culling would then drop
        // it.
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in Canvas.InDrawOrder(world))
        {
            canvas.Refresh();
            Visit(canvas.GameObject, 1f);
        }
        // Queued quads take the render state in force when they are flushed, so they must go out
        // before culling returns.
        Rlgl.DrawRenderBatchActive();
        while (_clips.Count > 0) PopClip();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Alpha is passed by value, so a fader affects its own object and descendants but not
    /// siblings; nested faders of 0.5 and 0.4 give 0.2. Returning early drops the whole subtree,
    /// which is why testing ActiveSelf is enough.
    /// </summary>
    private void Visit(GameObject go, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var fader = go.GetComponent<GroupFader>();
        if (fader != null && fader.Enabled) alpha *= fader.Alpha;
        // The limit is about half a step of an 8-bit channel (1/255 is about 0.0039), too faint to
        // see.
        if (alpha <= 0.002f) return;
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case EngineImage img: DrawImage(img, alpha); break;
                case Label label: DrawLabel(label, alpha); break;
            }
        }
        var mask = go.GetComponent<RectMask>();
        bool clip = mask != null && mask.Enabled;
        // Pushed after the object's own components are drawn, so a mask clips its descendants but
        // not its own image. The push must stay paired with the pop below.
        if (clip) PushClip(mask!.RectTransform.WorldBounds);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, alpha);
        if (clip) PopClip();
    }

    // ---- clipping ----

    private void PushClip(Tweening.RectF bounds)
    {
        // Quads queued so far belong to the previous clip and must be drawn before the scissor
        // changes.
        Rlgl.DrawRenderBatchActive();
        // Edges round outwards so that partly covered pixels stay visible. With a window height of
        // 720, bounds from Y 100.5 to 150.5 become rows 569 to 620.
        int x0 = (int)MathF.Floor(bounds.X), y0 = (int)MathF.Floor(_height - (bounds.Y + bounds.Height));
        int x1 = (int)MathF.Ceiling(bounds.X + bounds.Width), y1 = (int)MathF.Ceiling(_height - bounds.Y);
        if (_clips.Count > 0)
        {
            var (px, py, pw, ph) = _clips[^1];
            x0 = Math.Max(x0, px); y0 = Math.Max(y0, py);
            x1 = Math.Min(x1, px + pw); y1 = Math.Min(y1, py + ph);
        }
        // Rectangles that do not overlap give a size of 0 and hide everything inside; the entry is
        // still pushed so that the matching PopClip stays balanced.
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Add(r);
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    private void PopClip()
    {
        // Draws what was queued inside this clip while it still applies. The stack must not be
        // empty, or RemoveAt throws.
        Rlgl.DrawRenderBatchActive();
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            // The scissor holds a single rectangle, so the enclosing one has to be set again.
            var (x, y, w, h) = _clips[^1];
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    // ---- images ----

    private Vector2 ToScreen(Matrix4x4 m, float x, float y)
    {
        // Takes a point from local space to layout space, then flips Y: in a window 720 high, Y
        // 700 becomes 20.
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, _height - p.Y);
    }

    /// <summary>
    /// Clamps each channel, so a tint above 1 can brighten a colour but not overflow it: 0.8 * 1.5
    /// gives 1.
    /// </summary>
    private static Vector4 Mul(Vector4 a, Vector4 b) => new(
        Math.Clamp(a.X * b.X, 0, 1), Math.Clamp(a.Y * b.Y, 0, 1), Math.Clamp(a.Z * b.Z, 0, 1), Math.Clamp(a.W * b.W, 0, 1));

    private void DrawImage(EngineImage img, float groupAlpha)
    {
        var rt = img.RectTransform;
        rt.Sync();
        var r = rt.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = Mul(img.Color, img.Tint);
        color.W *= groupAlpha;
        if (color.W <= 0.002f) return;
        Texture2D? tex = null;
        // The override is tried first, then the regular sprite. An image that names a sprite but
        // gets no texture draws nothing, while one without a name goes on as a plain coloured
        // shape.
        if (img.SpriteName != null || img.OverrideSpriteName != null)
        {
            tex = _textures.Get(img.OverrideSpriteName) ?? _textures.Get(img.SpriteName);
            if (tex == null) return;
        }
        var m = rt.Transform.LocalToWorld;
        if (img.PreserveAspect && tex is { } pt && pt.Width > 0 && pt.Height > 0)
        {
            // Compares the shape of the used texture region with the rectangle and shrinks the
            // longer side, centred. A 200 x 100 region in a 100 x 100 rectangle has ta 2 and ra 1,
            // so it is drawn 50 high with 25 free above and below.
            float ta = pt.Width * img.UvRect.Width / (pt.Height * img.UvRect.Height), ra = r.Width / r.Height;
            if (ta > ra) { float h = r.Width / ta; r = new Tweening.RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
            else { float w = r.Height * ta; r = new Tweening.RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
        }
        DrawnElements++;
        // Window pixels per local unit, read from the transformed X axis alone, so it presumes
        // equal scaling on both axes.
        float scale = new Vector2(m.M11, m.M12).Length();
        var bottom = img.BottomColor is { } bc ? Mul(bc, img.Tint) with { W = Math.Clamp(bc.W * img.Tint.W, 0, 1) * groupAlpha } : color;

        if (img.Type == ImageType.Rounded)
        {
            if (img.ShadowSize > 0 && img.ShadowColor.W > 0)
            {
                // The quad grows by the shadow size on each side and the shader takes the blur off
                // again. For a width of 100 and a size of 10, the quad is 120 wide and the fade is
                // centred on the image's edge, reaching 0 at the quad's edge.
                float s = img.ShadowSize;
                var o = img.ShadowOffset;
                var sr = new Tweening.RectF(r.X - s + o.X, r.Y - s + o.Y, r.Width + 2 * s, r.Height + 2 * s);
                var sc = img.ShadowColor with { W = img.ShadowColor.W * groupAlpha * color.W };
                Rounded(m, sr, scale, img.CornerRadius + s, 0, default, s * scale, _textures.White, sc, sc, img.UvRect);
            }
            Rounded(m, r, scale, img.CornerRadius, img.OutlineWidth, img.OutlineColor with { W = img.OutlineColor.W * groupAlpha }, 0,
                tex ?? _textures.White, color, bottom, img.UvRect);
            return;
        }
        var t = tex ?? _textures.White;
        // Slicing cuts up the whole texture, so UvRect is not used for it; without a texture or
        // border the image falls through to a single quad.
        if (img.Type == ImageType.Sliced && tex != null && img.Border != Vector4.Zero)
        {
            DrawSliced(m, r, t, img.Border, img.BorderScale, color, bottom);
            return;
        }
        var uv = img.UvRect;
        Quad2D(t, ToScreen(m, r.X, r.Y + r.Height), ToScreen(m, r.X, r.Y), ToScreen(m, r.X + r.Width, r.Y), ToScreen(m, r.X + r.Width, r.Y + r.Height),
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y + uv.Height), new Vector2(uv.X + uv.Width, uv.Y),
            color, bottom, bottom, color);
    }

    private void DrawSliced(Matrix4x4 m, Tweening.RectF r, Texture2D t, Vector4 border, float borderScale, Vector4 top, Vector4 bottom)
    {
        // border: left, bottom, right, top in sprite pixels
        float l = border.X * borderScale, b = border.Y * borderScale, rr = border.Z * borderScale, tp = border.W * borderScale;
        // Shrinks all borders together when the rectangle is too small for them: left plus right
        // of 60 in a width of 30 gives k 0.5. The small minimum prevents division by zero when
        // opposite borders are both 0.
        float k = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1e-3f, l + rr), r.Height / MathF.Max(1e-3f, b + tp)));
        l *= k; b *= k; rr *= k; tp *= k;
        float[] xs = { r.X, r.X + l, r.X + r.Width - rr, r.X + r.Width };
        float[] ys = { r.Y + r.Height, r.Y + r.Height - tp, r.Y + b, r.Y }; // top to bottom
        // Texture cuts use the unscaled border, since borderScale and k change only the size on
        // screen.
        float[] us = { 0, border.X / t.Width, 1 - border.Z / t.Width, 1 };
        float[] vs = { 0, border.W / t.Height, 1 - border.Y / t.Height, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j] - ys[j + 1] <= 0) continue;
                // Colours are taken at the row edges so the gradient runs unbroken over all three
                // rows; with height 100 and a top border of 20, the second row starts at 0.2.
                var c0 = Vector4.Lerp(top, bottom, (r.Y + r.Height - ys[j]) / r.Height);
                var c1 = Vector4.Lerp(top, bottom, (r.Y + r.Height - ys[j + 1]) / r.Height);
                Quad2D(t, ToScreen(m, xs[i], ys[j]), ToScreen(m, xs[i], ys[j + 1]), ToScreen(m, xs[i + 1], ys[j + 1]), ToScreen(m, xs[i + 1], ys[j]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j + 1]), new Vector2(us[i + 1], vs[j]),
                    c0, c1, c1, c0);
            }
    }

    private unsafe void Rounded(Matrix4x4 m, Tweening.RectF r, float scale, float radius, float outline, Vector4 outlineColor, float blur,
        Texture2D tex, Vector4 top, Vector4 bottom, Tweening.RectF uv)
    {
        // Uniforms apply to a batch when it is drawn, not when a quad is queued, so earlier quads
        // must leave first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_rounded);
        var size = new Vector2(r.Width * scale, r.Height * scale);
        Raylib.SetShaderValue(_rounded, _locSize, size, ShaderUniformDataType.Vec2);
        // The shader works in window pixels, so local lengths are scaled here; blur is the
        // exception, as the caller passes it already scaled.
        Raylib.SetShaderValue(_rounded, _locRadius, radius * scale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_rounded, _locOutline, outline * scale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_rounded, _locOutlineColor, outlineColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_rounded, _locBlur, blur, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_rounded, _locUvRect, new Vector4(uv.X, uv.Y, uv.Width, uv.Height), ShaderUniformDataType.Vec4);
        Quad2D(tex, ToScreen(m, r.X, r.Y + r.Height), ToScreen(m, r.X, r.Y), ToScreen(m, r.X + r.Width, r.Y), ToScreen(m, r.X + r.Width, r.Y + r.Height),
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), top, bottom, bottom, top);
        // Leaving shader mode flushes the quad while its uniforms are still set.
        Raylib.EndShaderMode();
    }

    /// <summary>A quad in window pixels (top-left origin): corners top-left, bottom-left, bottom-right, top-right.</summary>
    private static void Quad2D(Texture2D tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr,
        Vector4 cTl, Vector4 cBl, Vector4 cBr, Vector4 cTr)
    {
        // Quads with the same texture in a row can share a draw call; a different texture starts a
        // new one.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        V(tl, uvTl, cTl);
        V(bl, uvBl, cBl);
        V(br, uvBr, cBr);
        V(tr, uvTr, cTr);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void V(Vector2 p, Vector2 uv, Vector4 c)
        {
            // Colour and texture coordinate must precede the vertex call, which captures the
            // current values.
            Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---- text ----

    private unsafe void DrawLabel(Label label, float groupAlpha)
    {
        var rt = label.RectTransform;
        rt.Sync();
        var alpha = Math.Clamp(label.Color.W * label.Tint.W, 0, 1) * groupAlpha;
        _fields.TryGetValue(label, out var field);
        bool caret = field != null && field.CaretVisible;
        // A visible caret keeps an empty or transparent label from being skipped.
        if (alpha <= 0.002f && !caret) return;
        if (label.Text.Length == 0 && !caret) return;
        var layout = label.Layout;
        var m = rt.Transform.LocalToWorld;
        float scale = new Vector2(m.M11, m.M12).Length();
        // True without rotation, skew or mirroring; only then does DrawGlyphs snap to whole
        // pixels.
        bool axisAligned = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0 && m.M22 > 0;
        var origin = label.TextOrigin;
        bool clip = label.ClipToRect;
        if (clip) PushClip(rt.WorldBounds);
        DrawnElements++;
        if (label.ShadowColor.W > 0 && alpha > 0.002f)
        {
            // Y is negated, so a text shadow offset of (2, 3) moves 2 right and 3 down, while an
            // image's shadow offset is added with Y up.
            var so = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y);
            DrawGlyphs(layout, m, origin + so, scale, axisAligned, label.ShadowColor with { W = label.ShadowColor.W * alpha }, overrideColor: true, label.Tint);
        }
        // In this pass the glyphs bring their own colours, and only W of the given colour is used,
        // as the group fade.
        if (alpha > 0.002f) DrawGlyphs(layout, m, origin, scale, axisAligned, new Vector4(1, 1, 1, groupAlpha), overrideColor: false, label.Tint);
        if (caret)
        {
            // Drawn last, over the text, and faded by the group but not by the label's colour or
            // tint.
            var cr = field!.CaretRect;
            var c = field.CaretColor with { W = field.CaretColor.W * groupAlpha };
            Quad2D(_textures.White, ToScreen(m, cr.X, cr.Y + cr.Height), ToScreen(m, cr.X, cr.Y), ToScreen(m, cr.X + cr.Width, cr.Y), ToScreen(m, cr.X + cr.Width, cr.Y + cr.Height),
                Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, c, c, c, c);
        }
        if (clip) PopClip();
    }

    private unsafe void DrawGlyphs(TextLayoutResult layout, Matrix4x4 m, Vector2 origin, float scale, bool axisAligned, Vector4 color, bool overrideColor, Vector4 tint)
    {
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint == ' ' || g.Codepoint == '\t' || g.Codepoint == '\n') continue;
            // The atlas matches the size on screen: a 16 unit glyph at scale 1.5 uses 24 pixels,
            // and k then converts atlas pixels back to local units.
            int px = (int)MathF.Round(g.Size * scale);
            if (px < 1) continue;
            var atlas = _fonts.Get(g.Face, px);
            // A missing character is shown as a question mark, or skipped if the atlas lacks that
            // too.
            if (!atlas.Index.TryGetValue(g.Codepoint, out int gi) && !atlas.Index.TryGetValue('?', out gi)) continue;
            var font = atlas.Font;
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            float pad = font.GlyphPadding;
            float k = g.Size / atlas.PixelSize; // local units per atlas pixel
            float x0 = origin.X + g.X + (info.OffsetX - pad) * k;
            // Distance down from the text origin: baseline minus ascent is the top of the line,
            // and the glyph's offset counts from there. Baseline 20, ascent 18, offset 5, padding
            // 4 and k 1 give 3. The padding widens the quad here and the texture rectangle below
            // equally, so the glyph is not stretched.
            float yDown = g.Baseline - atlas.AscentPx * k + (info.OffsetY - pad) * k;
            float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
            float top = origin.Y - yDown, bottom = top - h;
            var tl = ToScreen(m, x0, top);
            var bl = ToScreen(m, x0, bottom);
            var br = ToScreen(m, x0 + w, bottom);
            var tr = ToScreen(m, x0 + w, top);
            if (axisAligned)
            {
                // whole pixels keep small text crisp
                var snap = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
                // One shift for all corners moves the glyph without changing its size.
                tl += snap; bl += snap; br += snap; tr += snap;
            }
            if (g.Face.FakeItalic)
            {
                // Leans the glyph by moving its top corners right by a fifth of its height, so 20
                // pixels high gives 4.
                var shear = (tr - br) * 0.2f;
                var dx = new Vector2(MathF.Abs(shear.Length()), 0);
                tl += dx; tr += dx;
            }
            float tw = font.Texture.Width, th = font.Texture.Height;
            var uvTl = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
            var uvBr = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
            var c = overrideColor ? color : Mul(g.Color, tint) with { W = Math.Clamp(g.Color.W * tint.W, 0, 1) * color.W };
            Quad2D(font.Texture, tl, bl, br, tr, uvTl, new Vector2(uvTl.X, uvBr.Y), uvBr, new Vector2(uvBr.X, uvTl.Y), c, c, c, c);
            if (g.Face.FakeBold)
            {
                // A second copy thickens the strokes, shifted by 3% of the pixel size but at least
                // 0.6: size 40 gives 1.2, size 12 gives 0.6.
                var o = new Vector2(MathF.Max(0.6f, px * 0.03f), 0);
                Quad2D(font.Texture, tl + o, bl + o, br + o, tr + o, uvTl, new Vector2(uvTl.X, uvBr.Y), uvBr, new Vector2(uvBr.X, uvTl.Y), c, c, c, c);
            }
            DrawnGlyphs++;
        }
    }

    /// <summary>
    /// Releases just the shader created here; the texture and font caches were passed in and stay
    /// with their owner.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(_rounded);
}
