/*
 * Shows the stored sound levels as two rows of clickable bars and a mute box, and lets the user
 * change them. The static build method lays out the controls, wires their clicks to a new
 * component and attaches that component last. A click never repaints anything itself: it goes
 * through GameSound, which applies and stores the levels and raises LevelsChanged, and the handler
 * for that event redraws both rows and the box. The M key takes the same path, so the picture
 * follows either source.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Platform;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.Sound;

/// <summary>
/// The sound part of the settings panel: the music and effects volumes as rows of ten steps with a minus and a plus,
/// and "Без звука" with the M key beside it. The rows follow the levels however they change (the M key too).
/// </summary>
public sealed class SoundSettingsPanel : Component
{
    public const int Steps = 10;
    public const float RowHeight = 38;
    /// <summary>The height of the whole block under its top, section title included.</summary>
    public const float Height = 36 + 3 * RowHeight;

    /// <summary>
    /// Empty until Build fills it; index i holds the bar that stands for level i + 1.
    /// </summary>
    public Image[] music = [];
    public Image[] effects = [];
    public Image? muteCheck;

    private static readonly Vector4 Lit = Gold, Unlit = Ivory.WithAlpha(0.16f);

    /// <summary>Builds the block into a settings panel, its section title at <paramref name="top"/> under the panel's top.</summary>
    public static SoundSettingsPanel Build(GameObject panel, float top)
    {
        var root = Rect(panel, "sound", Top, new Vector2(0, top), new Vector2(360, Height), Top);
        var c = new SoundSettingsPanel();
        var title = Rect(root, "section", Top, Vector2.Zero, new Vector2(360, 30), Top);
        Label(title, "ЗВУК", 14, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle);
        c.music = Row(root, "music", "Музыка", 36, v => c.Set(music: true, v), d => c.Step(music: true, d));
        c.effects = Row(root, "effects", "Эффекты", 36 + RowHeight, v => c.Set(music: false, v), d => c.Step(music: false, d));

        // The 34-high box starts 3 lower than the 40-high text beside it, so both are centred 132
        // below the block's top.
        var check = Rect(root, "mute", TopLeft, new Vector2(0, -(36 + 2 * RowHeight) - 3), new Vector2(34, 34), TopLeft);
        c.muteCheck = Image(check, "checkbox0");
        check.AddComponent<Button>().Clicked += c.MuteClicked;
        var text = Rect(root, "muteText", TopLeft, new Vector2(46, -(36 + 2 * RowHeight)), new Vector2(314, 40), TopLeft);
        Label(text, "Без звука (клавиша M)", 17, Ivory, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);
        // Attached only once the bars and the box are set, because Start paints them.
        root.AddComponent(c);
        return c;
    }

    /// <summary>
    /// The offset y counts downwards from the block's top, hence the negation; set receives an
    /// absolute level from 1 to 10, step a change of -1 or +1.
    /// </summary>
    private static Image[] Row(GameObject root, string name, string caption, float y, Action<int> set, Action<int> step)
    {
        var row = Rect(root, name, TopLeft, new Vector2(0, -y), new Vector2(360, RowHeight), TopLeft);
        var label = Rect(row, "caption", Left, Vector2.Zero, new Vector2(96, RowHeight), Left);
        Label(label, caption, 17, Ivory, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);
        SmallButton(row, "minus", "-", 114, () => step(-1));
        var segments = new Image[Steps];
        for (int i = 0; i < Steps; i++)
        {
            // A fresh copy for each pass: the lambdas would share the loop variable and all see
            // its final value.
            int level = i + 1;
            var seg = Rect(row, "step" + level, Left, new Vector2(136 + i * 18, -12), new Vector2(14, 10 + 1.6f * i), BottomLeft);
            var img = seg.AddComponent<Image>();
            img.Type = ImageType.Rounded;
            img.CornerRadius = 3;
            img.OutlineWidth = 0;
            img.Color = Unlit;
            seg.AddComponent<Button>().Clicked += () => set(level);
            segments[i] = img;
        }
        SmallButton(row, "plus", "+", 332, () => step(1));
        return segments;
    }

    /// <summary>
    /// x is the button's centre: 114 gives a left edge of 99 and a right edge of 129, between the
    /// caption and the first bar.
    /// </summary>
    private static void SmallButton(GameObject row, string name, string caption, float x, Action click)
    {
        var go = Rect(row, name, Left, new Vector2(x - 15, 0), new Vector2(30, 30), Left);
        var img = Panel(go, 8, UIColor.Rgb(0x3a, 0x2d, 0x44, 0.95f), UIColor.Rgb(0x24, 0x1b, 0x2b, 0.95f), 1.2f);
        img.OutlineColor = Gold.WithAlpha(0.8f);
        go.AddComponent<Button>().Clicked += click;
        ChildText<Label>(go, "Text", caption, 20, PaleGold, UiFont, FontStyle.Bold);
    }

    protected override void Start()
    {
        // The event reports only later changes, so the current levels are painted once by hand.
        GameSound.LevelsChanged += Show;
        Show(World.Services.Audio.Levels);
    }

    /// <summary>
    /// The event is static and would otherwise keep a destroyed panel alive and go on calling it.
    /// </summary>
    protected override void OnDestroy() => GameSound.LevelsChanged -= Show;

    private AudioLevels Levels => World.Services.Audio.Levels;

    /// <summary>Sets a volume to a number of steps (0 to 10).</summary>
    public void Set(bool music, int steps)
    {
        // Clamping makes plus at 10 and minus at 0 leave the volume where it is.
        float v = Math.Clamp(steps, 0, Steps) / (float)Steps;
        GameSound.SetLevels(World, music ? Levels with { Music = v } : Levels with { Effects = v });
    }

    /// <summary>
    /// Counts from the rounded step, so 0.73 goes to 0.8 or 0.6, not to 0.83 or 0.63.
    /// </summary>
    public void Step(bool music, int by) => Set(music, StepsOf(music ? Levels.Music : Levels.Effects) + by);

    public void MuteClicked() => GameSound.ToggleMute(World);

    /// <summary>
    /// Halves round to the even step: 0.25 shows 2 bars and 0.75 shows 8.
    /// </summary>
    public static int StepsOf(float volume) => (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * Steps);

    private void Show(AudioLevels levels)
    {
        Paint(music, StepsOf(levels.Music), levels.Muted);
        Paint(effects, StepsOf(levels.Effects), levels.Muted);
        if (muteCheck != null) muteCheck.SpriteName = levels.Muted ? "checkbox1" : "checkbox0";
    }

    /// <summary>
    /// Muting dims the lit bars instead of clearing them, so the volume that will return stays
    /// readable.
    /// </summary>
    private static void Paint(Image[] segments, int lit, bool muted)
    {
        for (int i = 0; i < segments.Length; i++)
            segments[i].Color = i < lit ? (muted ? Lit.WithAlpha(0.35f) : Lit) : Unlit;
    }
}
