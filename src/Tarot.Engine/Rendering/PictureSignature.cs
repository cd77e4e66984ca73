/*
 * Walks the world's object tree depth first and folds the values that affect drawing into one
 * 64-bit number. `Of` first mixes in the live particle pools, then hands a single `Hasher` by
 * reference through `Visit`, which calls `AddGraphic` and `AddMesh` for state that several
 * component kinds share. Values are mixed in sequence, so the order of calls and of siblings is
 * part of the result. A property that starts to affect drawing has to be added here too, or a host
 * that skips equal frames keeps showing the old picture.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;

namespace Tarot.Engine.Rendering;

/// <summary>
/// A hash of everything the renderers draw from: each active object's transform, and the drawn state of its
/// graphics, texts, faders, masks, canvases, cameras, lights and mesh renderers. Two frames with the same signature
/// (and a window of the same size) draw the same picture, so a host may skip drawing the second one. Live particles
/// change the picture every frame, as their colours follow the clock: with any alive the signature is never the same.
/// </summary>
public static class PictureSignature
{
    public static ulong Of(World world)
    {
        var h = new Hasher();
        // Pools are read from the system because a pool outlives its emitter, so the walk over
        // objects would miss orphaned particles. The system is null until a first `ParticleSystem`
        // has awoken.
        var particles = world.GetSystem<ParticleWorld>();
        if (particles != null)
            foreach (var pool in particles.Pools)
                if (pool.Count > 0)
                {
                    h.Add(world.Time.FrameCount);
                    h.Add(pool.Count);
                }
        foreach (var root in world.Roots) Visit(root, ref h);
        return h.Value;
    }

    private static void Visit(GameObject go, ref Hasher h)
    {
        // The flag goes in before the early return, so switching an object on or off changes the
        // signature, while changes inside an inactive subtree do not.
        h.Add(go.ActiveSelf);
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        // Local values are enough: a moved parent alters the result through its own transform,
        // even though its children's local values stay the same.
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        foreach (var c in go.Components)
        {
            h.Add(c.Enabled);
            if (!c.Enabled) continue;
            // The first matching case wins, so `Image` and `Label` must stand before their base
            // `Graphic`. A component without a case adds only its enabled flag.
            switch (c)
            {
                case RectTransform r:
                    h.Add(r.AnchorMin); h.Add(r.AnchorMax); h.Add(r.Pivot); h.Add(r.SizeDelta); h.Add(r.AnchoredPosition);
                    break;
                case Image i:
                    AddGraphic(i, ref h);
                    h.Add(i.SpriteName); h.Add(i.OverrideSpriteName); h.Add((int)i.Type); h.Add(i.Border); h.Add(i.BorderScale);
                    // A missing bottom colour is mixed as four times -1, which keeps it apart from
                    // ordinary colours.
                    h.Add(i.CornerRadius); h.Add(i.OutlineWidth); h.Add(i.OutlineColor); h.Add(i.BottomColor ?? new Vector4(-1));
                    h.Add(i.ShadowSize); h.Add(i.ShadowColor); h.Add(i.ShadowOffset); h.Add(i.PreserveAspect);
                    h.Add(new Vector4(i.UvRect.X, i.UvRect.Y, i.UvRect.Width, i.UvRect.Height));
                    break;
                case Label l:
                    AddGraphic(l, ref h);
                    h.Add(l.Text); h.Add(l.Font); h.Add((int)l.Style); h.Add(l.FontSize); h.Add((int)l.Alignment);
                    h.Add((int)l.VerticalAlignment); h.Add(l.WordWrap); h.Add(l.LineSpacing); h.Add(l.RichText);
                    h.Add(l.ShadowColor); h.Add(l.ShadowOffset); h.Add(l.ClipToRect); h.Add(l.ContentOffset);
                    break;
                case Graphic g:
                    AddGraphic(g, ref h);
                    break;
                case GroupFader f:
                    h.Add(f.Alpha);
                    break;
                case InputField field:
                    h.Add(field.CaretVisible); h.Add(field.CaretPosition);
                    break;
                case Canvas canvas:
                    h.Add(canvas.SortOrder); h.Add(canvas.ReferenceResolution); h.Add(canvas.MatchWidthOrHeight);
                    break;
                case Camera cam:
                    h.Add(cam.FieldOfView); h.Add(cam.MinAspect); h.Add(cam.Near); h.Add(cam.Far); h.Add(cam.Depth); h.Add(cam.ClearColor); h.Add(cam.ClearBackground);
                    h.Add(new Vector4(cam.Rect.X, cam.Rect.Y, cam.Rect.Width, cam.Rect.Height));
                    break;
                case SpotLight s:
                    h.Add(s.Color); h.Add(s.Intensity); h.Add(s.SpotAngle); h.Add(s.Softness); h.Add(s.Range); h.Add(s.ShadowStrength);
                    break;
                case AmbientLight a:
                    h.Add(a.Color); h.Add(a.Intensity);
                    break;
                case MeshRenderer m:
                    AddMesh(m, ref h);
                    break;
            }
        }
        foreach (var child in t.Children) Visit(child.GameObject, ref h);
    }

    private static void AddGraphic(Graphic g, ref Hasher h)
    {
        h.Add(g.Color);
        h.Add(g.Tint);
    }

    private static void AddMesh(MeshRenderer m, ref Hasher h)
    {
        h.Add(m.Visible); h.Add(m.CastShadows); h.Add(m.Lit); h.Add(m.Tint);
        // A renderer kind without a case here contributes just the four shared values above.
        switch (m)
        {
            case CardRenderer c:
                h.Add(c.Size); h.Add(c.Thickness); h.Add(c.FaceSprite); h.Add(c.BackSprite); h.Add(c.EdgeColor); h.Add(c.CornerRadius); h.Add(c.Highlight);
                break;
            case QuadRenderer q:
                h.Add(q.Size); h.Add(q.Color); h.Add(q.SpriteName); h.Add(q.Additive); h.Add(q.CornerRadius); h.Add(q.OutlineWidth); h.Add(q.OutlineColor); h.Add(q.Billboard);
                break;
            case TableRenderer t:
                h.Add(t.Size); h.Add(t.ClothColor); h.Add(t.PatternColor); h.Add(t.RimColor); h.Add(t.RimWidth); h.Add(t.Thickness); h.Add(t.ClothSprite); h.Add(t.Embroidery);
                break;
            case BoxRenderer b:
                h.Add(b.Size); h.Add(b.Color); h.Add(b.SpriteName);
                break;
        }
    }

    /// <summary>
    /// A mutable struct: pass it by `ref`, since additions made to a copy are lost.
    /// </summary>
    private struct Hasher
    {
        private ulong _h;

        /// <summary>
        /// Create it with `new`; a `default` one starts at 0, where adding 0 changes nothing.
        /// </summary>
        public Hasher() => _h = 14695981039346656037UL;

        public readonly ulong Value => _h;

        public void Add(ulong v)
        {
            _h ^= v;
            _h *= 1099511628211UL;
            // Multiplication carries only towards higher bits, so this shift brings their
            // influence back down.
            _h ^= _h >> 29;
        }

        public void Add(long v) => Add((ulong)v);
        /// <summary>
        /// Going through `uint` prevents sign extension: -1 is mixed as 4294967295.
        /// </summary>
        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(bool v) => Add(v ? 1UL : 2UL);
        /// <summary>
        /// Compares exact bits, so the slightest change counts, and 0 and -0 differ.
        /// </summary>
        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

        public void Add(string? s)
        {
            if (s == null) { Add(3UL); return; }
            // .NET seeds string hashes per process, so signatures can be compared only within one
            // run and must not be stored.
            Add((ulong)(uint)string.GetHashCode(s, StringComparison.Ordinal));
            Add(s.Length);
        }
    }
}
