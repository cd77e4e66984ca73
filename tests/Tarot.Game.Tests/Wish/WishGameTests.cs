using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.ScreenBuilders;
using Tarot.Game.Tests.TestSupport;
using Tarot.Game.Wish;

namespace Tarot.Game.Tests.Wish;

public class WishGameTests
{
    private static TestApp OpenWish(int seed = 1, string? tutorial = null)
    {
        var app = TestApp.Start(seed: seed);
        if (tutorial != null) MainController.SetSettingForKey("TUTORIAL", tutorial, SettingsStore.SettingsFile);
        app.God.GoWish();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Wish, 5));
        app.Host.RunFrames(1);
        return app;
    }

    private static WishLevelController Boss(TestApp app) => app.World.FindWithTag("boss")!.GetComponent<WishLevelController>()!;

    private static Vector2 ScreenOf(TestApp app, Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world, app.Display.WindowWidth, app.Display.WindowHeight);
        return new Vector2(p.X, p.Y);
    }

    private static void Click(TestApp app, Vector2 at)
    {
        app.Host.Script.Click(at.X, at.Y);
        app.Host.RunScript(1);
    }

    /// <summary>Runs the opening, chooses a deck, and holds the front card of the fan until it is taken.</summary>
    private static int PlayToDraw(TestApp app, int slot = 1)
    {
        var boss = Boss(app);
        Assert.True(app.Host.RunUntil(() => boss.phase == 0, 6));
        Click(app, ScreenOf(app, boss.decks[slot].Transform.Position));
        Assert.Equal(1, boss.phase);
        Assert.Equal(slot, boss.chosenDeck);
        var picker = boss.picController!;
        Assert.True(app.Host.RunUntil(() => picker.pickerReady, 10));
        int front = FrontCard(picker);
        int number = picker.cIndex[front];
        var at = ScreenOf(app, picker.cards[front].Transform.Position);
        app.Host.Script.Press(at.X, at.Y);
        app.Host.RunScript(1);
        Assert.True(picker.IsHolding);
        Assert.True(app.Host.RunUntil(() => boss.pickedCard != null, CardShakeAnimator.Length + 1));
        app.Host.Script.Release(at.X, at.Y);
        app.Host.RunScript(1);
        Assert.True(app.Host.RunUntil(() => boss.phase == 2, 6));
        return number;
    }

    private static int FrontCard(WishPickerController picker) =>
        Enumerable.Range(0, WishPickerController.RingSize).OrderBy(k => Vector3.Distance(picker.cards[k].Transform.Position, picker.camPos)).First();

    [Fact]
    public void A_whole_game_counts_the_throws_until_the_wished_card_which_comes_to_rest_and_gives_the_verdict()
    {
        using var app = OpenWish();
        var boss = Boss(app);
        Assert.Equal(3, boss.deckNames.Distinct().Count());
        Assert.All(boss.deckNames, n => Assert.Contains(n, WishLevelController.DeckPrefixes));
        int wished = PlayToDraw(app);
        Assert.Equal(wished, boss.pickedIndex);
        Assert.Equal(WishLevelController.DrawText, boss.tutorLabel!.Text);

        var counter = boss.wcnController!;
        while (boss.throwState != WishLevelController.ThrowState.SLEEP)
        {
            Assert.True(boss.Thrown.Count < 78);
            Click(app, new Vector2(640, 360));
            app.Host.RunSeconds(0.35f);
        }
        Assert.Equal(wished, boss.Thrown[^1]);
        Assert.Equal(boss.Thrown.Count, boss.Thrown.Distinct().Count());
        Assert.Equal(boss.Thrown.Count, counter.curNumber);
        Assert.Equal(counter.curNumber.ToString(), counter.selfLabel!.Text);
        Assert.Equal("", boss.tutorLabel.Text);
        Assert.False(boss.winLabelObj!.ActiveSelf);

        // the wished card itself came up, face up with its own picture
        var card = boss.throwObj!;
        var face = card.Find("MODEL/face")!.GetComponent<CardRenderer>()!;
        Assert.Equal(boss.deckNames[boss.chosenDeck] + "_" + wished, face.FaceSprite);

        // it is marked at once, comes to rest on the heap of the cards thrown before it, and the verdict follows
        Assert.True(card.Find(WishLevelController.MarkName)!.GetComponent<QuadRenderer>()!.Visible);
        Assert.True(app.Host.RunUntil(() => boss.phase == 3, WishLevelController.MaxJudgeWait + 0.1f));
        Assert.InRange(card.Transform.Position.Y, 0f, 0.4f);
        var effect = card.Find(WishLevelController.WinEffectTemplate);
        Assert.NotNull(effect);
        Assert.Equal(Tarot.Game.Sound.SoundNames.WishWin, app.Sound!.Effects.Last());
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        Assert.Equal(WCNumController.WinText(boss.Thrown.Count), boss.winLabel!.Text);
        Assert.False(boss.winLabelObj.ActiveSelf);

        // the camera moves in on the card, and the verdict is shown when it gets there
        var camera = Camera.Main!.Transform;
        float before = Vector3.Distance(camera.Position, card.Transform.Position);
        Assert.True(app.Host.RunUntil(() => boss.winLabelObj.ActiveSelf, 3));
        Assert.Equal(Tarot.Game.Sound.SoundNames.Verdict, app.Sound.Effects.Last());
        Assert.True(Vector3.Distance(camera.Position, card.Transform.Position) < before - 0.3f);
        Assert.Equal(card.Transform.Position.X, camera.Position.X, 2);

        // nothing more happens on a touch
        Click(app, new Vector2(640, 360));
        app.Host.RunSeconds(0.5f);
        Assert.Equal(3, boss.phase);
        Assert.Equal(boss.Thrown.Count, counter.curNumber);
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
    }

    [Theory]
    [InlineData(1, "Ваше желание несомненно исполнится!")]
    [InlineData(2, "Ваше желание исполнится.")]
    [InlineData(12, "Ваше желание исполнится.")]
    [InlineData(13, "Ваше желание скорее всего исполнится.")]
    [InlineData(24, "Ваше желание скорее всего исполнится.")]
    [InlineData(25, "Шанс на то, что ваше желание исполнится, есть.")]
    [InlineData(39, "Шанс на то, что ваше желание исполнится, есть.")]
    [InlineData(40, "Скорее всего, ваше желание не исполнится.")]
    [InlineData(56, "Скорее всего, ваше желание не исполнится.")]
    [InlineData(57, "Шансы на то, что ваше желание исполнится, минимальны.")]
    [InlineData(77, "Шансы на то, что ваше желание исполнится, минимальны.")]
    [InlineData(78, "Ваше желание не исполнится, увы.")]
    public void The_verdict_follows_the_count(int count, string verdict) => Assert.Equal(verdict, WCNumController.WinText(count));

    private static Vector3 FaceNormal(GameObject ringCard) => Vector3.Transform(Vector3.UnitZ, ringCard.Transform.Rotation);

    /// <summary>Runs the opening and chooses a deck, up to the ring ready for picking.</summary>
    private static WishPickerController OpenPicker(TestApp app)
    {
        var boss = Boss(app);
        Assert.True(app.Host.RunUntil(() => boss.phase == 0, 6));
        Click(app, ScreenOf(app, boss.decks[0].Transform.Position));
        var picker = boss.picController!;
        Assert.True(app.Host.RunUntil(() => picker.pickerReady, 10));
        app.Host.RunSeconds(0.5f); // the camera settles in front of the ring
        return picker;
    }

    private static bool OnScreen(Vector2 p) => p.X > 0 && p.X < 1280 && p.Y > 0 && p.Y < 720;

    [Fact]
    public void The_wish_game_steps_its_physics_its_own_way_and_leaves_the_worlds_settings_as_they_were()
    {
        using var app = OpenWish(seed: 5);
        var physics = PhysicsSystem.Of(app.World);
        Assert.Equal((WishScreen.PhysicsPasses, WishScreen.PhysicsStepsPerFrame), (physics.Substeps, physics.MaxStepsPerFrame));
        Boss(app).CloseButtonClicked();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen != Screens.Wish, 5));
        app.Host.RunFrames(2);
        Assert.Equal((PhysicsSystem.DefaultSubsteps, 5), (physics.Substeps, physics.MaxStepsPerFrame));
    }

    [Fact]
    public void Choosing_a_deck_asks_for_all_its_faces_ahead_the_rings_first_faces_first()
    {
        using var app = OpenWish(seed: 4);
        var boss = Boss(app);
        var asked = new List<string>();
        app.World.Services.Sprites.PrefetchRequested += names => asked.AddRange(names);
        Assert.True(app.Host.RunUntil(() => boss.phase == 0, 6));
        Click(app, ScreenOf(app, boss.decks[2].Transform.Position));
        string deck = boss.deckNames[2];
        Assert.Equal(Enumerable.Range(0, 78).Select(n => deck + "_" + n).Order(), asked.Order());
        var picker = boss.picController!;
        Assert.True(app.Host.RunUntil(() => picker.pickerReady, 10));
        // every face the ring shows when it opens is among the first asked for
        var shown = picker.cards.Select(c => c.Find("MODEL/face")!.GetComponent<CardRenderer>()!.FaceSprite)
            .Where(n => n != null && n.StartsWith(deck + "_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, n => Assert.InRange(asked.IndexOf(n!), 0, shown.Count - 1));
    }

    [Fact]
    public void The_ring_is_whole_in_the_window_its_far_side_takes_no_touch_and_a_drag_turns_it_with_the_finger()
    {
        using var app = OpenWish(seed: 3);
        var picker = OpenPicker(app);
        var boss = Boss(app);
        var eye = Camera.Main!.Transform.Position;

        // every card of the ring is inside the window, and the front one is tall enough to read
        Assert.All(picker.cards, c => Assert.True(OnScreen(ScreenOf(app, c.Transform.Position)), $"{c.Name} off the window"));
        int front = FrontCard(picker);
        var top = ScreenOf(app, picker.cards[front].Transform.Position + new Vector3(0, 0.15f, 0));
        var bottom = ScreenOf(app, picker.cards[front].Transform.Position - new Vector3(0, 0.15f, 0));
        Assert.True(top.Y - bottom.Y > 120, $"the front card is {top.Y - bottom.Y} px for 0.3 of its height");

        // the positions without a face are on the far side, turned away; a long hold on one takes nothing
        var faceless = Enumerable.Range(0, WishPickerController.RingSize).Where(k => picker.cIndex[k] < 0).ToList();
        Assert.NotEmpty(faceless);
        Assert.All(faceless, k => Assert.False(picker.CanTake(k, eye)));
        int far = faceless.OrderByDescending(k => Vector3.Distance(picker.cards[k].Transform.Position, eye)).First();
        var at = ScreenOf(app, picker.cards[far].Transform.Position + new Vector3(0, 0.12f, 0));
        Assert.True(OnScreen(at));
        var ray = Camera.Main.ScreenPointToRay(at, 1280, 720);
        Assert.True(picker.cards[far].GetComponent<BoxCollider>()!.Raycast(ray, out _), "the touch lands on the far card");
        app.Host.Script.Press(at.X, at.Y);
        app.Host.RunScript(1);
        Assert.False(picker.IsHolding);
        app.Host.RunSeconds(CardShakeAnimator.Length + 0.5f);
        app.Host.Script.Release(at.X, at.Y);
        app.Host.RunScript(1);
        Assert.Null(boss.pickedCard);
        // and the picker itself refuses such a position, whatever asks it
        picker.BeginPicking(far);
        Assert.False(picker.IsHolding);

        // a drag across the ring's front turns it so that the front follows the finger, and it coasts on a little
        var ring = picker.Transform;
        var before = ring.Rotation;
        float perDegree = picker.PixelsPerDegree(eye);
        var from = ScreenOf(app, ring.Position) - new Vector2(150, 0);
        app.Host.Script.Drag(from.X, from.Y - 60, from.X + 300, from.Y - 60, frames: 10).Release(from.X + 300, from.Y - 60);
        app.Host.RunScript(1);
        float dragged = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, ring.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(dragged, 300f / perDegree * 0.8f, 300f / perDegree * 1.25f);
        app.Host.RunSeconds(1.5f);
        float coasted = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, ring.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(coasted > dragged + 5f, $"turned {dragged} by the drag, {coasted} after coasting");
        Assert.True(coasted > 2 * 360f / WishPickerController.RingSize, "a flick of 300 px shows at least two new cards");
    }

    /// <summary>
    /// The ring's outermost cards, corners and all, stand inside the window with a margin at every window shape: a
    /// tall window keeps the ring's width in view (the view is fitted by its narrower angle), a wide one keeps the
    /// scene's own field of view.
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 1080)]
    [InlineData(720, 1080)]
    public void The_whole_ring_is_in_the_window_at_every_window_shape(int width, int height)
    {
        using var app = TestApp.Start(seed: 3, width: width, height: height);
        app.God.GoWish();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Wish, 5));
        app.Host.RunFrames(1);
        OpenPicker(app);
        app.Host.RunSeconds(1.5f); // the camera has turned to the ring's centre
        var picker = Boss(app).picController!;
        float margin = 0.08f * width;
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var card in picker.cards)
        {
            var face = card.Find("MODEL/face")!.Transform;
            foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
            {
                var p = ScreenOf(app, face.TransformPoint(new Vector3(x, 0, z)));
                (left, right) = (MathF.Min(left, p.X), MathF.Max(right, p.X));
                (top, bottom) = (MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
            }
        }
        Assert.True(left > margin && right < width - margin && top > 0 && bottom < height,
            $"the ring spans x {left:F0}..{right:F0}, y {top:F0}..{bottom:F0} in a {width}x{height} window");
        if (width * 9 == height * 16) Assert.Equal(WishScreen.CameraFieldOfView, Camera.Main!.FieldOfView, 3);
    }

    [Fact]
    public void The_taken_card_comes_up_face_to_the_camera_big_enough_to_read()
    {
        using var app = OpenWish(seed: 4);
        var picker = OpenPicker(app);
        var boss = Boss(app);
        int front = FrontCard(picker);
        var at = ScreenOf(app, picker.cards[front].Transform.Position);
        app.Host.Script.Press(at.X, at.Y);
        app.Host.RunScript(1);
        Assert.True(app.Host.RunUntil(() => boss.pickedCard != null, CardShakeAnimator.Length + 1));
        app.Host.Script.Release(at.X, at.Y);
        app.Host.RunScript(1);
        var card = boss.pickedCard!;
        // shown once it has risen to the camera (the shrink of the ring, then three seconds of flight)
        app.Host.RunSeconds(0.4f + 2.9f);
        var eye = Camera.Main!.Transform.Position;
        var toEye = Vector3.Normalize(eye - card.Transform.Position);
        Assert.True(Vector3.Dot(FaceNormal(card), toEye) > 0.97f, $"face turned {Vector3.Dot(FaceNormal(card), toEye)} to the camera");
        Assert.True(Vector3.Transform(Vector3.UnitY, card.Transform.Rotation).Y > 0.8f, "upright");
        // it stands whole in the window and large
        float half = 0.5f * card.Transform.LossyScale.Y * 5f * 720f / 420f;
        var top = ScreenOf(app, card.Transform.Position + new Vector3(0, half, 0));
        var bottom = ScreenOf(app, card.Transform.Position - new Vector3(0, half, 0));
        Assert.True(OnScreen(top) && OnScreen(bottom));
        Assert.True(top.Y - bottom.Y > 220, $"{top.Y - bottom.Y} px tall");
    }

    /// <summary>
    /// Throws as fast as a touch can until the wished card is judged. With <paramref name="last"/> the wished card is
    /// kept for the deck's last card, so the whole deck is thrown. Returns the seconds from the wished card's landing
    /// (it has fallen and stopped falling; a card landing on a heap as high as its throw, from its throw) to the verdict.
    /// </summary>
    private static float ThrowToVerdict(TestApp app, bool last, Action<GameObject>? afterRecognised = null)
    {
        var boss = Boss(app);
        float t = 0, thrownAt = 0, landedAt = -1;
        bool fell = false, recognised = false;
        for (int frame = 0; frame < 3600 && boss.phase == 2; frame++)
        {
            if (boss.throwState == WishLevelController.ThrowState.WAIT)
            {
                if (last && boss.curThrowNum == boss.pickedIndex && boss.avCards.Count > 0) boss.pickedIndex = boss.avCards[0];
                Click(app, new Vector2(640, 360));
                // each throw starts the watch again: the last one is the wished card's
                thrownAt = t;
                fell = false;
                landedAt = -1;
            }
            else app.Host.RunFrames(1);
            t += app.Host.RealFrameTime ?? app.Host.FrameTime;
            var card = boss.throwObj;
            if (card == null) continue;
            float vy = card.GetComponent<Rigidbody>()!.Velocity.Y;
            if (vy < -0.5f) fell = true;
            else if (fell && landedAt < 0 && vy > -0.15f) landedAt = t;
            if (!recognised && boss.throwState == WishLevelController.ThrowState.SLEEP)
            {
                recognised = true;
                afterRecognised?.Invoke(card);
            }
        }
        Assert.Equal(3, boss.phase);
        return t - (landedAt >= 0 ? landedAt : thrownAt);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void The_verdict_comes_within_three_seconds_of_the_wished_cards_landing(int seed)
    {
        using var app = OpenWish(seed);
        PlayToDraw(app);
        float wait = ThrowToVerdict(app, last: false);
        Assert.InRange(wait, 0f, 3f);
        Assert.DoesNotContain(app.Log.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A machine that draws 3 frames a second: the desktop host gives each frame 0.1 s of game time, so motion runs
    /// at a third of the clock's speed, but the wait for the verdict counts the clock.
    /// </summary>
    [Theory]
    [InlineData(31, false)]
    [InlineData(32, false)]
    [InlineData(33, false)]
    [InlineData(34, false)]
    [InlineData(35, true)]
    public void On_a_machine_too_slow_for_ten_frames_a_second_the_verdict_still_comes_within_three_seconds_on_the_clock(int seed, bool wholeDeck)
    {
        using var app = OpenWish(seed);
        var boss = Boss(app);
        PlayToDraw(app);
        app.Host.FrameTime = 0.1f;
        app.Host.RealFrameTime = 0.33f;
        float wait = ThrowToVerdict(app, last: wholeDeck);
        Assert.InRange(wait, 0f, 3f);
        // judged by the clock while it may still settle: it is not frozen in the air, it lands on the table or the heap
        var card = boss.throwObj!;
        app.Host.RunSeconds(3);
        float heapTop = app.World.FindAll<Rigidbody>().Where(r => r.GameObject.Name == WishLevelController.ThrowTemplate && r.GameObject != card)
            .Select(r => r.Transform.Position.Y).DefaultIfEmpty(boss.TableTop).Max();
        Assert.True(card.Transform.Position.Y < heapTop + 0.05f, $"judged by {boss.JudgedBy} {card.Transform.Position.Y - heapTop:F3} above the heap");
        Assert.DoesNotContain(app.Log.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void With_the_whole_deck_thrown_every_card_stays_on_the_table_and_the_verdict_comes_within_three_seconds(int seed)
    {
        using var app = OpenWish(seed);
        var boss = Boss(app);
        PlayToDraw(app);
        float wait = ThrowToVerdict(app, last: true);
        Assert.InRange(wait, 0f, 3f);
        Assert.Equal(78, boss.wcnController!.curNumber);
        Assert.Equal(WCNumController.WinText(78), boss.winLabel!.Text);
        var cards = app.World.FindAll<Rigidbody>().Where(r => r.GameObject.Name == WishLevelController.ThrowTemplate).ToList();
        Assert.Equal(78, cards.Count);
        Assert.All(cards, c =>
        {
            var p = c.Transform.Position;
            Assert.True(p.Y > boss.TableTop && !boss.OffTable(p), $"a card at {p}");
        });
        // the heap falls asleep, and a card at rest casts no shadow (its own hides it)
        Assert.True(app.Host.RunUntil(() => cards.All(c => c.IsSleeping || c.IsKinematic), 15));
        app.Host.RunFrames(1);
        Assert.All(cards, c => Assert.False(c.GameObject.Find("MODEL/face")!.GetComponent<CardRenderer>()!.CastShadows));
    }

    [Fact]
    public void A_wished_card_put_past_the_tables_edge_is_judged_at_once_and_laid_back_on_the_table()
    {
        using var app = OpenWish(seed: 5);
        var boss = Boss(app);
        PlayToDraw(app);
        ThrowToVerdict(app, last: false, afterRecognised: card =>
        {
            card.Transform.Position = new Vector3(boss.TableMax.X + 0.6f, 0.3f, 1f);
            card.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 0, 0);
        });
        Assert.Equal("off-table", boss.JudgedBy);
        var p = boss.throwObj!.Transform.Position;
        Assert.False(boss.OffTable(p));
        Assert.True(p.Y >= boss.TableTop);
        Assert.True(app.Host.RunUntil(() => boss.winLabelObj!.ActiveSelf, 3));
        Assert.Equal(p, boss.throwObj.Transform.Position);
    }

    [Fact]
    public void A_pick_without_a_face_never_stalls_the_game_all_78_are_thrown_and_the_verdict_is_the_one_for_78()
    {
        using var app = OpenWish(seed: 6);
        var picker = OpenPicker(app);
        var boss = Boss(app);
        // the level controller is handed a position without a face, as an older scene could
        boss.HidePicker(picker.cards[0], -1);
        Assert.True(app.Host.RunUntil(() => boss.phase == 2, 8));
        ThrowToVerdict(app, last: false);
        Assert.Equal(78, boss.Thrown.Count);
        Assert.Equal(WCNumController.WinText(78), boss.winLabel!.Text);
        app.Host.RunSeconds(1f);
        Assert.Equal(78, app.World.FindAll<Rigidbody>().Count(r => r.GameObject.Name == WishLevelController.ThrowTemplate));
        Assert.DoesNotContain(app.Log.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }
}
