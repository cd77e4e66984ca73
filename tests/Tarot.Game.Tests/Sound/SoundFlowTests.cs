/*
 * Drives the whole application with scripted touches and keys, and checks which sounds it asks for
 * and when, how music and loops follow the screens, and how the volumes are set and stored.
 * SilentAudio lists the requests in order: a test notes their count as a mark, acts, and compares
 * the effects asked for since. Open3D, Menu and Click bring a test to the state it needs. The last
 * test plays one seeded reading with different audio outputs and compares the results.
 */
using System.Numerics;
using Tarot.Engine.Input;
using Tarot.Engine.Platform;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Reading;
using Tarot.Game.Sound;
using Tarot.Game.Tests.Reading;
using Tarot.Game.Tests.Reading3D;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Sound;

public class SoundFlowTests
{
    /// <summary>
    /// Two places only, so a reading is laid out after two cards. It is not a stored spread: a test
    /// adds it to the texts under the key ft_snd.
    /// </summary>
    private const string Spread =
        "title:Проба\ndeck:crd_nc7;Коротко.;Звёздное небо\ncount:22\ninverse:yes\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\n" +
        "p:300,300;Первая;m_general\np:1100,300;Вторая;m_general";

    /// <summary>
    /// The driver is given only the key, so the text has to be added before it opens the reading.
    /// </summary>
    private static Reading3DDriver Open3D(TestApp app)
    {
        app.Services.Text.Add("ft_snd", Spread);
        return Reading3DDriver.Open(app, "ft_snd");
    }

    /// <summary>
    /// Order and repeats are kept, so comparing with a list also catches a sound asked for twice or
    /// one too many.
    /// </summary>
    private static List<string> EffectsSince(SilentAudio audio, int from) =>
        audio.Requests.Skip(from).Where(r => r.Kind == AudioRequest.Effect).Select(r => r.Name).ToList();

    [Fact]
    public void Each_step_of_a_3D_reading_asks_for_its_sound_as_its_motion_starts()
    {
        using var app = TestApp.Start();
        var audio = app.Sound!;
        var d = Open3D(app);
        var boss = d.Boss;
        Assert.Equal(SoundNames.MusicReading, audio.Music);
        // The phases waited for here: 0 the deck awaits a touch, 2 the riffle runs, 3 the cards
        // are laid out, 4 they can be turned. Asserting each wait makes a phase that is not
        // reached fail at that step and not in a later comparison.
        Assert.True(app.Host.RunUntil(() => boss.phase == 0, 5));

        // the touch gathers the deck; the riffle starts with the first pairs in the air, not before
        int mark = audio.Requests.Count;
        d.Click(Vector3.Zero);
        Assert.Equal([SoundNames.DeckMove], EffectsSince(audio, mark));
        Assert.Empty(audio.RunningLoops);
        Assert.True(app.Host.RunUntil(() => Enumerable.Range(0, boss.cardsArray.Length).Any(i => boss.Card(i).Model?.IsShuffling == true), 3));
        Assert.Equal(SoundNames.Shuffle, audio.Requests[^1].Name);
        Assert.Equal([SoundNames.Shuffle], audio.RunningLoops);

        // it plays as long as pairs fly, and stops as the deck is squared up
        Assert.True(app.Host.RunUntil(() => boss.phase == 2, 4));
        app.Host.RunSeconds(1.5f);
        Assert.Equal([SoundNames.Shuffle], audio.RunningLoops);
        d.Click(Vector3.Zero);
        Assert.True(app.Host.RunUntil(() => audio.RunningLoops.Count == 0, 3));
        // Looked at in the frame where the loop was found stopped. A riffle that stopped at the
        // touch itself would fail here, with cards still flying.
        Assert.True(boss.usingNowCards.Count == 0, "the riffle stopped while pairs were still in the air");

        // the deck is pushed aside as the laying out begins
        mark = audio.Requests.Count;
        Assert.True(app.Host.RunUntil(() => boss.phase == 3, 3));
        // One more frame lets the new phase ask for its sound before the list is compared.
        app.Host.RunFrames(1);
        Assert.Equal([SoundNames.DeckMove], EffectsSince(audio, mark));
        Assert.True(app.Host.RunUntil(() => boss.lzActive, 3));

        // lifting slides the card off the deck; letting go slides it over, and it is laid when it falls
        var card = boss.Card(boss.topCardIndex);
        var from = d.ScreenOf(FTController.DeckSide);
        var to = d.ScreenOf(FTController.TablePoint(boss.places[0].pos));
        mark = audio.Requests.Count;
        app.Host.Script.Press(from.X, from.Y);
        app.Host.RunScript(1);
        Assert.True(boss.holdingCard);
        Assert.Equal([SoundNames.CardSlide], EffectsSince(audio, mark));
        // Moved past the lift, so that the slide made then is not taken for the one made on
        // letting go.
        mark = audio.Requests.Count;
        app.Host.Script.Idle(4).MoveTo(to.X, to.Y, 30).Idle(20).Release(to.X, to.Y);
        app.Host.RunScript(1);
        Assert.Equal([SoundNames.CardSlide], EffectsSince(audio, mark));
        // A body that is no longer kinematic has been handed to the physics: the slide over the
        // table is done and the fall begins, which is when the lay is asked for.
        Assert.True(app.Host.RunUntil(() => card.Body is { IsKinematic: false }, 2), "the card falls");
        Assert.Equal([SoundNames.CardSlide, SoundNames.CardLay], EffectsSince(audio, mark));
        Assert.True(d.WaitSettled());

        // The second card fills the last place of the spread, without which phase 4 would not
        // come.
        d.DragTo(d.ScreenOf(FTController.TablePoint(boss.places[1].pos)), moveFrames: 40, holdFrames: 20);
        Assert.True(d.WaitSettled());

        // every touch that turns a card asks for one turn, in the frame the turn begins
        Assert.True(app.Host.RunUntil(() => boss.phase == 4 && boss.blockTouch <= 0, 8));
        foreach (var placed in boss.PlacedCards.ToList())
        {
            mark = audio.Requests.Count;
            d.Click(placed.Transform.Position);
            Assert.True(placed.isFlipped);
            Assert.Equal([SoundNames.CardTurn], EffectsSince(audio, mark));
        }
    }

