using Tarot.Engine.Core;

namespace Tarot.Game.App;

/// <summary>
/// Watches the frame rate over windows of 1.5 s and steps the display's render size down by 100 pixels of width
/// when it is too slow (never below 1024) or up when it is fast (never above the native width), keeping the
/// aspect ratio. The size in effect before a step is kept in RESOLUTION for the next 3D screen.
/// </summary>
public sealed class DynamicResolution : Component
{
    public float curTime;
    public float refreshRate;
    public float lastFramerate;
    public int frameCount;
    public int minFrameRate;
    public int maxFrameRate;
    public MainController? god;

    protected override void Awake()
    {
        var s = World.Services.Settings;
        if (minFrameRate == 0) minFrameRate = s.MinFrameRate;
        if (maxFrameRate == 0) maxFrameRate = s.MaxFrameRate;
    }

    protected override void Start()
    {
        god = World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();
        curTime = 1.5f;
        refreshRate = 1.5f;
        frameCount = 0;
    }

    protected override void Update()
    {
        if (curTime > 0)
        {
            frameCount++;
            curTime -= World.Time.DeltaTime;
            return;
        }
        lastFramerate = frameCount / refreshRate;
        frameCount = 0;
        curTime = refreshRate;

        var display = World.Services.Display;
        if (lastFramerate < minFrameRate)
        {
            StoreCurrentSize();
            int w = display.Width, h = display.Height;
            int nw = Math.Max(w - 100, 1024);
            display.SetResolution(nw, (int)((long)h * nw / w), true);
        }
        if (lastFramerate > maxFrameRate && god != null)
        {
            StoreCurrentSize();
            int w = display.Width, h = display.Height;
            int nw = w + 100;
            if (nw > god.nativeResWidth) display.SetResolution(god.nativeResWidth, god.nativeResHeight, true);
            else display.SetResolution(nw, (int)((long)h * nw / w), true);
        }
    }

    private void StoreCurrentSize()
    {
        var d = World.Services.Display;
        MainController.SetSettingForKey("RESOLUTION", d.Width + ";" + d.Height, SettingsStore.SettingsFile);
    }
}
