using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.Wish;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The wish game's scene: a lit table with three decks, the card picker's ring with its trigger behind it, the
/// camera and the look point, and the labels over it (instruction, throw counter, verdict, close button).
/// </summary>
public static class WishScreen
{
    /// <summary>Size of one model unit on the table: a deck card of 5.8 units is 0.35 wide.</summary>
    public const float CardScale = 0.06f;

    /// <summary>Card models of the ring, before the picker's own scale (the ring's cards are 5 units wide).</summary>
    public const float RingCardScale = 0.01333f;

    /// <summary>Radius of the ring in the picker's own units; the grown picker is 3 times larger.</summary>
    public const float RingRadius = 0.25f;

    /// <summary>
    /// Tint of the decks under the spot light (the light at its full 5.39 times 0.34, plus the ambient, gives a deck
    /// top about 1.65 times its picture's red). The middle deck also sits where the light's sheen is mirrored into
    /// the camera, and the sheen is added untinted, so a pale back there turned white; at 0.42 a pale back in the
    /// middle keeps its pattern while the dark and the coloured backs beside it stay bright.
    /// </summary>
    public const float DeckTint = 0.42f;

    public static readonly Vector3 PickerCentre = new(0, 0.45f, 0.35f);
    public static readonly Vector3 LookPoint = new(0, 0, 1.3f);
    public static readonly float[] DeckX = [-0.52f, 0f, 0.52f];
    public const float DeckZ = 1.05f;
    public const float DeckY = 0.06f;

    /// <summary>World angles (about the up axis, 0 towards the camera) of the two parts of the notifier.</summary>
    public static readonly float[] NotifierAngles = [115f, -119f];

    public static void Build(World world)
    {
        RegisterTemplates(world);

        var camGo = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.ClearColor = new Vector4(0.04f, 0.025f, 0.045f, 1f);
        camGo.Transform.Position = new Vector3(0, 2, 3.09f);

        var look = new GameObject("lookpoint", world) { Tag = WishCameraController.LookpointTag };
        look.Transform.Position = LookPoint;

        var lightGo = new GameObject("Spot Light", world);
        lightGo.Transform.Position = new Vector3(0, 3.2f, 1.7f);
        var spot = lightGo.AddComponent<SpotLight>();
        spot.SpotAngle = 80f;
        spot.Softness = 0.7f;
        spot.ShadowStrength = 0.7f;
        spot.Intensity = 0;
        spot.Aim(new Vector3(0, 0, 1.0f));
        new GameObject("Ambient", world).AddComponent<AmbientLight>().Color = new Vector3(0.2f, 0.15f, 0.2f);

        var table = new GameObject("Table", world);
        var tr = table.AddComponent<TableRenderer>();
        tr.Size = new Vector2(6.5f, 5.2f);
        tr.ClothColor = new Vector4(0.16f, 0.06f, 0.2f, 1f);
        table.Transform.Position = new Vector3(0, 0, 0.6f);
        var top = table.AddComponent<BoxCollider>();
        top.Size = new Vector3(6.5f, 0.4f, 5.2f);
        top.Center = new Vector3(0, -0.2f, 0);

        // the controller first, so that the parts created after it find it by its tag
        var bossGo = new GameObject("WishLevel", world) { Tag = WishLevelController.BossTag };

        for (int i = 0; i < 3; i++) BuildDeck(world, i);
        var picker = BuildPicker(world);
        var ui = BuildUi(world);

        var camCtl = camGo.AddComponent<WishCameraController>();
        camCtl.spotLight = spot;
        camCtl.IntensityScale = 0.34f;

        var boss = new WishLevelController
        {
            picker = picker,
            winLabelObj = ui.Win,
            winLabel = ui.WinLabel,
            tutorLabel = ui.Tutor,
            wcnController = ui.Counter,
        };
        bossGo.AddComponent(boss);
        picker.AddComponent<WishPickerController>();
        BuildNotifier(world);

        ui.Close.Clicked += boss.CloseButtonClicked;
        ui.Close.GameObject.AddComponent<EscapeHandler>().OnEscape = boss.CloseButtonClicked;
    }

