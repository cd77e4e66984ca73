using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;

namespace Tarot.Game.Wish;

/// <summary>
/// The small tween-driven animation controllers of the wish screen: a trigger or a bool parameter starts a
/// movement, and the end of the movement calls the named method of the relay beside it, as an animation event would.
/// </summary>
public abstract class WishAnimator : Component
{
    /// <summary>Fires a trigger parameter; unknown names are ignored.</summary>
    public virtual void SetTrigger(string name) { }

    /// <summary>Sets a bool parameter; unknown names are ignored.</summary>
    public virtual void SetBool(string name, bool value) { }
}

/// <summary>
/// A deck's disappearance: on "disTrigger" the deck lifts a little, turns towards the table and shrinks away; at the
/// end it calls <see cref="WAnimController.AnimComplete"/> on its own object.
/// </summary>
public sealed class DeckVanishAnimator : WishAnimator
{
    public const string Trigger = "disTrigger";
    public const float Length = 1.2f;
    public bool Played { get; private set; }

    public override void SetTrigger(string name)
    {
        if (name != Trigger || Played) return;
        Played = true;
        var relay = GetComponent<WAnimController>();
        Tween.MoveBy(GameObject, new Vector3(0, 0.25f, 0), Length * 0.5f).SetEase(Ease.OutSine);
        var start = Transform.LocalScale;
        Tween.Scale(GameObject, start * 0.02f, Length * 0.5f).SetDelay(Length * 0.5f).SetEase(Ease.InQuad)
            .OnComplete(() => relay?.AnimComplete());
    }
}

/// <summary>
/// A fan card's shake: while "shakeFlag" is set the card's "MODEL" trembles with a growing amplitude; when it has
/// shaken for <see cref="Length"/> seconds without the flag being cleared, it calls
/// <see cref="WShakeEndController.ShakeEnd"/> on the card. Clearing the flag puts the model back at rest.
/// </summary>
public sealed class CardShakeAnimator : WishAnimator
{
    public const string Flag = "shakeFlag";

    /// <summary>How long a card must be held before it is taken.</summary>
    public const float Length = 2.2f;

    public bool Shaking { get; private set; }
    private float _t;
    private Vector3 _restPos;
    private Quaternion _restRot;
    private bool _ended;

    public override void SetBool(string name, bool value)
    {
        if (name != Flag || value == Shaking) return;
        Shaking = value;
        if (value)
        {
            _t = 0;
            _ended = false;
            _restPos = Transform.LocalPosition;
            _restRot = Transform.LocalRotation;
        }
        else
        {
            Transform.LocalPosition = _restPos;
            Transform.LocalRotation = _restRot;
        }
    }

    protected override void Update()
    {
        if (!Shaking || _ended) return;
        _t += World.Time.DeltaTime;
        float k = Math.Clamp(_t / Length, 0f, 1f);
        float a = (0.5f + 3.5f * k) * MathF.Sin(_t * 55f);
        Transform.LocalRotation = _restRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f);
        Transform.LocalPosition = _restPos + new Vector3(0, 0, 0.15f * k);
        if (_t < Length) return;
        _ended = true;
        Transform.LocalPosition = _restPos;
        Transform.LocalRotation = _restRot;
        Shaking = false;
        var relay = GameObject.Transform.Parent?.GameObject.GetComponent<WShakeEndController>();
        relay?.ShakeEnd();
    }
}

/// <summary>The counter's bounce: "bounce_1" makes the number jump up in size and settle back.</summary>
public sealed class BounceAnimator : WishAnimator
{
    public const string Trigger = "bounce_1";
    public int Bounces { get; private set; }

    public override void SetTrigger(string name)
    {
        if (name != Trigger) return;
        Bounces++;
        Tween.Cancel(GameObject);
        Transform.LocalScale = new Vector3(1.45f, 1.45f, 1f);
        Tween.Scale(GameObject, Vector3.One, 0.45f).SetEase(Ease.OutBounce);
    }
}
