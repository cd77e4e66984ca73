using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.App;
using Tarot.Game.Reading;

namespace Tarot.Game.ScreenBuilders;

/// <summary>The templates of the 3D reading: a card and a position marker.</summary>
public static class Reading3DTemplates
{
    public const string Card = "CARD";
    public const string PlaceZone = "PlaceZone";

    /// <summary>A card's size on the table before the deck's proportions are applied.</summary>
    public const float CardWidth = 0.29f;

    public static void Register(World world)
    {
        var t = world.Services.Templates;
        t.Register(Card, MakeCard);
        t.Register(PlaceZone, MakePlaceZone);
    }

    private static GameObject MakeCard(World world)
    {
        var go = new GameObject("CARD", world) { Tag = CardController.ObjectTag };
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 0.05f;
        rb.Friction = 0.8f;
        rb.AngularDrag = 0.4f;
        go.AddComponent<BoxCollider>().Size = new Vector3(CardWidth, 0.008f, CardWidth * 720f / 420f);
        go.AddComponent<CardController>();
        var model = go.CreateChild(CardController.ModelName);
        model.AddComponent<CardModelScript>();
        model.AddComponent<CardAnimator>();
        model.CreateChild("back");
        var face = model.CreateChild("face");
        // the card renderer paints both pictures, the face on top and the back beneath; the model lies face down
        var r = face.AddComponent<CardRenderer>();
        r.Size = new Vector2(CardWidth / 5.8f, CardWidth / 5.8f);
        r.Thickness = 0.0024f / 0.02f;
        r.CornerRadius = 0.07f;
        return go;
    }

    /// <summary>
    /// A position marker: a rounded outline the size of a card, flat on the cloth (the reading gives it the deck's
    /// proportions). It catches no touches and has no trigger: the reading decides which marker a card is over.
    /// </summary>
    private static GameObject MakePlaceZone(World world)
    {
        var go = new GameObject("PlaceZone", world) { Tag = PlaceController.ObjectTag };
        var root = go.CreateChild("Root");
        root.Transform.LocalScale = PlaceController.ShownScale;
        var quadGo = root.CreateChild("quad");
        quadGo.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        var quad = quadGo.AddComponent<QuadRenderer>();
        quad.Size = new Vector2(CardWidth, CardWidth * 720f / 420f) / PlaceController.ShownScale.X;
        quad.CornerRadius = 0.5f;
        quad.OutlineWidth = 0.3f;
        quad.Additive = true;
        quad.CastShadows = false;
        quad.Lit = false;
        var pc = go.AddComponent<PlaceController>();
        pc.restMat = new QuadLook(new Vector4(0.55f, 0.40f, 0.20f, 0.10f), new Vector4(0.85f, 0.66f, 0.36f, 0.55f));
        pc.unselMat = new QuadLook(new Vector4(0.85f, 0.62f, 0.28f, 0.20f), new Vector4(1f, 0.82f, 0.45f, 0.9f));
        pc.selMat = new QuadLook(new Vector4(1f, 0.86f, 0.5f, 0.55f), new Vector4(1f, 0.97f, 0.8f, 1f));
        quad.Color = pc.restMat.Color;
        quad.OutlineColor = pc.restMat.OutlineColor;
        return go;
    }
}

/// <summary>
/// The 3D reading: a cloth-covered table under a spot light with candles at its back, the camera and its look
/// target, the drag surface above the table, the deck's touch box at its side, the overlay, and the reading
/// controller, which lays the markers and the deck.
/// </summary>
public static class Reading3DScreen
{
    public static readonly Vector3 TableCentre = new(0, 0, -0.42f);

    /// <summary>Where the camera looks: a little nearer than the table's middle, so the nearest positions stay in view.</summary>
    public static readonly Vector3 LookTarget = new(0, 0, -0.3f);

    /// <summary>The spot light's intensity when the fade-in has ended.</summary>
    public const float LightIntensity = 1.55f;

