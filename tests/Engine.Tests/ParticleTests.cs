using System.Numerics;
using Engine;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public class ParticleTests
{
    [Fact]
    public void An_emitter_keeps_a_steady_stream_of_one_look_that_dies_out_when_it_stops()
    {
        ParticleEmitter e = null;
        using var host = EngineHost.WithScene(_ =>
        {
            e = new GameObject("Exhaust").AddComponent<ParticleEmitter>();
            e.mesh = Mesh.Sphere(0.5f, 6, 4);
            e.material = new Material(Color.white, "Spark");
            e.rate = 60f;
            e.lifetime = 0.5f;
            e.velocity = new Vector3(0f, 0f, -5f);
            e.spread = Vector3.Zero;
        });
        host.StepSeconds(1f);
        // about rate x lifetime alive at once (lives vary from 0.75 to 1 of the lifetime)
        Assert.InRange(e.AliveCount, 20, 32);
        var renderers = Runtime.AllObjects.Where(o => o.name == "ExhaustParticle" && o.activeSelf).Select(o => o.GetComponent<MeshRenderer>()).ToList();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.mesh == e.mesh && r.material == e.material)); // one look: drawn together
        Assert.All(renderers, r => Assert.True(r.transform.position.Z < 0f)); // they travel along the emitter's direction

        e.emitting = false;
        host.StepSeconds(0.6f);
        Assert.Equal(0, e.AliveCount);

        e.emitting = true;
        host.StepSeconds(0.3f);
        Assert.True(e.AliveCount > 0);
        Time.timeScale = 0f;                 // paused: nothing moves, nothing dies
        int alive = e.AliveCount;
        host.StepSeconds(1f);
        Assert.Equal(alive, e.AliveCount);
        Time.timeScale = 1f;
        e.gameObject.SetActive(false);       // switched off: the stream goes at once
        Assert.Equal(0, e.AliveCount);
    }
}
