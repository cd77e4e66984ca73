using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Rendering;

/// <summary>Something the 3D renderer draws at its object's place. Sizes are in the object's local units.</summary>
public abstract class MeshRenderer : Component
{
    public bool Visible { get; set; } = true;

    /// <summary>Drops a soft shadow on the table under the spot light.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Lit by the spot and ambient lights; an unlit surface shows its colours as they are.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Multiplies the surface's colours (and its alpha).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Should the renderer draw it now.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled && Tint.W > 0.001f;
}

/// <summary>
/// A playing card as a thin box. It lies in its local XZ plane: width along X, height along Z (its top edge towards
/// -Z), thickness along Y. The face sprite is on the +Y side and the back sprite on the -Y side, so a card with no
/// rotation lies face up; turning it 180 degrees about Z lays it face down with both pictures reading the right way.
/// </summary>
public sealed class CardRenderer : MeshRenderer
{
    public Vector2 Size { get; set; } = new(0.7f, 1.2f);
    public float Thickness { get; set; } = 0.008f;
    public string? FaceSprite { get; set; }
    public string? BackSprite { get; set; }

    /// <summary>Colour of the card's edges.</summary>
    public Vector4 EdgeColor { get; set; } = new(0.93f, 0.89f, 0.8f, 1f);

    /// <summary>Rounded corners cut from both pictures, as a share of the card's width.</summary>
    public float CornerRadius { get; set; } = 0.06f;

    /// <summary>A warm rim light on the card (0 none, 1 full), for the one in focus or being dragged.</summary>
    public float Highlight { get; set; }

    /// <summary>
    /// The part of both pictures that the card shows, as (left, top, width, height) in shares of the picture; the
    /// whole picture by default. A card cut short (burnt from one edge) shows only what is left of it.
    /// </summary>
    public Vector4 PictureRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A flat rectangle in the local XZ plane facing +Y: place markers, glows, decals.</summary>
public sealed class QuadRenderer : MeshRenderer
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector4 Color { get; set; } = Vector4.One;
    public string? SpriteName { get; set; }

    /// <summary>Added to what lies beneath instead of covering it (glows).</summary>
    public bool Additive { get; set; }

    /// <summary>Rounded corners (in local units) when there is no sprite; 0 for sharp ones.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline drawn inside the edge when there is no sprite (0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Vector4 OutlineColor { get; set; } = new(0.85f, 0.68f, 0.35f, 1f);

    /// <summary>Turns the quad to face the camera (about its centre).</summary>
    public bool Billboard { get; set; }
}

/// <summary>
/// The reading table: a cloth-covered top in the local XZ plane at y = 0 with a wooden rim, and the floor shadow
/// under it. The cloth has a woven look and an embroidered gold border.
/// </summary>
public sealed class TableRenderer : MeshRenderer
{
    public Vector2 Size { get; set; } = new(12f, 8f);
    public Vector4 ClothColor { get; set; } = new(0.20f, 0.07f, 0.12f, 1f);
    public Vector4 PatternColor { get; set; } = new(0.72f, 0.55f, 0.26f, 1f);
    public Vector4 RimColor { get; set; } = new(0.24f, 0.13f, 0.07f, 1f);
    public float RimWidth { get; set; } = 0.35f;
    public float Thickness { get; set; } = 0.25f;

    /// <summary>A picture laid over the cloth, if any.</summary>
    public string? ClothSprite { get; set; }

    /// <summary>Shows the embroidered border and centre medallion.</summary>
    public bool Embroidery { get; set; } = true;

    public TableRenderer() => CastShadows = false;
}

/// <summary>A box centred on its object: decks, stands, simple props.</summary>
public sealed class BoxRenderer : MeshRenderer
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>A picture on every face, if any.</summary>
    public string? SpriteName { get; set; }
}
