using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.UI;
using Tarot.Game.App;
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
        var p = Camera.Main!.WorldToScreenPoint(world, 1280, 720);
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

        // it comes to rest on the heap of the cards thrown before it, and only then the verdict follows
        var body = card.GetComponent<Rigidbody>()!;
        Assert.True(app.Host.RunUntil(() => body.IsSleeping, 8), $"still moving at {body.Velocity.Length()}");
        app.Host.RunFrames(1);
        Assert.Equal(3, boss.phase);
        Assert.InRange(card.Transform.Position.Y, 0f, 0.4f);
        var effect = card.Find(WishLevelController.WinEffectTemplate);
        Assert.NotNull(effect);
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        Assert.Equal(WCNumController.WinText(boss.Thrown.Count), boss.winLabel!.Text);
        Assert.False(boss.winLabelObj.ActiveSelf);

        // the camera moves in on the card, and the verdict is shown when it gets there
        var camera = Camera.Main!.Transform;
        float before = Vector3.Distance(camera.Position, card.Transform.Position);
        Assert.True(app.Host.RunUntil(() => boss.winLabelObj.ActiveSelf, 3));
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
    [InlineData(25, "Шанс на то, что ваше желание исполнится есть.")]
    [InlineData(39, "Шанс на то, что ваше желание исполнится есть.")]
    [InlineData(40, "Скорее всего, ваше желание не исполнится.")]
    [InlineData(56, "Скорее всего, ваше желание не исполнится.")]
    [InlineData(57, "Шансы на то, что ваше желание исполнится, минимальны.")]
    [InlineData(77, "Шансы на то, что ваше желание исполнится, минимальны.")]
    [InlineData(78, "Ваше желание не исполнится, увы.")]
    public void The_verdict_follows_the_count(int count, string verdict) => Assert.Equal(verdict, WCNumController.WinText(count));
}
