using Tarot.Engine.Core;
using Tarot.Engine.Tweening;

namespace Tarot.Game.Reading;

/// <summary>
/// A card of the flat reading (template "card2d"): children "shadow", "face" and "back", drawn in that order, so
/// the back covers the face until the card is turned. It keeps what the card shows once it lies on its position.
/// </summary>
public sealed class Card2DController : Component
{
    public int cardNum = -1;
    public int mySpot = -1;
    /// <summary>The name of the position the card lies on.</summary>
    public string cTitle = "";
    /// <summary>The interpretation shown for the card.</summary>
    public string cText = "";
    public string cardName = "";
    public bool isInversed;
    public bool isFlipped;

    /// <summary>The running move of the card (to the pointer, back to the deck, onto its marker, into focus).</summary>
    internal TweenHandle? moveTween;

    /// <summary>The running scale tween of the card (lifting, setting down, enlarging).</summary>
    internal TweenHandle? scaleTween;

    public GameObject? Face => GameObject.Find("face");
    public GameObject? Back => GameObject.Find("back");
    public GameObject? Shadow => GameObject.Find("shadow");

    /// <summary>True once the face is drawn above the back.</summary>
    public bool FaceShown
    {
        get
        {
            var f = Face;
            var b = Back;
            return f != null && b != null && f.Transform.SiblingIndex > b.Transform.SiblingIndex;
        }
    }

    internal void Move(TweenHandle t)
    {
        moveTween?.Kill();
        moveTween = t;
    }

    internal void Scale(TweenHandle t)
    {
        scaleTween?.Kill();
        scaleTween = t;
    }
}
