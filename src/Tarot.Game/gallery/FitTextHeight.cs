using Tarot.Engine.Core;
using Tarot.Engine.UI;

namespace Tarot.Game.Gallery;

/// <summary>Keeps a label's rectangle exactly as high as its laid-out text (the description inside its scroll view).</summary>
public sealed class FitTextHeight : Component
{
    private Label? _label;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void LateUpdate() => Fit();

    /// <summary>Sets the height now; true when it changed.</summary>
    public bool Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || _label == null) return false;
        float h = _label.PreferredHeight;
        if (MathF.Abs(rt.Height - h) <= 0.5f) return false;
        rt.SetHeight(h);
        return true;
    }
}
