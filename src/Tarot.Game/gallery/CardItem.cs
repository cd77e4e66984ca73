using Tarot.Engine.Core;
using Tarot.Engine.UI;

namespace Tarot.Game.Gallery;

/// <summary>One thumbnail of the gallery's card grid: the card's number, name and description.</summary>
public sealed class CardItem : Component
{
    public GUIController? uicontroller;
    public int index;
    public string cardName = "";
    public string description = "";
    public GameObject? selImage;

    private bool _selected;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.Clicked += CardClicked;
    }

    protected override void Start()
    {
        uicontroller = World.FindWithTag("uicontroller")?.GetComponent<GUIController>();
        selImage = GameObject.Find("sel");
        // a thumbnail chosen with the keyboard in the frame it was made keeps its highlight
        selImage?.SetActive(_selected);
    }

    public void CardClicked()
    {
        uicontroller ??= World.FindWithTag("uicontroller")?.GetComponent<GUIController>();
        uicontroller?.CardSelected(GameObject);
    }

    public void MakeSelected(bool flag)
    {
        _selected = flag;
        (selImage ?? GameObject.Find("sel"))?.SetActive(flag);
    }
}
