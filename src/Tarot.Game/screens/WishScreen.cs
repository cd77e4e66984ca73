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
    /// The spot light's brightness on screen as a share of the scene's 5.39: at 0.17 a card lying in the middle of the
    /// table, lit from straight above, shows its picture at about its own brightness (light and ambient together),
    /// so faces stay readable instead of turning white.
    /// </summary>
    public const float LightScale = 0.17f;

    /// <summary>Tint of the deck backs: a little under their own brightness, so that the light's sheen on the middle one does not wash it out.</summary>
    public const float DeckTint = 0.85f;

    /// <summary>Size of the table top (x, z) and its centre.</summary>
    public static readonly Vector2 TableSize = new(6.5f, 5.2f);
    public static readonly Vector3 TableCentre = new(0, 0, 0.6f);

    /// <summary>
    /// Depth of the table's collider under its top: a card resting on the table or pressed into it by the heap above
    /// never reaches its underside, even when its motion is not swept.
    /// </summary>
    public const float TableDepth = 1.2f;

    /// <summary>Height of the invisible walls over the table's rim that keep a card from sliding off.</summary>
    public const float RimWallHeight = 0.5f;

    /// <summary>
    /// Thickness of a thrown card's collider in its own units (0.012 on the table). A heap of 78 cards of 0.12 trembled
    /// for many seconds, cards turning through each other and sinking into the cloth, and its sweeps cost tens of
    /// milliseconds a frame; at 0.2, with <see cref="PhysicsPasses"/> solver passes and less friction, the heap
    /// settles within a few seconds of the last throw and falls asleep. The card is drawn a little thinner, so that a
    /// card lying on another shows no gap.
    /// </summary>
    public const float ThrownThickness = 0.2f;

    /// <summary>Friction of a thrown card: it slides on a little after landing, so that the heap spreads.</summary>
    public const float ThrownFriction = 0.35f;

    /// <summary>Solver passes per physics step while the wish game is open (the rest of the application keeps its own).</summary>
    public const int PhysicsPasses = 6;

    /// <summary>
    /// Physics steps a frame at most while the wish game is open: two keep the motion in real time down to 30 frames
    /// a second, and a slow frame no longer makes the next one slower with a burst of steps of the whole heap.
    /// </summary>
    public const int PhysicsStepsPerFrame = 2;

    /// <summary>A thrown card's motion is swept against thin obstacles only while it is faster than this (units per second).</summary>
    public const float CardSweepSpeed = 0.25f;

    public static readonly Vector3 PickerCentre = new(0, 0.45f, 0.35f);
    public static readonly Vector3 LookPoint = new(0, 0, 1.3f);
    public static readonly float[] DeckX = [-0.52f, 0f, 0.52f];
    public const float DeckZ = 1.05f;
    public const float DeckY = 0.06f;

    /// <summary>World angles (about the up axis, 0 towards the camera) of the two parts of the notifier.</summary>
    public static readonly float[] NotifierAngles = [115f, -119f];

    /// <summary>The camera's vertical field of view in a window as wide as 16:9 or wider, in degrees.</summary>
    public const float CameraFieldOfView = 70f;

    public static void Build(World world)
    {
        RegisterTemplates(world);

        var camGo = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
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
        new GameObject("Ambient", world).AddComponent<AmbientLight>().Color = new Vector3(0.26f, 0.21f, 0.26f);

        var table = new GameObject("Table", world);
        var tr = table.AddComponent<TableRenderer>();
        tr.Size = TableSize;
        tr.ClothColor = new Vector4(0.16f, 0.06f, 0.2f, 1f);
        table.Transform.Position = TableCentre;
        var top = table.AddComponent<BoxCollider>();
        top.Size = new Vector3(TableSize.X, TableDepth, TableSize.Y);
        top.Center = new Vector3(0, -TableDepth / 2f, 0);
        BuildRimWalls(table);

        // the controller first, so that the parts created after it find it by its tag
        var bossGo = new GameObject("WishLevel", world) { Tag = WishLevelController.BossTag };

        for (int i = 0; i < 3; i++) BuildDeck(world, i);
        var picker = BuildPicker(world);
        var ui = BuildUi(world);

        var camCtl = camGo.AddComponent<WishCameraController>();
        camCtl.spotLight = spot;
        camCtl.IntensityScale = LightScale;

        var boss = new WishLevelController
        {
            picker = picker,
            winLabelObj = ui.Win,
            winLabel = ui.WinLabel,
            tutorLabel = ui.Tutor,
            wcnController = ui.Counter,
            TableMin = new Vector2(TableCentre.X - TableSize.X / 2f, TableCentre.Z - TableSize.Y / 2f),
            TableMax = new Vector2(TableCentre.X + TableSize.X / 2f, TableCentre.Z + TableSize.Y / 2f),
            TableTop = TableCentre.Y,
            PhysicsPasses = PhysicsPasses,
            PhysicsStepsPerFrame = PhysicsStepsPerFrame,
        };
        bossGo.AddComponent(boss);
        picker.AddComponent<WishPickerController>();
        BuildNotifier(world);

        ui.Close.Clicked += boss.CloseButtonClicked;
        ui.Close.GameObject.AddComponent<EscapeHandler>().OnEscape = boss.CloseButtonClicked;
    }

    /// <summary>Four static walls standing on the table's edges, not drawn (the rim is the table's own).</summary>
    private static void BuildRimWalls(GameObject table)
    {
        const float thick = 0.5f;
        float hx = TableSize.X / 2f, hz = TableSize.Y / 2f;
        (string Name, Vector3 Pos, Vector3 Size)[] walls =
        [
            ("wall_far", new Vector3(0, RimWallHeight / 2f, -hz - thick / 2f), new Vector3(TableSize.X + 2 * thick, RimWallHeight, thick)),
            ("wall_near", new Vector3(0, RimWallHeight / 2f, hz + thick / 2f), new Vector3(TableSize.X + 2 * thick, RimWallHeight, thick)),
            ("wall_left", new Vector3(-hx - thick / 2f, RimWallHeight / 2f, 0), new Vector3(thick, RimWallHeight, TableSize.Y)),
            ("wall_right", new Vector3(hx + thick / 2f, RimWallHeight / 2f, 0), new Vector3(thick, RimWallHeight, TableSize.Y)),
        ];
        foreach (var (name, pos, size) in walls)
        {
            var wall = table.CreateChild(name);
            wall.Transform.LocalPosition = pos;
            wall.AddComponent<BoxCollider>().Size = size;
        }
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
            r.Thickness = ThrownThickness / 0.02f * 0.85f;
            r.BackSprite = "ui_background";
            // the mark of the wished card: a gold outline just over its face, shown once it has come up
            var mark = card.CreateChild(WishLevelController.MarkName);
            mark.Transform.LocalPosition = new Vector3(0, ThrownThickness / 2f + 0.01f, 0);
            var mq = mark.AddComponent<QuadRenderer>();
            mq.Size = new Vector2(6.3f, 5.8f * 720f / 420f + 0.5f);
            mq.Color = new Vector4(1f, 0.8f, 0.4f, 0f);
            mq.OutlineWidth = 0.32f;
            mq.OutlineColor = new Vector4(1f, 0.82f, 0.42f, 1f);
            mq.CastShadows = false;
            mq.Lit = false;
            mq.Visible = false;
            var box = card.AddComponent<BoxCollider>();
            box.Size = new Vector3(5.8f, ThrownThickness, 5.8f * 720f / 420f);
            var rb = card.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Mass = 17f;
            rb.Friction = ThrownFriction;
            rb.AngularDrag = 0.6f;
            rb.SweepSpeed = CardSweepSpeed;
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

    /// <summary>The instruction's margin at each side; the counter stands in the right one.</summary>
    public const float TutorInset = 256, CounterRight = 52;

    private static Ui BuildUi(World world)
    {
        var canvas = UiKit.Canvas(world);

        // the instruction spans the top between the close button and the counter, whatever the window's width
        var tutorGo = canvas.CreateChild("tutor");
        tutorGo.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), UiKit.Top, new Vector2(0, -22), new Vector2(-2 * TutorInset, 96));
        var tutor = UiKit.Text<RichLabel>(tutorGo, "Загадайте желание и одну карту колоды.", 24, UiKit.PaleGold, UiKit.TextFont,
            FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Top);

        // the counter's widest line (the chance under it, 240 wide) ends inside the window and clear of the instruction
        var counterGo = UiKit.Rect(canvas, "counter", UiKit.TopRight, new Vector2(-CounterRight, -52), new Vector2(160, 90), UiKit.TopRight);
        var shadowGo = UiKit.Rect(counterGo, "shadow", UiKit.Centre, new Vector2(3, -3), new Vector2(160, 90));
        UiKit.Label(shadowGo, "0", 64, new Vector4(0, 0, 0, 0.6f), UiKit.TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);
        shadowGo.Transform.SetAsFirstSibling();
        UiKit.Label(counterGo, "0", 64, UiKit.Ivory, UiKit.TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);
        // what the number is, above it, and what its colour says, under it
        var captionGo = UiKit.Rect(counterGo, WCNumController.CaptionName, UiKit.Top, new Vector2(0, 4), new Vector2(220, 26), UiKit.Bottom);
        UiKit.Label(captionGo, WCNumController.CaptionText, 18, UiKit.Muted, UiKit.TextFont, FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Bottom);
        var chanceGo = UiKit.Rect(counterGo, WCNumController.ChanceName, UiKit.Bottom, new Vector2(0, -2), new Vector2(240, 28), UiKit.Top);
        UiKit.Label(chanceGo, "", 19, UiKit.Ivory, UiKit.TextFont, FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Top);
        counterGo.AddComponent<GroupFader>();
        counterGo.AddComponent<BounceAnimator>();
        var counter = counterGo.AddComponent<WCNumController>();

        var winGo = canvas.CreateChild("win");
        winGo.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), UiKit.Bottom, new Vector2(0, 40), new Vector2(860, 110));
        UiKit.Panel(winGo, 18, raycast: false);
        var winLabel = UiKit.ChildText<RichLabel>(winGo, "Text", "", 30, UiKit.PaleGold, UiKit.TitleFont, FontStyle.Bold, inset: 24);

        var close = UiKit.Button(canvas, "close", UiKit.TopLeft, new Vector2(24, -24), new Vector2(56, 56), "ui_icon_close", null, () => { });
        close.GameObject.GetComponent<RectTransform>()!.Pivot = UiKit.TopLeft;
        return new Ui(winGo, winLabel, tutor, counter, close);
    }
}