    public static void Build(World world)
    {
        Reading3DTemplates.Register(world);
        var god = world.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();

        var lookpoint = new GameObject("lookpoint", world) { Tag = CameraController.LookpointTag };
        lookpoint.Transform.Position = LookTarget;

        var lightGo = new GameObject("Spot Light", world);
        lightGo.Transform.Position = new Vector3(0.5f, 4.6f, 1.2f);
        var spot = lightGo.AddComponent<SpotLight>();
        spot.SpotAngle = 78f;
        spot.Softness = 0.7f;
        spot.ShadowStrength = 0.75f;
        spot.Intensity = 0;
        spot.Aim(TableCentre + new Vector3(0, 0, 0.1f));
        new GameObject("Ambient", world).AddComponent<AmbientLight>().Color = new Vector3(0.25f, 0.19f, 0.24f);

        var camGo = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.MinAspect = 16f / 9f; // a tall window shows more of the table above and below, never less of its width
        cam.ClearColor = new Vector4(0.04f, 0.028f, 0.04f, 1f);
        var cc = camGo.AddComponent<CameraController>();
        cc.spotLight = spot;
        cc.lightScale = LightIntensity / CameraController.FullLight;

        BuildTable(world);
        BuildOverlay(world, god);

        var res = new GameObject("DynamicResolution", world);
        res.AddComponent<DynamicResolution>();

        var touch = new GameObject("crdTouch", world);
        touch.Transform.Position = FTController.DeckSide;
        var touchBox = touch.AddComponent<BoxCollider>();
        touchBox.IsTrigger = true;
        touchBox.Size = new Vector3(0.46f, 0.5f, 0.66f);
        touchBox.Center = new Vector3(0, 0.2f, 0);

        var boss = new GameObject("FTController", world) { Tag = FTController.ObjectTag };
        var ft = boss.AddComponent<FTController>();
        ft.crdTouch = touchBox;
    }

    private static void BuildTable(World world)
    {
        var table = new GameObject("Table", world);
        table.Transform.Position = TableCentre;
        var tr = table.AddComponent<TableRenderer>();
        tr.Size = new Vector2(7.6f, 5.2f);
        tr.ClothColor = new Vector4(0.30f, 0.08f, 0.14f, 1f);
        tr.RimWidth = 0.22f;
        tr.Thickness = 0.18f;
        var top = table.AddComponent<BoxCollider>();
        top.Size = new Vector3(7.6f, 0.2f, 5.2f);
        top.Center = new Vector3(0, -0.1f, 0);

        // the plane the dragged card follows, a little above the cloth
        var surface = new GameObject("screen", world) { Tag = FTController.DragSurfaceTag };
        surface.Transform.Position = new Vector3(0, 0.35f, TableCentre.Z);
        var sc = surface.AddComponent<BoxCollider>();
        sc.IsTrigger = true;
        sc.Size = new Vector3(14f, 0.002f, 12f);

        foreach (var x in new[] { -3.15f, 3.15f })
        {
            var candle = new GameObject("candle", world);
            candle.Transform.Position = new Vector3(x, 0.21f, -2.45f);
            var body = candle.AddComponent<BoxRenderer>();
            body.Size = new Vector3(0.15f, 0.42f, 0.15f);
            body.Color = new Vector4(0.93f, 0.86f, 0.72f, 1f);
            var flame = candle.CreateChild("flame");
            flame.Transform.LocalPosition = new Vector3(0, 0.23f, 0);
            var ps = flame.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Flames);
            ps.StartSize = ps.StartSize * 0.6f;
            ps.Speed = ps.Speed * 0.6f;
            var glow = candle.CreateChild("glow");
            glow.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            var q = glow.AddComponent<QuadRenderer>();
            q.Billboard = true;
            q.Additive = true;
            q.Size = new Vector2(0.8f, 0.8f);
            q.Color = new Vector4(1f, 0.62f, 0.25f, 0.45f);
            q.CastShadows = false;
            q.Lit = false;
        }

        // a gilded star turning slowly under the deck's side place
        var gear = new GameObject("gear", world);
        gear.Transform.Position = FTController.DeckSide + new Vector3(0, 0.001f, 0);
        gear.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        gear.AddComponent<GearScript>();
        var star = gear.CreateChild("star");
        star.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var sq = star.AddComponent<QuadRenderer>();
        sq.SpriteName = "ui_star";
        sq.Size = new Vector2(0.95f, 0.95f);
        sq.Color = new Vector4(1f, 0.8f, 0.45f, 0.35f);
        sq.Additive = true;
        sq.CastShadows = false;
    }

    /// <summary>The reading's overlay, the same as the flat reading's; until the deck is shuffled its hint asks for a touch.</summary>
    private static void BuildOverlay(World world, MainController? god) => Reading2DScreen.BuildOverlay(world, god, FTController.ShuffleText);
}