    [Fact]
    public void The_flat_reading_asks_for_a_slide_on_lifting_a_lay_or_a_slide_on_letting_go_and_a_turn_per_card()
    {
        using var app = TestApp.Start();
        var audio = app.Sound!;
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        // Mode 1 makes PlayFT open the flat table instead of the 3D one, so it is chosen first.
        d.Menu.FTModeClicked(1);
        app.Services.Text.Add("ft_snd", Spread);
        // ParseFT finds the text by its key, so it comes after the text is added and before
        // PlayFT, which plays what was parsed.
        app.God.ParseFT("ft_snd");
        app.God.PlayFT();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        app.Host.RunFrames(2);
        Assert.Equal(SoundNames.MusicReading, audio.Music);
        var boss = d.Boss;

        int mark = audio.Requests.Count;
        var from = Reading2DDriver.Centre(boss.deck!);
        app.Host.Script.Press(from.X, from.Y);
        app.Host.RunScript(1);
        Assert.Equal([SoundNames.CardSlide], EffectsSince(audio, mark));
        // let go over the bare cloth: it slides back to the deck
        var cloth = Reading2DDriver.Centre(app.World.Find("tableCanvas/board")!) + new Vector2(560, 0);
        app.Host.Script.MoveTo(cloth.X, cloth.Y, 6).Release();
        app.Host.RunScript(1);
        // The mark still stands before the press, so the list holds both slides, the lift and the
        // way back.
        Assert.Equal([SoundNames.CardSlide, SoundNames.CardSlide], EffectsSince(audio, mark));
        app.Host.RunSeconds(0.6f);
        // No card counts as taken, so the second slide was a return to the deck and not a laying
        // down.
        Assert.Equal(0, boss.takenCount);

        // on a marker it is laid
        mark = audio.Requests.Count;
        d.Lay(0);
        Assert.Equal([SoundNames.CardSlide, SoundNames.CardLay], EffectsSince(audio, mark));
        d.Lay(1);

        foreach (var card in boss.cardsArray.ToList())
        {
            mark = audio.Requests.Count;
            d.Click(card.GameObject);
            Assert.True(card.isFlipped);
            Assert.Equal([SoundNames.CardTurn], EffectsSince(audio, mark));
        }
    }

