using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.App;

/// <summary>
/// The notice that the data folder takes no writes (a full disk, a read-only folder): shown on the menu once a
/// write has failed, with the folder's path, until the user closes it. What is stored stays readable; what the
/// run changes lives in memory only.
/// </summary>
public sealed class StorageNotice : Component
{
    public GameObject panel = null!;
    public Label? text;
    private bool _closed;

    /// <summary>The notice's text for a data folder.</summary>
    public static string Message(string folder) =>
        "Не удаётся сохранить данные: диск заполнен или папка «" + (folder.Length > 120 ? "…" + folder[^119..] : folder) +
        "» закрыта для записи. Приложение работает, но новые гадания и настройки не сохранятся до перезапуска.";

    public bool IsShown => panel.ActiveSelf;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool show = !_closed && World.Services.Data.WriteProblem != null;
        if (show == panel.ActiveSelf) return;
        if (show && text != null) text.Text = Message(World.Services.Data.Root);
        panel.SetActive(show);
    }

    public void Close()
    {
        _closed = true;
        panel.SetActive(false);
    }

    /// <summary>Builds the notice at the top of a 1280 x 720 canvas, hidden until a write fails.</summary>
    public static StorageNotice Build(GameObject canvas)
    {
        var go = Rect(canvas, "storage_notice", Top, new Vector2(0, -12), new Vector2(820, 78), Top);
        var face = Panel(go, 12, UIColor.Rgb(0x5a, 0x1e, 0x22, 0.96f), UIColor.Rgb(0x38, 0x12, 0x16, 0.96f), 1.5f);
        face.OutlineColor = PaleGold.WithAlpha(0.9f);
        var textGo = Rect(go, "Text", Left, new Vector2(18, 0), new Vector2(690, 70), Left);
        var notice = canvas.AddComponent<StorageNotice>();
        notice.panel = go;
        notice.text = Label(textGo, "", 15, Ivory, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);
        Button(go, "close", Right, new Vector2(-14, 0), new Vector2(86, 40), null, "Понятно", notice.Close, 15);
        go.SetActive(false);
        return notice;
    }
}