    private static GameObject BuildDeck(World world, int slot)
    {
        var deck = new GameObject("deck_" + (slot + 1), world);
        deck.Transform.Position = new Vector3(DeckX[slot], DeckY, DeckZ);
        deck.Transform.LocalScale = new Vector3(CardScale);
        var model = deck.CreateChild("MODEL");
        var back = model.CreateChild("back");
        back.Transform.LocalScale = new Vector3(5.8f, 0.02f, 5.8f * 720f / 420f);
        var r = back.AddComponent<CardRenderer>();
        r.Size = Vector2.One;
        r.Thickness = 1f;
        back.AddComponent<BurntEdge>().BaseTint = new Vector4(DeckTint, DeckTint, DeckTint, 1f);
        var stack = back.CreateChild("stack");
        stack.Transform.LocalPosition = new Vector3(0, -16f, 0);
        var sr = stack.AddComponent<BoxRenderer>();
        sr.Size = new Vector3(0.985f, 30f, 0.985f);
        sr.Color = new Vector4(0.9f * DeckTint, 0.85f * DeckTint, 0.74f * DeckTint, 1f);
        var flame = back.CreateChild("flame");
        flame.Transform.LocalPosition = new Vector3(0, 2f, 0.5f);
        var ps = flame.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Flames);
        ps.PlayOnStart = false;
        ps.ShapeRadius = 0.16f;
        ps.EmissionRate = 90;
        ps.MaxParticles = 240;