    [Fact]
    public void The_music_follows_the_screen_and_the_loading_screen_keeps_what_plays()
    {
        using var app = TestApp.Start();
        var audio = app.Sound!;
        Assert.Equal(SoundNames.MusicMenu, audio.Music);
        // Null stands for a screen without music of its own; opening it must leave the current
        // track alone, as the next lines check.
        Assert.Null(GameSound.MusicOf(Screens.Loading));
        app.World.OpenScreen(Screens.Loading);
        Assert.Equal(SoundNames.MusicMenu, audio.Music);
        app.God.GoWish();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Wish, 5));
        Assert.Equal(SoundNames.MusicWish, audio.Music);
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        Assert.Equal(SoundNames.MusicMenu, audio.Music);
    }

    [Fact]
    public void A_loop_that_runs_when_its_screen_closes_is_stopped()
    {
        using var app = TestApp.Start();
        var audio = app.Sound!;
        var d = Open3D(app);
        Assert.True(app.Host.RunUntil(() => d.Boss.phase == 0, 5));
        d.Click(Vector3.Zero);
        Assert.True(app.Host.RunUntil(() => audio.RunningLoops.Count > 0, 3));
        // Pressed while pairs are in the air, so the squaring up that would end the riffle does
        // not come, and closing the screen has to stop the loop.
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        Assert.Empty(audio.RunningLoops);
    }

    /// <summary>
    /// Needs a fresh start, since the first click goes to the ok button of the panel shown then.
    /// The 0.4 s let the settings panel open before its controls are clicked by position.
    /// </summary>
    private static MMUIController Menu(TestApp app)
    {
        var ui = app.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;
        Click(app, ui.PPView.Find("panel/ok")!);
        ui.SettingsButtonClicked();
        app.Host.RunSeconds(0.4f);
        return ui;
    }

    /// <summary>
    /// Clicks the middle of the object's bounds through the input script, so the object must really
    /// be reachable there. Bounds that start at x 100 and are 40 wide are clicked at 120.
    /// </summary>
    private static void Click(TestApp app, Tarot.Engine.Core.GameObject go)
    {
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        app.Host.Script.Click(b.X + b.Width / 2, b.Y + b.Height / 2);
        app.Host.RunScript(2);
    }

    [Fact]
    public void The_volumes_and_mute_are_set_in_the_settings_panel_or_by_M_and_remembered()
    {
        // Made here and not left to TestApp.Start, because the same folder has to serve the second
        // start.
        var dir = TestApp.NewDataFolder();
        try
        {
            using (var app = TestApp.Start(dir))
            {
                var audio = app.Services.Audio;
                Assert.Equal(AudioLevels.Default, audio.Levels);
                var ui = Menu(app);
                var sound = ui.settingsView.GameObject.Find("sound")!;
                int mark = app.Sound!.Requests.Count;
                Click(app, sound.Find("music/minus")!);
                Assert.Equal([SoundNames.Button], EffectsSince(app.Sound, mark));
                Assert.Equal(0.5f, audio.Levels.Music, 3);
                Click(app, sound.Find("effects/step3")!);
                Assert.Equal(0.3f, audio.Levels.Effects, 3);
                // Twelve clicks up from 0.3 run past the top, so the level has to hold at 1.
                for (int i = 0; i < 12; i++) Click(app, sound.Find("effects/plus")!);
                Assert.Equal(1f, audio.Levels.Effects, 3);
                var panel = sound.GetComponent<SoundSettingsPanel>()!;
                // Each tenth of the level lights one step, so music at 0.5 shows five in gold.
                Assert.Equal(5, panel.music.Count(s => s.Color == Tarot.Game.ScreenBuilders.UiKit.Gold));

                // M mutes from anywhere, and the panel shows it
                app.Host.Script.KeyPress(Key.M);
                app.Host.RunScript(1);
                Assert.True(audio.Levels.Muted);
                // Muting takes the gain to 0 but leaves the level alone, which is why the music
                // volume is still stored as 50 below.
                Assert.Equal(0f, audio.Levels.MusicGain);
                Assert.Equal("checkbox1", panel.muteCheck!.SpriteName);
                // SOUND is the opposite of Muted, 0 while muted. The volumes are stored as whole
                // percentages: 0.5 becomes 50 and 1 becomes 100.
                Assert.Contains("SOUND:0", app.PlainSettings());
                Assert.Contains("MUSICVOLUME:50", app.PlainSettings());
                Assert.Contains("SFXVOLUME:100", app.PlainSettings());
            }
            using (var again = TestApp.Start(dir))
            {
                again.Host.RunFrames(1);
                var levels = again.Services.Audio.Levels;
                // The arguments are music, effects and muted. This comparison has no tolerance, so
                // the stored 50 must come back as exactly 0.5.
                Assert.Equal(new AudioLevels(0.5f, 1f, true), levels);
                // the check box unmutes
                var ui = Menu(again);
                Click(again, ui.settingsView.GameObject.Find("sound/mute")!);
                Assert.False(again.Services.Audio.Levels.Muted);
                Assert.Contains("SOUND:1", again.PlainSettings());
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void M_typed_into_a_text_field_does_not_mute()
    {
        using var app = TestApp.Start();
        var field = new Tarot.Engine.Core.GameObject("field", app.World);
        field.AddComponent<RectTransform>();
        var input = field.AddComponent<InputField>();
        app.Host.RunFrames(1);
        // With the focus, M is a letter for the field, and the shortcut that works everywhere else
        // must leave it alone.
        input.Focus();
        app.Host.Script.KeyPress(Key.M);
        app.Host.RunScript(1);
        Assert.False(app.Services.Audio.Levels.Muted);
    }

    /// <summary>Records what a reading ends with: the cards laid, where, how, and the history file.</summary>
    private static string PlayReading(IAudio? audio)
    {
        // The same seed in each run makes the deck come out the same, so that only the audio
        // output differs between runs.
        using var app = TestApp.Start(audio: audio, seed: 7);
        var d = Open3D(app);
        d.ToLayingOut();
        var boss = d.Boss;
        foreach (var p in boss.places)
        {
            d.DragTo(d.ScreenOf(FTController.TablePoint(p.pos)), moveFrames: 40, holdFrames: 20);
            Assert.True(d.WaitSettled());
        }
        d.TurnAll();
        app.Host.RunSeconds(1);
        // Positions are written to four decimals, so a sound that disturbed the timing of the
        // falling cards would show here even if the same cards were laid.
        var cards = boss.PlacedCards.Select(c => $"{c.cardNum}/{c.mySpot}/{c.isInversed}/{c.Transform.Position:F4}");
        return string.Join("\n", cards) + "\n" + File.ReadAllText(app.PathOf("history/HS_0.txt"));
    }

    [Fact]
    public async Task A_reading_ends_the_same_with_no_audio_device_as_with_sound_playing()
    {
        var silent = PlayReading(null);
        var withoutDevice = new AudioMixer();
        Assert.Equal(silent, PlayReading(withoutDevice));
        // Without a device nothing would play the voices to their end, so requests must not pile
        // up as voices.
        Assert.Equal(0, withoutDevice.VoiceCount);

        // a device that plays (the mixer is pumped as the device would): the same reading, with sound
        var playing = new AudioMixer { HasDevice = true, Clips = SoundBank.Shared };
        // Renders 1024 samples about every 10 ms on a pool thread while the reading runs on the
        // test's own, so mixing and requests overlap.
        using var pump = new Timer(_ => playing.Render(new float[1024]), null, 0, 10);
        Assert.Equal(silent, PlayReading(playing));
        // The bank may still be making sounds when the reading ends; waiting here shows that the
        // work finishes, with 30 s as the limit.
        await SoundBank.Shared.MakeInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(SoundBank.Shared.IsComplete);
    }
}
