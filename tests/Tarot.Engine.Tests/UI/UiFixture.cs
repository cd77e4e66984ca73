using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Engine.Tests.Core;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

/// <summary>A headless host with one canvas at the reference size (1280 x 720) and helpers to build elements.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly EngineFixture _engine = new();

    public UiFixture()
    {
        CanvasObject = new GameObject("Canvas", World);
        Canvas = CanvasObject.AddComponent<Canvas>();
        Host.RunFrames(1);
    }

    public HeadlessHost Host => _engine.Host;
    public World World => _engine.World;
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public RectTransform CanvasRect => CanvasObject.GetComponent<RectTransform>()!;

    /// <summary>A rectangle under a parent with centred anchors at an anchored position and size.</summary>
    public RectTransform Rect(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, World);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public Image Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var rt = Rect(parent, name, x, y, w, h);
        return rt.GameObject.AddComponent<Image>();
    }

    public Button Button(GameObject parent, string name, float x, float y, float w = 200, float h = 60)
    {
        var img = Box(parent, name, x, y, w, h);
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>Screen point (pixels, origin bottom left) of a canvas position relative to its centre at the reference size.</summary>
    public static Vector2 Screen(float x, float y) => new(640 + x, 360 + y);

    public void Dispose() => _engine.Dispose();
}
