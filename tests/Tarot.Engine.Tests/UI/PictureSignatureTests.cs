/*
 * Reads PictureSignature.Of(world) before and after a step and compares the two numbers. The
 * theory builds one scene with interface and 3D objects, proves that its signature holds still,
 * then alters one value by name and expects another number. The fact covers motion that goes on
 * without further calls, a tween and a particle system, where the signature must differ between
 * neighbouring frames and settle once the motion has ended. A frame is run between a change and
 * the second reading.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

/// <summary>The picture's signature: the same while nothing changes, different after any change the renderers draw.</summary>
[Collection("engine")]
public sealed class PictureSignatureTests
{
    public static TheoryData<string> Changes => new()
    {
        "text", "colour", "sprite", "fader", "hidden", "moved", "resized", "card face", "camera", "light", "typed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_screen_keeps_its_signature_and_any_drawn_change_alters_it(string change)
    {
        using var fx = new UiFixture();
        var panel = fx.Box(fx.CanvasObject, "panel", 0, 0, 400, 300);
        var label = fx.Rect(panel.GameObject, "caption", 0, 100, 300, 40).GameObject.AddComponent<Label>();
        label.Text = "Добро пожаловать";
        var fader = panel.GameObject.AddComponent<GroupFader>();
        var field = fx.Rect(panel.GameObject, "name", 0, -100, 300, 40).GameObject.AddComponent<InputField>();
        field.TextLabel = fx.Rect(field.GameObject, "text", 0, 0, 300, 40).GameObject.AddComponent<Label>();
        // Nothing is attached to this object and the card is not its child, so the "moved" case
        // shows that a bare transform counts too, even for a shift of 0.001.
        var table = new GameObject("table", fx.World);
        var card = new GameObject("card", fx.World).AddComponent<CardRenderer>();
        card.FaceSprite = "a";
        var cam = new GameObject("cam", fx.World).AddComponent<Camera>();
        var light = new GameObject("light", fx.World).AddComponent<SpotLight>();
        // The new components get a few frames to settle before the reference value is taken; the
        // five frames after it prove that the scene is still, without which the final inequality
        // would mean nothing.
        fx.Host.RunFrames(3);
        ulong still = PictureSignature.Of(fx.World);
        fx.Host.RunFrames(5);
        Assert.Equal(still, PictureSignature.Of(fx.World));

        // A name in Changes without a case here would alter nothing, and the closing NotEqual
        // would fail, so the list and the switch must be extended together.
        switch (change)
        {
            case "text": label.Text = "Добро пожаловать!"; break;
            case "colour": panel.Color = new Vector4(1, 1, 1, 0.99f); break;
            case "sprite": panel.SpriteName = "x"; break;
            case "fader": fader.Alpha = 0.5f; break;
            case "hidden": label.GameObject.SetActive(false); break;
            case "moved": table.Transform.LocalPosition = new Vector3(0, 0.001f, 0); break;
            case "resized": panel.RectTransform.SizeDelta = new Vector2(401, 300); break;
            case "card face": card.FaceSprite = "b"; break;
            case "camera": cam.FieldOfView = 50; break;
            case "light": light.Intensity = 1f; break;
            case "typed": field.Text = "Анна"; break;
        }
        fx.Host.RunFrames(1);
        Assert.NotEqual(still, PictureSignature.Of(fx.World));
    }

    [Fact]
    public void Tweens_and_live_particles_change_it_every_frame_until_they_are_done()
    {
        using var fx = new UiFixture();
        var box = fx.Box(fx.CanvasObject, "box", 0, 0, 100, 100).GameObject;
        Tween.MoveLocal(box, new Vector3(50, 0, 0), 0.5f);
        fx.Host.RunFrames(1);
        ulong before = PictureSignature.Of(fx.World);
        fx.Host.RunFrames(1);
        Assert.NotEqual(before, PictureSignature.Of(fx.World));
        // With the two frames already run, 0.6 s outlasts the 0.5 s tween, so two readings a frame
        // apart must now agree.
        fx.Host.RunSeconds(0.6f);
        before = PictureSignature.Of(fx.World);
        fx.Host.RunFrames(1);
        Assert.Equal(before, PictureSignature.Of(fx.World));

        var candle = new GameObject("candle", fx.World);
        var ps = candle.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Flames);
        fx.Host.RunSeconds(0.3f);
        before = PictureSignature.Of(fx.World);
        fx.Host.RunFrames(1);
        Assert.NotEqual(before, PictureSignature.Of(fx.World));
        // Stopping ends emission but leaves live flames moving, so the signature can settle only
        // after they have died.
        ps.Stop();
        fx.Host.RunSeconds(2f); // longer than any flame lives
        before = PictureSignature.Of(fx.World);
        fx.Host.RunFrames(1);
        Assert.Equal(before, PictureSignature.Of(fx.World));
    }
}
