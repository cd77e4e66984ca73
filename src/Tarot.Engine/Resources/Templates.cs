using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Resources;

/// <summary>Named factories of scene objects ("CARD", "PlaceZone", "deal_item_e"), registered by the screens.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<World, GameObject>> _factories = new(StringComparer.Ordinal);

    public void Register(string name, Func<World, GameObject> factory) => _factories[name] = factory;

    public bool Exists(string name) => _factories.ContainsKey(name);

    /// <summary>Makes an object from the template, at the top level of the world.</summary>
    public GameObject Instantiate(string name, World world)
    {
        if (!_factories.TryGetValue(name, out var f)) throw new KeyNotFoundException($"no template named {name}");
        return f(world);
    }

    /// <summary>Makes an object from the template at a world position and rotation.</summary>
    public GameObject Instantiate(string name, World world, Vector3 position, Quaternion rotation)
    {
        var go = Instantiate(name, world);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    /// <summary>Makes an object from the template under a parent, keeping the template's local values.</summary>
    public GameObject Instantiate(string name, World world, Transform parent)
    {
        var go = Instantiate(name, world);
        go.Transform.SetParent(parent, keepWorldPose: false);
        return go;
    }
}