        var box = deck.AddComponent<BoxCollider>();
        box.Size = new Vector3(5.8f, 0.7f, 5.8f * 720f / 420f);
        box.Center = new Vector3(0, -0.3f, 0);
        var rb = deck.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 6f;
        rb.Drag = 2f;
        rb.AngularDrag = 2f;
        deck.AddComponent<DeckVanishAnimator>();
        deck.AddComponent<WAnimController>();
        return deck;
    }

    private static GameObject BuildPicker(World world)
    {
        var picker = new GameObject("picker", world) { Tag = WishPickerController.PickerTag };
        picker.Transform.Position = PickerCentre;
        picker.Transform.LocalScale = new Vector3(0.153561f, 0.0102374f, 0.153561f);
        var capsule = picker.AddComponent<CapsuleCollider>();
        capsule.Radius = RingRadius * 1.15f;
        capsule.Height = 6f;
        capsule.IsTrigger = true;
        float len = 5f * 720f / 420f;
        for (int k = 0; k < WishPickerController.RingSize; k++)
        {
            var card = picker.CreateChild(WishPickerController.CardName(k));
            float phi = -k * 360f / WishPickerController.RingSize;
            float rad = phi * MathF.PI / 180f;
            card.Transform.LocalPosition = new Vector3(RingRadius * MathF.Sin(rad), 0, RingRadius * MathF.Cos(rad));
            card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad);
            // the picker is 15 times flatter than wide: the card model makes up for it so that it stands undistorted
            card.Transform.LocalScale = new Vector3(RingCardScale, RingCardScale * 15f, RingCardScale);
            var model = card.CreateChild("MODEL");
            model.Transform.LocalRotation = EulerMath.FromEuler(90, 0, 0);
            model.AddComponent<CardShakeAnimator>();
            var back = model.CreateChild("back");
            back.Transform.LocalPosition = new Vector3(0, -0.012f, 0);
            var br = back.AddComponent<CardRenderer>();
            br.Size = Vector2.One; br.Thickness = 1f;
            var face = model.CreateChild("face");
            face.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
            var fr = face.AddComponent<CardRenderer>();
            fr.Size = Vector2.One; fr.Thickness = 1f;
            fr.BackSprite = null;
            var box = card.AddComponent<BoxCollider>();
            box.Size = new Vector3(5f, len, 0.3f);
            var charge = card.CreateChild("crdCharging");
            var ps = charge.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparkles);
            ps.PlayOnStart = false;
            ps.ShapeRadius = 0.12f;
            card.AddComponent<WShakeEndController>();
        }
        return picker;
    }

    private static void BuildNotifier(World world)
    {
        var go = new GameObject("pickerNotifier", world);
        go.Transform.Position = PickerCentre;
        float worldRadius = RingRadius * 3f;
        foreach (var a in NotifierAngles)
        {
            float rad = a * MathF.PI / 180f;
            var part = go.CreateChild(a > 0 ? "right" : "left");
            part.Transform.Position = PickerCentre + worldRadius * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
            part.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad);
            var box = part.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.004f, 0.5f, 0.12f);
            part.AddComponent<NotifierPart>();
        }
        go.AddComponent<WPickerNotifier>();
    }

    private static void RegisterTemplates(World world)
    {
        var templates = world.Services.Templates;
        templates.Register(WishLevelController.ThrowTemplate, w =>
        {
            var card = new GameObject("throwC", w);
            card.Transform.LocalScale = new Vector3(CardScale);
            var model = card.CreateChild("MODEL");
            var face = model.CreateChild("face");
            face.Transform.LocalScale = new Vector3(5.8f, 0.02f, 5.8f * 720f / 420f);
            var r = face.AddComponent<CardRenderer>();
            r.Size = Vector2.One;
            r.Thickness = 6f;
            r.BackSprite = "ui_background";
            var box = card.AddComponent<BoxCollider>();
            box.Size = new Vector3(5.8f, 0.12f, 5.8f * 720f / 420f);
            var rb = card.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 17f;
            rb.Friction = 0.7f;
            rb.AngularDrag = 0.6f;
            return card;
        });
        templates.Register(WishLevelController.WinEffectTemplate, w =>
        {
            var fx = new GameObject("winEffect", w);
            var glow = fx.CreateChild("glow");
            var q = glow.AddComponent<QuadRenderer>();
            q.Size = new Vector2(9f, 13f);
            q.Additive = true;
            q.CastShadows = false;
            q.Lit = false;
            q.Color = new Vector4(1f, 0.7f, 0.3f, 0.45f);
            glow.Transform.LocalRotation = EulerMath.FromEuler(-90, 0, 0);
            var sparks = fx.CreateChild("sparks").AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparkles);
            sparks.ShapeRadius = 0.3f;
            sparks.EmissionRate = 60;
            sparks.Burst = 60;
            return fx;
        });
    }

    private sealed record Ui(GameObject Win, RichLabel WinLabel, RichLabel Tutor, WCNumController Counter, Button Close);

    private static Ui BuildUi(World world)
    {
        var canvas = UiKit.Canvas(world);

        var tutorGo = UiKit.Rect(canvas, "tutor", UiKit.Top, new Vector2(0, -22), new Vector2(900, 96), UiKit.Top);
        var tutor = UiKit.Text<RichLabel>(tutorGo, "Загадайте желание и одну карту колоды.", 24, UiKit.PaleGold, UiKit.TextFont,
            FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Top);

        var counterGo = UiKit.Rect(canvas, "counter", UiKit.TopRight, new Vector2(-40, -120), new Vector2(160, 90), UiKit.TopRight);
        var shadowGo = UiKit.Rect(counterGo, "shadow", UiKit.Centre, new Vector2(3, -3), new Vector2(160, 90));
        UiKit.Label(shadowGo, "0", 64, new Vector4(0, 0, 0, 0.6f), UiKit.TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);
        shadowGo.Transform.SetAsFirstSibling();
        UiKit.Label(counterGo, "0", 64, UiKit.Ivory, UiKit.TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);
        counterGo.AddComponent<GroupFader>();
        counterGo.AddComponent<BounceAnimator>();
        var counter = counterGo.AddComponent<WCNumController>();

        var winGo = UiKit.Rect(canvas, "win", UiKit.Bottom, new Vector2(0, 40), new Vector2(860, 110), UiKit.Bottom);
        UiKit.Panel(winGo, 18, raycast: false);
        var winLabel = UiKit.ChildText<RichLabel>(winGo, "Text", "", 30, UiKit.PaleGold, UiKit.TitleFont, FontStyle.Bold, inset: 24);

        var close = UiKit.Button(canvas, "close", UiKit.TopLeft, new Vector2(24, -24), new Vector2(56, 56), "ui_icon_close", null, () => { });
        close.GameObject.GetComponent<RectTransform>()!.Pivot = UiKit.TopLeft;
        return new Ui(winGo, winLabel, tutor, counter, close);
    }
}
