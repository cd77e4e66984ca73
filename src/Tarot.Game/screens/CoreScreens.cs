using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.Input;
using Tarot.Game.App;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The loading screen: the background, a caption, and a progress bar that shows while the deck of the coming
/// reading is painted for the first time.
/// </summary>
public static class LoadingScreen
{
    public static void Build(World world)
    {
        var canvas = UiKit.Canvas(world);
        UiKit.Image(UiKit.Fill(canvas, "background"), "ui_background", raycast: false);
        var caption = UiKit.Rect(canvas, "caption", UiKit.Centre, new Vector2(0, 30), new Vector2(700, 60));
        var label = UiKit.Label(caption, "", 26, UiKit.PaleGold, UiKit.TitleFont, Tarot.Engine.UI.Text.FontStyle.Bold,
            Tarot.Engine.UI.Text.HorizontalAlign.Center, Tarot.Engine.UI.Text.VerticalAlign.Middle);
        var bar = UiKit.Rect(canvas, "bar", UiKit.Centre, new Vector2(0, -24), new Vector2(420, 12));
        UiKit.Panel(bar, 6, new Vector4(1, 1, 1, 0.08f), new Vector4(1, 1, 1, 0.05f), 1f, raycast: false);
        var fill = UiKit.Rect(bar, "fill", UiKit.Left, Vector2.Zero, new Vector2(0, 12), UiKit.Left);
        UiKit.Panel(fill, 6, UiKit.PaleGold, UiKit.Gold, 0, raycast: false);
        bar.SetActive(false);

        var go = new GameObject("loading", world);
        if (TarotApp.PrepareDecksWhileLoading)
            go.AddComponent(new DeckPreparer { caption = label, bar = bar, fill = fill.GetComponent<RectTransform>() });
        go.AddComponent<LoadingController>();
    }
}

/// <summary>
/// Paints the coming reading's deck on all cores when it is not cached yet, showing the progress, and holds the
/// change to the reading screen until it is done.
/// </summary>
public sealed class DeckPreparer : Component, ILoadGate
{
    public Label? caption;
    public GameObject? bar;
    public RectTransform? fill;
    private Task? _work;
    private int _done, _total = 1;

    public bool IsReady => _work == null || _work.IsCompleted;

    protected override void Awake()
    {
        var god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        var decks = TarotApp.Decks;
        if (god == null || decks == null || god.curGameMode == MainController.GameMode.WISH) return;
        var prefix = god.ftinfo.crdPrefix;
        if (!Tarot.Art.Decks.IsKnown(prefix) || decks.Cache.IsDeckCached(prefix)) return;
        var log = World.Services.Log;
        _work = Task.Run(() =>
        {
            try { decks.Prepare(prefix, (d, t) => { Volatile.Write(ref _total, t); Volatile.Write(ref _done, d); }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"deck {prefix} could not be painted: {e.Message}"); }
        });
        if (caption != null) caption.Text = "Готовим колоду «" + god.ftinfo.deckName + "»…";
        bar?.SetActive(true);
    }

    protected override void Update()
    {
        if (fill == null) return;
        float k = Math.Clamp(Volatile.Read(ref _done) / (float)Math.Max(1, Volatile.Read(ref _total)), 0f, 1f);
        fill.SetWidth(420 * k);
    }
}

/// <summary>A screen whose content is not part of the application yet: Esc (or any click) returns to the menu.</summary>
public static class PendingScreen
{
    public static void Build(World world, string name)
    {
        var go = new GameObject(name, world);
        go.AddComponent<ReturnToMenu>();
    }

    private sealed class ReturnToMenu : Component
    {
        protected override void Update()
        {
            var input = World.Services.Input;
            if (input.WasKeyPressed(Key.Escape) || input.PointerUp)
                World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>()?.GoBack();
        }
    }
}
