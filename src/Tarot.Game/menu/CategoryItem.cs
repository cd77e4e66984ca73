using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;

namespace Tarot.Game.Menu;

/// <summary>
/// A category header of the spread list. When it scrolls up to the anchor (the object tagged "catanchor") it
/// sticks there, on top of the content scrolling underneath, until the content comes back down.
/// </summary>
public sealed class CategoryItem : Component
{
    public GameObject? anchor;
    public GameObject? contentObj;
    public GameObject? viewportObj;
    public bool isSticked;
    public float unstickPosY;
    public Vector3 locPos;

    public void SetCategoryName(string nm)
    {
        var l = GameObject.Find("label")?.GetComponent<Label>();
        if (l != null) l.Text = nm;
    }

    public void InitCategory()
    {
        anchor = World.FindWithTag("catanchor");
        contentObj = Transform.Parent?.GameObject;
        viewportObj = contentObj?.Transform.Parent?.GameObject;
        locPos = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (anchor == null || contentObj == null || viewportObj == null) return;
        SyncRects();
        if (!isSticked)
        {
            var p = Transform.Position;
            float anchorY = anchor.Transform.Position.Y;
            if (p.Y >= anchorY)
            {
                Transform.SetParent(viewportObj.Transform);
                Transform.Position = new Vector3(p.X, anchorY, p.Z);
                unstickPosY = contentObj.Transform.Position.Y;
                isSticked = true;
            }
        }
        // strictly below: at the very height it stuck at, it stays stuck (otherwise a list that stops there
        // would unstick and restick the header every other frame)
        else if (contentObj.Transform.Position.Y < unstickPosY)
        {
            Transform.SetParent(contentObj.Transform);
            Transform.LocalPosition = locPos;
            isSticked = false;
        }
    }

    private void SyncRects()
    {
        contentObj!.GetComponent<RectTransform>()?.Sync();
        GetComponent<RectTransform>()?.Sync();
        anchor!.GetComponent<RectTransform>()?.Sync();
    }
}
