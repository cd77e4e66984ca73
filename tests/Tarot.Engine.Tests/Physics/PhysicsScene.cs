using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tests.Core;

namespace Tarot.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a table whose top is at y = 0, boxes, cards, markers.</summary>
internal static class PhysicsScene
{
    /// <summary>The reading table (12 x 8, 0.25 thick below y = 0) with a collider taken from its drawn bounds.</summary>
    public static GameObject Table(EngineFixture f)
    {
        var go = new GameObject("table", f.World);
        go.AddComponent<TableRenderer>();
        go.AddComponent<MeshCollider>();
        return go;
    }

    public static Rigidbody Box(EngineFixture f, string name, Vector3 at, Vector3 size, bool kinematic = false, float mass = 1f)
    {
        var go = new GameObject(name, f.World);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A card-sized thin box, as the reading's cards are.</summary>
    public static Rigidbody Card(EngineFixture f, string name, Vector3 at) =>
        Box(f, name, at, new Vector3(0.7f, 0.008f, 1.2f), mass: 0.05f);

    /// <summary>A place marker: a static trigger volume standing on the table.</summary>
    public static GameObject Marker(EngineFixture f, string name, Vector3 at)
    {
        var go = new GameObject(name, f.World);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.3f, 1.4f);
        box.Center = new Vector3(0, 0.15f, 0);
        box.IsTrigger = true;
        return go;
    }

    public static ContactLog Log(GameObject go) => go.AddComponent<ContactLog>();
}

/// <summary>Writes down the trigger events its object hears, as "enter other" and "exit other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
