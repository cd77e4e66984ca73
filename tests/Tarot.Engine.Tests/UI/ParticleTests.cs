/*
 * Follows a flame emitter through running, stopping, restarting and the destruction of its object.
 * The particles live in a pool held by the world's ParticleWorld, so the test takes the pool while
 * the emitter exists and can still count it afterwards.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tests.Core;

namespace Tarot.Engine.Tests.UI;

[Collection("engine")]
public sealed class ParticleTests
{
    [Fact]
    public void Particles_stop_with_the_emitter_and_outlive_its_object()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("candle", fx.World);
        go.Transform.Position = new Vector3(1, 2, 3);
        var ps = go.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Flames);
        fx.Host.RunSeconds(0.3f);
        int emitted = ps.ParticleCount;
        Assert.InRange(emitted, 8, 16); // about 42 a second
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, go.Transform.Position) < 0.5f));

        ps.Stop();
        fx.Host.RunSeconds(0.2f);
        Assert.True(ps.ParticleCount <= emitted);
        ps.Play();
        fx.Host.RunSeconds(0.2f);
        var pools = fx.World.GetSystem<ParticleWorld>()!;
        var pool = pools.Pools.Single();

        // One frame carries out the destroy; the pool must still be listed with live particles,
        // and leaves the list once the last has died.
        GameObject.Destroy(go);
        fx.Host.RunFrames(1);
        int left = pool.Count;
        Assert.True(left > 0);
        Assert.Contains(pool, pools.Pools);
        fx.Host.RunSeconds(1.5f); // longer than any flame lives
        Assert.Empty(pools.Pools);
    }
}
