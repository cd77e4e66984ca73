using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.UI;

/// <summary>
/// The root of a UI tree. It lays out a reference-sized design (1280 x 720 unless told otherwise) over the window.
/// By default the canvas expands: the scale is the smaller of the width and height ratios, so the canvas is never
/// narrower nor lower than the reference and a window of another shape only adds room (a tall window, height; a
/// wide one, width). With <see cref="Expand"/> off the scale is the geometric blend of the two ratios, weighted by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height). Under a canvas, world units are window
/// pixels with the origin at the bottom left, so a UI element's world position is where it shows on the screen.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public bool Expand { get; set; } = true;

    /// <summary>Canvases draw in increasing order; the higher one is on top and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>When set, the canvas lays out for this window size instead of the one the input reports.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    public Vector2 ScreenSize
    {
        get
        {
            if (ScreenSizeOverride is { } s) return s;
            var input = GameObject.World?.Services.Input;
            return input == null ? ReferenceResolution : new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    public float ScaleFactor => Expand ? ComputeExpandScale(ScreenSize, ReferenceResolution) : ComputeScale(ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    public static float ComputeExpandScale(Vector2 screen, Vector2 reference)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    /// <summary>The canvas's own size in reference units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            float s = ScaleFactor;
            return s <= 0 ? ReferenceResolution : ScreenSize / s;
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        if (GameObject.World != null && GameObject.World.FindFirst<UIEventSystem>() == null)
            new GameObject("EventSystem", GameObject.World).AddComponent<UIEventSystem>();
        ApplyScreen();
    }

    /// <summary>Places and scales the canvas object so that its rectangle covers the window.</summary>
    internal void ApplyScreen()
    {
        if (Transform.Parent != null && Transform.Parent.GameObject.GetComponent<RectTransform>() != null) return;
        var screen = ScreenSize;
        float s = ScaleFactor;
        var rt = GameObject.GetComponent<RectTransform>();
        var pivot = rt?.Pivot ?? new Vector2(0.5f);
        var pos = new Vector3(screen.X * pivot.X, screen.Y * pivot.Y, 0);
        if (Transform.LocalPosition != pos) Transform.LocalPosition = pos;
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Updates every rectangle of the tree (the event system and the renderer call it each frame).</summary>
    public void Refresh()
    {
        ApplyScreen();
        RectTransform.SyncTree();
    }

    /// <summary>The canvases of a world in drawing order (sort order, then the order of their top-level objects).</summary>
    public static List<Canvas> InDrawOrder(World world)
    {
        var list = new List<Canvas>();
        foreach (var root in world.Roots) Collect(root, list);
        // a stable sort keeps the order of the top-level objects among equal sort orders
        return list.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();

        static void Collect(GameObject go, List<Canvas> list)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            var c = go.GetComponent<Canvas>();
            if (c != null && c.Enabled && (go.Transform.Parent == null || go.Transform.Parent.GameObject.GetComponent<RectTransform>() == null))
            {
                list.Add(c);
                return;
            }
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list);
        }
    }
}
