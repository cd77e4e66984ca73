/*
 * Turns the renderers found in a world into quads sent through rlgl's batch, one full pass for
 * each camera in order of depth. Draw sets a camera's viewport, matrices and light, then works
 * through tables, shadows, boxes, solid quads, cards, and last the blended and additive things.
 * The draw methods build world-space corners and pass them to Quad, with SetMode choosing the
 * shader program beforehand. Batched quads are drawn only at a flush, so a change of program,
 * uniform, depth or blend state needs the pending quads flushed first. The current mode, the
 * viewport, the last card shape and the painted cloth are kept in fields that these methods share.
 */
using System.Numerics;
using Raylib_cs;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using EngineCamera = Tarot.Engine.Rendering.Camera;

namespace Tarot.Engine.RaylibHost;

/// <summary>
/// Draws the 3D scene of a world for each camera into its part of the target: the table, the soft shadows the cards
/// and boxes cast on it from the spot light, the cards, boxes and quads, then glows and particles added on top.
/// Vertices are sent in world space through the batch, so one program with one light serves everything.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Passed to Rlgl.Begin so that each group of four vertices makes one quad.
    /// </summary>
    private const int Quads = 0x0007;
    private readonly TextureCache _textures;
    private readonly Program _lit, _card, _clothPaint;
    /// <summary>
    /// The mode SetMode last switched to; comparing against it lets runs of objects with the same
    /// mode share a batch.
    /// </summary>
    private int _mode = -1;
    /// <summary>
    /// The current camera's viewport in pixels, kept so that ClothTexture can put it back after
    /// painting into its own target.
    /// </summary>
    private (int x, int y, int w, int h) _viewport;
    /// <summary>
    /// The shape last sent to the card program. The start value of -1 matches no card with a
    /// positive size, so the first card sends its own.
    /// </summary>
    private Vector2 _cardShape = new(-1);

    /// <summary>A compiled variant of the scene program with the places of its uniforms.</summary>
    private sealed class Program
    {
        public Program(string variant)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.SceneVertex, Shaders.SceneFragment(variant));
            foreach (var n in new[] { "lightPos", "lightDir", "lightColor", "cosOuter", "cosInner", "lightRange", "ambient", "viewPos",
                "gloss", "glossFromAlpha", "tableSize", "clothColor", "patternColor", "embroidery", "cardShape" })
                Loc[n] = Raylib.GetShaderLocation(Shader, n);
        }

        public Shader Shader { get; }
        public Dictionary<string, int> Loc { get; } = new();

        /// <summary>
        /// A uniform the compiled variant does not use has location -1 and is skipped, so callers
        /// can set the same names on different variants. The value reaches the program at once,
        /// while quads already batched are still waiting, so flush before changing a value they
        /// depend on.
        /// </summary>
        public void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
        {
            if (Loc.TryGetValue(name, out var l) && l >= 0) Raylib.SetShaderValue(Shader, l, value, type);
        }
    }

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _lit = new Program("LIT");
        _card = new Program("CARD");
        _clothPaint = new Program("CLOTH");
    }

    public bool ShaderReady => _lit.Shader.Id > 0 && _card.Shader.Id > 0 && _clothPaint.Shader.Id > 0;

    /// <summary>
    /// Cameras completed by the latest Draw; it stays 0 when the world has none.
    /// </summary>
    public int DrawnCameras { get; private set; }

    /// <summary>Draws every camera of the world into the current target of the given size.</summary>
    public void Draw(World world, int width, int height)
    {
        DrawnCameras = 0;
        // A camera with a higher depth is drawn later and so lands on top where the rectangles
        // overlap.
        var cameras = world.FindAll<EngineCamera>().OrderBy(c => c.Depth).ToList();
        if (cameras.Count == 0) return;
        var cards = world.FindAll<CardRenderer>().Where(r => r.IsDrawn).ToList();
        var boxes = world.FindAll<BoxRenderer>().Where(r => r.IsDrawn).ToList();
        var quads = world.FindAll<QuadRenderer>().Where(r => r.IsDrawn).ToList();
        var tables = world.FindAll<TableRenderer>().Where(r => r.IsDrawn).ToList();
        var pools = world.GetSystem<ParticleWorld>()?.Pools ?? Array.Empty<ParticlePool>();
        var light = SpotLight.Main(world);
        var ambient = AmbientLight.Of(world);
        float time = (float)world.Time.SinceStart;

        // Quads batched by the caller are drawn before the state changes below can affect them.
        // Culling is off because the quads here are wound in differing directions and flat ones
        // may be seen from either side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var cam in cameras)
        {
            // The camera's rectangle is in fractions of the target: X 0.5 and width 0.5 on a 1280
            // pixel target give vx 640 and vw 640. The minimum of 1 pixel keeps the aspect
            // division below from dividing by zero.
            int vx = (int)MathF.Round(cam.Rect.X * width), vy = (int)MathF.Round(cam.Rect.Y * height);
            int vw = Math.Max(1, (int)MathF.Round(cam.Rect.Width * width)), vh = Math.Max(1, (int)MathF.Round(cam.Rect.Height * height));
            // the clear and the viewport are in GL's bottom-left pixels, as the engine's rectangles are
            Rlgl.EnableScissorTest();
            // A clear ignores the viewport but obeys the scissor, so without this it would wipe
            // what other cameras have drawn.
            Rlgl.Scissor(vx, vy, vw, vh);
            if (cam.ClearBackground) Raylib.ClearBackground(ToColor(cam.ClearColor));
            else Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(vx, vy, vw, vh);
            _viewport = (vx, vy, vw, vh);
            var pos = cam.Transform.Position;
            var proj = Raymath.MatrixPerspective(cam.VerticalFieldOfView(vw / (float)vh), vw / (float)vh, cam.Near, cam.Far);
            var view = Raymath.MatrixLookAt(pos, pos + cam.Transform.Forward, cam.Transform.Up);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();

            // Sent again for each camera because the view position is among the uniforms.
            SetLight(light, ambient, pos);
            _mode = -1;
            _cardShape = new Vector2(-1);

            // Shadows fall on one plane; with several tables it is the height of the last one
            // drawn.
            float tableY = 0;
            foreach (var t in tables)
            {
                DrawTable(t);
                tableY = t.Transform.Position.Y;
            }
            if (tables.Count > 0 && light != null)
            {
                SetMode(2);
                // The table must be drawn while depth writing is still on. The shadows then test
                // depth without writing it, so they darken the table but hide nothing drawn later.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                // Counted across cards and boxes together, so each caster gets its own tiny height
                // offset in Shadow.
                int n = 0;
                foreach (var c in cards) if (c.CastShadows) DrawCardShadow(c, light, tableY, n++);
                foreach (var b in boxes) if (b.CastShadows) DrawBoxShadow(b, light, tableY, n++);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            foreach (var b in boxes) DrawBox(b);
            // Opacity is the product of both alphas. A quad at 0.5 waits for the pass without
            // depth writing, since writing depth here would hide things behind it that are drawn
            // later.
            foreach (var q in quads) if (!q.Additive && q.Color.W * q.Tint.W >= 0.999f) DrawQuad(q, cam);
            DrawCardFaces(cards, pos);
            SetMode(0);
            foreach (var c in cards) DrawCardEdges(c);
            // see-through and additive things last, without writing depth
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var q in quads) if (!q.Additive && q.Color.W * q.Tint.W < 0.999f) DrawQuad(q, cam);
            Rlgl.DrawRenderBatchActive();
            // From here colours add to the target. DrawParticles counts on this blend mode being
            // set when it is called and restores it after a pool that is not additive.
            Rlgl.SetBlendMode(BlendMode.Additive);
            foreach (var q in quads) if (q.Additive) DrawQuad(q, cam);
            foreach (var c in cards) if (c.Highlight > 0.001f) DrawCardGlow(c);
            foreach (var p in pools) DrawParticles(p, cam, time);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            // Flushes and leaves any custom program, so drawing after this camera starts from
            // raylib's own.
            SetMode(-1);
            Rlgl.DisableDepthTest();
            DrawnCameras++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe void SetLight(SpotLight? light, Vector3 ambient, Vector3 viewPos)
    {
        Vector3 lp, ld, lc;
        float cosO, cosI, range;
        if (light != null && light.IsActiveAndEnabled)
        {
            lp = light.Position;
            ld = light.Direction;
            lc = light.Color * light.Intensity;
            // SpotAngle is the full cone in degrees. An angle of 60 with softness 0.5 gives a half
            // angle of 30, so cosO is cos 30 = 0.866 and cosI is cos 15 = 0.966. Clamping the
            // softness keeps the inner cone narrower than the outer one and wider than nothing.
            float half = light.SpotAngle * 0.5f * MathF.PI / 180f;
            cosO = MathF.Cos(half);
            cosI = MathF.Cos(half * (1f - Math.Clamp(light.Softness, 0.01f, 0.99f)));
            range = light.Range;
        }
        else
        {
            // Without an active light a dim grey one shines down from above the origin. An outer
            // cosine of -1 takes in every direction, so no cone edge shows.
            lp = new Vector3(0, 10, 0);
            ld = -Vector3.UnitY;
            lc = new Vector3(0.5f);
            cosO = -1f;
            cosI = -0.99f;
            range = 1000f;
        }
        // The cloth painting program is left out: its result is a texture that is reused across
        // frames and lit only when the table is drawn.
        foreach (var prog in new[] { _lit, _card })
        {
            prog.Set("lightPos", lp, ShaderUniformDataType.Vec3);
            prog.Set("lightDir", Vector3.Normalize(ld), ShaderUniformDataType.Vec3);
            prog.Set("lightColor", lc, ShaderUniformDataType.Vec3);
            prog.Set("cosOuter", cosO, ShaderUniformDataType.Float);
            prog.Set("cosInner", cosI, ShaderUniformDataType.Float);
            prog.Set("lightRange", range, ShaderUniformDataType.Float);
            prog.Set("ambient", ambient, ShaderUniformDataType.Vec3);
            prog.Set("viewPos", viewPos, ShaderUniformDataType.Vec3);
        }
        // SetMode sends no gloss for the card program, so these values hold for all cards of the
        // camera.
        _card.Set("gloss", 0.3f, ShaderUniformDataType.Float);
        _card.Set("glossFromAlpha", 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Switches the program: 0 lit surface, 1 cloth painting, 2 unlit (raylib's own program), 3 card picture,
    /// 4 the painted cloth lit, -1 none.
    /// </summary>
    private void SetMode(int mode)
    {
        // Staying in the same mode neither flushes nor sends uniforms again, which keeps a run of
        // similar objects in one batch.
        if (_mode == mode) return;
        Rlgl.DrawRenderBatchActive();
        // Modes 2 and -1 never began a custom program, so there is none to end. They also have no
        // case below: ending the previous program is enough to return to raylib's own.
        bool wasCustom = _mode is 0 or 1 or 3 or 4;
        _mode = mode;
        if (wasCustom) Raylib.EndShaderMode();
        switch (mode)
        {
            case 0:
                Raylib.BeginShaderMode(_lit.Shader);
                // Modes 0 and 4 share one program, so each entry must set glossFromAlpha again;
                // otherwise the rim would be drawn with the cloth's setting.
                _lit.Set("gloss", 0.18f, ShaderUniformDataType.Float);
                _lit.Set("glossFromAlpha", 0f, ShaderUniformDataType.Float);
                break;
            case 4:
                Raylib.BeginShaderMode(_lit.Shader);
                _lit.Set("glossFromAlpha", 1f, ShaderUniformDataType.Float);
                break;
            case 1: Raylib.BeginShaderMode(_clothPaint.Shader); break;
            case 3: Raylib.BeginShaderMode(_card.Shader); break;
        }
    }

    // ---- primitives ----

    private static void Vertex(Vector3 p, Vector2 uv)
    {
        // rlgl attaches the current texture coordinate to a vertex at the moment Vertex3f is
        // called, so it has to come first.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>One quad in world space with a colour, a normal and texture coordinates for its corners.</summary>
    private static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector4 color,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        // The batch stores colours as bytes, so components are clamped to 0..1 first; a tint
        // product such as 1.2 would not fit. Colour and normal are set once and taken by all four
        // vertices.
        Rlgl.Color4f(Math.Clamp(color.X, 0, 1), Math.Clamp(color.Y, 0, 1), Math.Clamp(color.Z, 0, 1), Math.Clamp(color.W, 0, 1));
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        Vertex(a, uvA);
        Vertex(b, uvB);
        Vertex(c, uvC);
        Vertex(d, uvD);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static readonly Vector2 Uv00 = new(0, 0), Uv10 = new(1, 0), Uv11 = new(1, 1), Uv01 = new(0, 1);

    /// <summary>
    /// Callers pass unit axes, so a scale along the object's own axes changes only the length,
    /// which the normalising removes.
    /// </summary>
    private static Vector3 Normal(Matrix4x4 m, Vector3 local) => Vector3.Normalize(Vector3.TransformNormal(local, m));

    private void Box(Matrix4x4 m, Vector3 half, Vector4 color, uint texture)
    {
        // Bits 0, 1 and 2 of the index choose the positive side on X, Y and Z: corner 5 (binary
        // 101) is +X, -Y, +Z. The faces below pick their four corners by these numbers.
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), m);
        // faces: +Y, -Y, +X, -X, +Z, -Z
        Quad(texture, c[2], c[3], c[7], c[6], Normal(m, Vector3.UnitY), color, Uv00, Uv10, Uv11, Uv01);
        Quad(texture, c[4], c[5], c[1], c[0], Normal(m, -Vector3.UnitY), color, Uv00, Uv10, Uv11, Uv01);
        Quad(texture, c[3], c[1], c[5], c[7], Normal(m, Vector3.UnitX), color, Uv00, Uv01, Uv11, Uv10);
        Quad(texture, c[0], c[2], c[6], c[4], Normal(m, -Vector3.UnitX), color, Uv01, Uv00, Uv10, Uv11);
        Quad(texture, c[6], c[7], c[5], c[4], Normal(m, Vector3.UnitZ), color, Uv00, Uv10, Uv11, Uv01);
        Quad(texture, c[2], c[0], c[1], c[3], Normal(m, -Vector3.UnitZ), color, Uv00, Uv01, Uv11, Uv10);
    }

    // ---- things ----

    private RenderTexture2D _cloth;
    private bool _hasCloth;
    private (Vector2, Vector4, Vector4, bool, string?) _clothKey;

    /// <summary>Paints the cloth's grain and embroidery into a mipmapped texture, once per look of the table.</summary>
    private unsafe Texture2D ClothTexture(TableRenderer t)
    {
        // All that the painting depends on. The tint is absent because DrawTable applies it when
        // drawing, so fading a table does not repaint its cloth.
        var key = (t.Size, t.ClothColor, t.PatternColor, t.Embroidery, t.ClothSprite);
        if (_hasCloth && key == _clothKey) return _cloth.Texture;
        if (_hasCloth) Raylib.UnloadRenderTexture(_cloth);
        // The height follows the table's proportions: a 4 by 2 table gets 2048 by 1024 pixels. A
        // table deeper than wide is capped at 2048, and the floor on Size.X avoids a division by
        // zero.
        int w = 2048, h = Math.Clamp((int)(2048 * t.Size.Y / MathF.Max(0.01f, t.Size.X)), 64, 2048);
        _cloth = Raylib.LoadRenderTexture(w, h);
        _hasCloth = true;
        _clothKey = key;
        // the painting runs in the middle of a frame: keep the frame's matrices and viewport for afterwards
        Rlgl.DrawRenderBatchActive();
        var proj = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_cloth.Id);
        Rlgl.Viewport(0, 0, w, h);
        // One unit is one pixel with Y running down from the top, so the quad from (0, 0) to (w,
        // h) covers the whole texture.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // Without blending the painted alpha is stored as it is, instead of being mixed with the
        // target; DrawTable later draws this texture with glossFromAlpha set.
        Rlgl.DisableColorBlend();
        int before = _mode;
        SetMode(1);
        _clothPaint.Set("tableSize", t.Size, ShaderUniformDataType.Vec2);
        _clothPaint.Set("clothColor", t.ClothColor, ShaderUniformDataType.Vec4);
        _clothPaint.Set("patternColor", t.PatternColor, ShaderUniformDataType.Vec4);
        _clothPaint.Set("embroidery", t.Embroidery ? 1f : 0f, ShaderUniformDataType.Float);
        var tex = _textures.Get(t.ClothSprite) ?? _textures.White;
        Quad(tex.Id, new Vector3(0, 0, 0), new Vector3(0, h, 0), new Vector3(w, h, 0), new Vector3(w, 0, 0), Vector3.UnitZ, Vector4.One, Uv00, Uv01, Uv11, Uv10);
        // The painting must be flushed while its framebuffer is still bound, or the quad would
        // land in the frame.
        Rlgl.DrawRenderBatchActive();
        SetMode(before);
        Rlgl.EnableColorBlend();
        Rlgl.DisableFramebuffer();
        // Generating mipmaps updates the mipmap count in the texture struct, so a local copy is
        // passed by reference and stored back. The trilinear filter set next relies on those
        // levels.
        var clothTex = _cloth.Texture;
        Raylib.GenTextureMipmaps(ref clothTex);
        _cloth.Texture = clothTex;
        Raylib.SetTextureFilter(_cloth.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_cloth.Texture, TextureWrap.Clamp);
        Rlgl.Viewport(_viewport.x, _viewport.y, _viewport.w, _viewport.h);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        return _cloth.Texture;
    }

    private unsafe void DrawTable(TableRenderer t)
    {
        var m = t.Transform.LocalToWorld;
        float hx = t.Size.X * 0.5f, hz = t.Size.Y * 0.5f;
        var cloth = ClothTexture(t);
        SetMode(4);
        // The V coordinates are flipped because a render texture is stored bottom row first: the
        // -Z edge takes V = 1, where the top of the painting lies.
        Quad(cloth.Id, P(m, -hx, 0, -hz), P(m, hx, 0, -hz), P(m, hx, 0, hz), P(m, -hx, 0, hz), Normal(m, Vector3.UnitY),
            t.Tint, Uv01, Uv11, Uv10, Uv00);
        Rlgl.DrawRenderBatchActive();
        SetMode(0);
        // a wooden rim a little higher than the cloth, and the table's thickness below it
        float w = t.RimWidth, h = 0.05f;
        var rim = t.RimColor * t.Tint;
        uint white = _textures.White.Id;
        // The offset is applied in the table's local space, before its own transform. The rim
        // reaches from -0.04 to 0.05 around the cloth's level. These two bars include the corners,
        // so the side bars are only as long as the cloth.
        Box(Matrix4x4.CreateTranslation(0, h * 0.5f - 0.02f, -hz - w * 0.5f) * m, new Vector3(hx + w, h * 0.5f + 0.02f, w * 0.5f), rim, white);
        Box(Matrix4x4.CreateTranslation(0, h * 0.5f - 0.02f, hz + w * 0.5f) * m, new Vector3(hx + w, h * 0.5f + 0.02f, w * 0.5f), rim, white);
        Box(Matrix4x4.CreateTranslation(-hx - w * 0.5f, h * 0.5f - 0.02f, 0) * m, new Vector3(w * 0.5f, h * 0.5f + 0.02f, hz), rim, white);
        Box(Matrix4x4.CreateTranslation(hx + w * 0.5f, h * 0.5f - 0.02f, 0) * m, new Vector3(w * 0.5f, h * 0.5f + 0.02f, hz), rim, white);
        // The body's top lies 0.02 below the cloth, so the two surfaces do not flicker through
        // each other, and the rim's lower part covers the gap.
        Box(Matrix4x4.CreateTranslation(0, -t.Thickness * 0.5f - 0.02f, 0) * m, new Vector3(hx + w, t.Thickness * 0.5f, hz + w), rim * new Vector4(0.6f, 0.6f, 0.6f, 1f), white);
    }

    private static Vector3 P(Matrix4x4 m, float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);

    /// <summary>
    /// Kept between calls to reuse its storage; it is refilled for each camera because the visible
    /// side depends on the eye.
    /// </summary>
    private readonly List<(uint tex, CardRenderer card, bool face)> _sides = new();

    /// <summary>
    /// Only the side of a card that faces the camera is drawn, grouped by picture, so a deck lying face down costs
    /// one draw for all its backs.
    /// </summary>
    private unsafe void DrawCardFaces(List<CardRenderer> cards, Vector3 eye)
    {
        SetMode(3);
        _sides.Clear();
        foreach (var c in cards)
        {
            var centre = c.Transform.Position;
            var up = c.Transform.Up;
            // The sign tells which side of the card's plane the eye is on: 3 units above an
            // upright card gives 3 and the face, and turning the card over gives -3 and the back.
            // A card seen exactly edge-on counts as face up.
            bool faceSide = Vector3.Dot(up, eye - centre) >= 0;
            var tex = _textures.Get(faceSide ? c.FaceSprite : c.BackSprite) ?? _textures.White;
            _sides.Add((tex.Id, c, faceSide));
        }
        // Neighbouring quads with the same texture join one draw. Reordering is harmless to
        // overlap because the depth test decides which card is in front.
        _sides.Sort((a, b) => a.tex.CompareTo(b.tex));
        foreach (var (tex, c, faceSide) in _sides)
        {
            var shape = new Vector2(c.Size.X / MathF.Max(1e-4f, c.Size.Y), c.CornerRadius);
            if (shape != _cardShape)
            {
                // Cards already batched need the old shape, so they are drawn before the uniform
                // changes.
                Rlgl.DrawRenderBatchActive();
                _cardShape = shape;
                _card.Set("cardShape", shape, ShaderUniformDataType.Vec2);
            }
            var m = c.Transform.LocalToWorld;
            float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f, ht = c.Thickness * 0.5f;
            // White stands in for a picture the cache did not return; the side then gets a plain
            // colour instead.
            bool missing = tex == _textures.White.Id;
            var tint = c.Tint;
            // the picture's part shown; the rounded corners stay where the whole picture's corners are
            var r = c.PictureRect;
            // Z and W are the width and height of the part shown: a rectangle of (0.25, 0, 0.5, 1)
            // runs U from 0.25 to 0.75.
            Vector2 a = new(r.X, r.Y), b = new(r.X + r.Z, r.Y), d = new(r.X + r.Z, r.Y + r.W), e = new(r.X, r.Y + r.W);
            if (faceSide)
            {
                var color = missing ? c.EdgeColor * tint : tint;
                Quad(tex, P(m, -hw, ht, -hh), P(m, hw, ht, -hh), P(m, hw, ht, hh), P(m, -hw, ht, hh), Normal(m, Vector3.UnitY), color, a, b, d, e);
            }
            else
            {
                var color = missing ? new Vector4(0.35f, 0.12f, 0.18f, 1f) * tint : tint;
                // Left and right are swapped compared with the face, so the picture is not
                // mirrored when the card is seen from its other side.
                Quad(tex, P(m, hw, -ht, -hh), P(m, -hw, -ht, -hh), P(m, -hw, -ht, hh), P(m, hw, -ht, hh), Normal(m, -Vector3.UnitY), color, a, b, d, e);
            }
        }
    }

    private void DrawCardEdges(CardRenderer c)
    {
        var m = c.Transform.LocalToWorld;
        // the edges sit a little inside the rounded outline so that no square corner shows
        float inset = c.CornerRadius * c.Size.X * 0.3f;
        // With a width of 1 and a corner radius of 0.1 the inset is 0.03: the side strips stand at
        // 0.494 instead of 0.5, and the front and back strips run from -0.464 to 0.464. The factor
        // 0.98 keeps the strips' rims from reaching the planes of the two faces.
        float hw = c.Size.X * 0.5f - inset * 0.2f, hh = c.Size.Y * 0.5f - inset * 0.2f, ht = c.Thickness * 0.5f * 0.98f;
        var col = c.EdgeColor * c.Tint;
        uint w = _textures.White.Id;
        Quad(w, P(m, -hw + inset, -ht, -hh), P(m, hw - inset, -ht, -hh), P(m, hw - inset, ht, -hh), P(m, -hw + inset, ht, -hh), Normal(m, -Vector3.UnitZ), col, Uv00, Uv10, Uv11, Uv01);
        Quad(w, P(m, -hw + inset, -ht, hh), P(m, hw - inset, -ht, hh), P(m, hw - inset, ht, hh), P(m, -hw + inset, ht, hh), Normal(m, Vector3.UnitZ), col, Uv00, Uv10, Uv11, Uv01);
        Quad(w, P(m, -hw, -ht, -hh + inset), P(m, -hw, -ht, hh - inset), P(m, -hw, ht, hh - inset), P(m, -hw, ht, -hh + inset), Normal(m, -Vector3.UnitX), col, Uv00, Uv10, Uv11, Uv01);
        Quad(w, P(m, hw, -ht, -hh + inset), P(m, hw, -ht, hh - inset), P(m, hw, ht, hh - inset), P(m, hw, ht, -hh + inset), Normal(m, Vector3.UnitX), col, Uv00, Uv10, Uv11, Uv01);
    }

    private void DrawCardGlow(CardRenderer c)
    {
        var m = c.Transform.LocalToWorld;
        // The glow reaches 0.12 beyond the card on each side. It lies near the card's middle plane
        // and is depth tested, so the face drawn earlier covers its centre and only the border
        // shows.
        float hw = c.Size.X * 0.5f + 0.12f, hh = c.Size.Y * 0.5f + 0.12f;
        var col = new Vector4(1f, 0.78f, 0.4f, 0.55f * Math.Clamp(c.Highlight, 0, 1));
        SetMode(2);
        Quad(_textures.SoftRect.Id, P(m, -hw, -0.001f, -hh), P(m, hw, -0.001f, -hh), P(m, hw, -0.001f, hh), P(m, -hw, -0.001f, hh),
            Normal(m, Vector3.UnitY), col, Uv00, Uv10, Uv11, Uv01);
    }

    private void DrawBox(BoxRenderer b)
    {
        SetMode(b.Lit ? 0 : 2);
        var tex = _textures.Get(b.SpriteName) ?? _textures.White;
        Box(b.Transform.LocalToWorld, b.Size * 0.5f, b.Color * b.Tint, tex.Id);
    }

    private void DrawQuad(QuadRenderer q, EngineCamera cam)
    {
        // An additive quad is drawn unlit even when Lit is set, so it keeps its own colour.
        SetMode(q.Lit && !q.Additive ? 0 : 2);
        var tex = _textures.Get(q.SpriteName) ?? (q.Additive ? _textures.SoftDot : q.CornerRadius > 0 ? _textures.SoftRect : _textures.White);
        float hx = q.Size.X * 0.5f, hz = q.Size.Y * 0.5f;
        var color = q.Color * q.Tint;
        if (q.Billboard)
        {
            // A billboard ignores its own rotation and is spanned by the camera's right and up
            // axes. The quad's height lies along local Z, hence the Z scale. It returns before the
            // outline, which flat quads alone can have.
            var s = q.Transform.LossyScale;
            var centre = q.Transform.Position;
            var right = cam.Transform.Right * hx * s.X;
            var up = cam.Transform.Up * hz * s.Z;
            var n = -cam.Transform.Forward;
            Quad(tex.Id, centre - right + up, centre + right + up, centre + right - up, centre - right - up, n, color, Uv00, Uv10, Uv11, Uv01);
            return;
        }
        var m = q.Transform.LocalToWorld;
        Quad(tex.Id, P(m, -hx, 0, -hz), P(m, hx, 0, -hz), P(m, hx, 0, hz), P(m, -hx, 0, hz), Normal(m, Vector3.UnitY), color, Uv00, Uv10, Uv11, Uv01);
        if (q.OutlineWidth > 0 && q.SpriteName == null)
        {
            float o = q.OutlineWidth;
            // Only the tint's alpha is applied, so the outline fades with the quad but keeps its
            // colour.
            var oc = q.OutlineColor * new Vector4(1, 1, 1, q.Tint.W);
            var nrm = Normal(m, Vector3.UnitY);
            uint w = _textures.White.Id;
            // Lifts the outline just above the quad so that the two do not compete in the depth
            // test.
            float y = 0.0005f;
            Quad(w, P(m, -hx, y, -hz), P(m, hx, y, -hz), P(m, hx, y, -hz + o), P(m, -hx, y, -hz + o), nrm, oc, Uv00, Uv10, Uv11, Uv01);
            Quad(w, P(m, -hx, y, hz - o), P(m, hx, y, hz - o), P(m, hx, y, hz), P(m, -hx, y, hz), nrm, oc, Uv00, Uv10, Uv11, Uv01);
            // The side strips stop short of the first two by the outline's width, so a see-through
            // outline is not blended twice at the corners.
            Quad(w, P(m, -hx, y, -hz + o), P(m, -hx + o, y, -hz + o), P(m, -hx + o, y, hz - o), P(m, -hx, y, hz - o), nrm, oc, Uv00, Uv10, Uv11, Uv01);
            Quad(w, P(m, hx - o, y, -hz + o), P(m, hx, y, -hz + o), P(m, hx, y, hz - o), P(m, hx - o, y, hz - o), nrm, oc, Uv00, Uv10, Uv11, Uv01);
        }
    }

    // ---- shadows: the caster's outline projected from the light onto the table, with a soft edge ----

    private void DrawCardShadow(CardRenderer c, SpotLight light, float tableY, int order)
    {
        var m = c.Transform.LocalToWorld;
        float hw = c.Size.X * 0.5f, hh = c.Size.Y * 0.5f;
        Shadow(light, tableY, order, c.Tint.W, P(m, -hw, 0, -hh), P(m, hw, 0, -hh), P(m, hw, 0, hh), P(m, -hw, 0, hh));
    }

    private void DrawBoxShadow(BoxRenderer b, SpotLight light, float tableY, int order)
    {
        var m = b.Transform.LocalToWorld;
        var h = b.Size * 0.5f;
        // The box's top face stands for the whole box as caster.
        Shadow(light, tableY, order, b.Tint.W, P(m, -h.X, h.Y, -h.Z), P(m, h.X, h.Y, -h.Z), P(m, h.X, h.Y, h.Z), P(m, -h.X, h.Y, h.Z));
    }

    private void Shadow(SpotLight light, float tableY, int order, float alpha, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var lp = light.Position;
        // A light level with the table or below it has no usable projection onto it.
        if (lp.Y <= tableY + 0.05f) return;
        // Mean height of the corners above the table, never negative. It drives softness and
        // strength, and above 6 units no shadow is drawn.
        float height = MathF.Max(0, (a.Y + b.Y + c.Y + d.Y) * 0.25f - tableY);
        if (height > 6f) return;
        Span<Vector3> pts = stackalloc Vector3[] { a, b, c, d };
        var centre = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            var p = pts[i];
            float py = MathF.Max(p.Y, tableY + 0.001f);
            // Extends the ray from the light through the corner down to the table: a light at
            // height 10 and a corner at height 2 give t = 10 / 8 = 1.25, so the corner lands a
            // quarter farther out than it is. Corners below the table were raised just above it
            // first.
            float t = (lp.Y - tableY) / MathF.Max(1e-4f, lp.Y - py);
            pts[i] = lp + (new Vector3(p.X, py, p.Z) - lp) * t;
            centre += pts[i];
        }
        centre *= 0.25f;
        // the higher the caster, the softer and fainter its shadow
        float blur = 0.035f + height * 0.18f;
        // The base lift keeps the shadow clear of the cloth, and the step separates overlapping
        // shadows: caster 100 lies at 0.004.
        float y = tableY + 0.002f + order * 0.00002f;
        for (int i = 0; i < 4; i++)
        {
            // Each corner moves outward from the centre to make room for the texture's soft edge;
            // at height 1 the distance is 0.215. A corner on the centre has no direction and
            // stays, which avoids dividing by zero.
            var dir = pts[i] - centre;
            dir.Y = 0;
            float len = dir.Length();
            pts[i] = len < 1e-5f ? pts[i] : pts[i] + dir / len * blur;
            pts[i].Y = y;
        }
        // Falls with height to a quarter at most: height 1 gives 0.65, and from about 2.15 upward
        // the factor stays at 0.25.
        float strength = light.ShadowStrength * alpha * Math.Clamp(1f - height * 0.35f, 0.25f, 1f);
        var col = new Vector4(0.02f, 0.0f, 0.01f, strength);
        Quad(_textures.SoftRect.Id, pts[0], pts[1], pts[2], pts[3], Vector3.UnitY, col, Uv00, Uv10, Uv11, Uv01);
    }

    private void DrawParticles(ParticlePool pool, EngineCamera cam, float time)
    {
        SetMode(2);
        if (!pool.Settings.Additive)
        {
            // Particles batched by an earlier additive pool are drawn before blending changes, and
            // this pool's own before it changes back below.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var n = -cam.Transform.Forward;
        uint tex = _textures.SoftDot.Id;
        foreach (ref readonly var p in pool.Live)
        {
            // SizeOf gives the full width, while the corners are measured from the centre.
            float s = pool.SizeOf(p) * 0.5f;
            var col = pool.ColorOf(p, time);
            var r = right * s;
            var u = up * s;
            Quad(tex, p.Position - r + u, p.Position + r + u, p.Position + r - u, p.Position - r - u, n, col, Uv00, Uv10, Uv11, Uv01);
        }
        if (!pool.Settings.Additive)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Additive);
        }
    }

    /// <summary>
    /// The cast cuts off fractions, so 0.5 becomes 127; clamping first keeps values outside 0..1
    /// from overflowing the byte.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0, 1) * 255), (byte)(Math.Clamp(c.Y, 0, 1) * 255), (byte)(Math.Clamp(c.Z, 0, 1) * 255), (byte)(Math.Clamp(c.W, 0, 1) * 255));

    /// <summary>
    /// Needs the graphics context, so it must run before the window is closed. The texture cache
    /// was passed in and is not released here.
    /// </summary>
    public void Dispose()
    {
        if (_hasCloth) Raylib.UnloadRenderTexture(_cloth);
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_card.Shader);
        Raylib.UnloadShader(_clothPaint.Shader);
    }
}
