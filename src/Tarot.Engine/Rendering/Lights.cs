using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Rendering;

/// <summary>
/// A cone of light from its object's position along its forward axis (-Z): colour, intensity, the full cone angle
/// in degrees, how soft the cone's edge is, and the distance over which it fades.
/// </summary>
public sealed class SpotLight : Component
{
    public Vector3 Color { get; set; } = new(1f, 0.86f, 0.66f);
    public float Intensity { get; set; } = 1.4f;
    public float SpotAngle { get; set; } = 60f;

    /// <summary>Share of the cone's half angle over which the light fades out at its edge.</summary>
    public float Softness { get; set; } = 0.35f;

    public float Range { get; set; } = 30f;

    /// <summary>Darkness of the shadows the light casts (0 none, 1 black).</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    public Vector3 Position => Transform.Position;
    public Vector3 Direction => Transform.Forward;

    /// <summary>Points the light at a world point.</summary>
    public void Aim(Vector3 target) => Transform.LookAt(target);

    /// <summary>The brightest spot light of the world, or null.</summary>
    public static SpotLight? Main(World world) => world.FindAll<SpotLight>().OrderByDescending(l => l.Intensity).FirstOrDefault();
}

/// <summary>Light that reaches everything evenly. The first one in the world is used.</summary>
public sealed class AmbientLight : Component
{
    public Vector3 Color { get; set; } = new(0.32f, 0.26f, 0.3f);
    public float Intensity { get; set; } = 1f;

    public static Vector3 Of(World world)
    {
        var a = world.FindFirst<AmbientLight>();
        return a == null ? new Vector3(0.22f, 0.18f, 0.2f) : a.Color * a.Intensity;
    }
}
