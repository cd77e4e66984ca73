using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Tweening;

namespace Tarot.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (-Z). <see cref="Rect"/> is the part of the
/// window it draws into, in fractions of the window with the origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 200f;
    public RectF Rect { get; set; } = new(0, 0, 1, 1);
    public int Depth { get; set; }
    public Vector4 ClearColor { get; set; } = new(0.05f, 0.04f, 0.06f, 1f);
    public bool ClearBackground { get; set; } = true;

    /// <summary>The camera on the object tagged "MainCamera".</summary>
    public static Camera? Main => World.Current?.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public Matrix4x4 View
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>
    /// The narrowest picture (width over height) the camera keeps whole: in a narrower viewport (a tall window) the
    /// vertical field widens so that the horizontal view stays what it is at this aspect. 0: the vertical field is
    /// always <see cref="FieldOfView"/>.
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>The vertical field of view in radians for a viewport of that aspect.</summary>
    public float VerticalFieldOfView(float aspect)
    {
        float fov = FieldOfView * MathF.PI / 180f;
        if (MinAspect <= 0 || aspect <= 0 || aspect >= MinAspect) return fov;
        float wider = 2f * MathF.Atan(MathF.Tan(fov / 2f) * MinAspect / aspect);
        return MathF.Min(wider, 170f * MathF.PI / 180f);
    }

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(VerticalFieldOfView(aspect), aspect, Near, Far);

    /// <summary>A ray from the camera through a window point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float px = Rect.X * screenWidth, py = Rect.Y * screenHeight;
        float pw = Math.Max(1f, Rect.Width * screenWidth), ph = Math.Max(1f, Rect.Height * screenHeight);
        float nx = (screen.X - px) / pw * 2f - 1f;
        float ny = (screen.Y - py) / ph * 2f - 1f;
        float tan = MathF.Tan(VerticalFieldOfView(pw / ph) / 2f);
        var dirCam = new Vector3(nx * tan * (pw / ph), ny * tan, -1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirCam, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Where a world point appears in the window (pixels, origin bottom left; z is the distance ahead).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        float pw = Math.Max(1f, Rect.Width * screenWidth), ph = Math.Max(1f, Rect.Height * screenHeight);
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection(pw / ph));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(Rect.X * screenWidth + (nx + 1f) * 0.5f * pw, Rect.Y * screenHeight + (ny + 1f) * 0.5f * ph, clip.W);
    }
}
