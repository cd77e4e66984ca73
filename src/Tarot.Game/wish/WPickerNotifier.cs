using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;

namespace Tarot.Game.Wish;

/// <summary>
/// The trigger volume behind the ring: it remembers each card model that enters it and, when one leaves it on the
/// camera's side (coming back into view), has the picker give that model its next face.
/// </summary>
public sealed class WPickerNotifier : Component
{
    public Vector3 camPos;
    public List<CrdStruct> objs = new();
    public WishPickerController? picController;

    /// <summary>A card model inside the trigger and its distance from the camera when it entered.</summary>
    public struct CrdStruct
    {
        public GameObject obj;
        public float dist;
    }

    protected override void Awake()
    {
        camPos = World.FindWithTag("MainCamera")?.Transform.Position ?? Vector3.Zero;
        picController = World.FindWithTag(WishPickerController.PickerTag)?.GetComponent<WishPickerController>();
        objs = new List<CrdStruct>();
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Entered(GameObject go)
    {
        if (!go.Name.Contains("CARD") || picController is not { pickerReady: true }) return;
        objs.Add(new CrdStruct { obj = go, dist = Vector3.Distance(go.Transform.Position, camPos) });
    }

    public void Left(GameObject go)
    {
        int i = objs.FindLastIndex(e => e.obj == go);
        if (i < 0) return;
        if (Vector3.Distance(go.Transform.Position, camPos) < objs[i].dist)
            picController?.LoadCard(WishPickerController.RingPositionOf(go));
        objs.RemoveAt(i);
    }
}

/// <summary>Relays the trigger events of one part of the notifier's volume to the notifier on its parent.</summary>
public sealed class NotifierPart : Component
{
    private WPickerNotifier? Owner => Transform.Parent?.GameObject.GetComponent<WPickerNotifier>();

    protected override void OnTriggerEnter(Collider other) => Owner?.Entered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => Owner?.Left(other.GameObject);
}

/// <summary>Sits on each fan card: the end of its shake hands the card to the picker.</summary>
public sealed class WShakeEndController : Component
{
    public WishPickerController? picker;

    public void ShakeEnd()
    {
        picker = World.FindWithTag(WishPickerController.PickerTag)?.GetComponent<WishPickerController>();
        picker?.CardPicked();
    }
}
