using Tarot.Engine.Core;

namespace Tarot.Game.App;

/// <summary>
/// Watches the frame rate over windows of 1.5 s and steps the 3D render width down by 100 pixels when it is too
/// slow (never below 1024, or the window's width when that is smaller) or up when it is fast (never above the
/// window's width); the height always has the window's aspect. The window and full screen are never touched.
/// RESOLUTION keeps the render size in effect before the last step, for the next 3D screen, and is written only
/// when that value changes.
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
            int w = display.Width;
            int nw = Math.Max(w - 100, Math.Min(1024, display.WindowWidth));
            if (nw != w) display.SetRenderWidth(nw);
        }
        if (lastFramerate > maxFrameRate)
        {
            StoreCurrentSize();
            int w = display.Width;
            int nw = Math.Min(w + 100, display.WindowWidth);
            if (nw != w) display.SetRenderWidth(nw);
        }
    }

    private void StoreCurrentSize()
    {
        var d = World.Services.Display;
        var size = d.Width + ";" + d.Height;
        if (MainController.GetSettingForKey("RESOLUTION", SettingsStore.SettingsFile) != size)
            MainController.SetSettingForKey("RESOLUTION", size, SettingsStore.SettingsFile);
    }
}
