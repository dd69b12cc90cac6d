/*
 * Checks particle bursts, streams and sprite fragments by stepping a scene and reading the live
 * pieces back. xUnit makes a new instance of the class for each test, so every test gets a fresh
 * _host and Dispose ends it. Lifetimes, speeds and sizes are set so that the state at a given time
 * can be worked out by hand.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Rendering;

public sealed class EffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_burst_falls_shrinks_fades_and_removes_itself()
    {
        GameObject go = _host.Runtime.CreateObject("burst");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        // With zero speed only gravity can move the particles, and the equal lifetime bounds make
        // all twenty end together.
        ParticleEffect fx = go.AddComponent(new ParticleEffect
        {
            SpeedMin = 0f,
            SpeedMax = 0f,
            LifeMin = 0.5f,
            LifeMax = 0.5f,
            StartColor = Color.FromHex("#FF0000"),
            EndColor = Color.FromHex("#FF000000"),
            DestroyWhenFinished = true,
        });

        fx.Burst(20);

        Assert.Equal(20, fx.Count);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(new Vector2(1f, 2f), p.Position));

        _host.StepSeconds(0.25f);

        Particle p = fx.Particles[0];
        Assert.True(p.Position.Y < 2f, "gravity pulls particles down");
        // At 0.25 s half of the 0.5 s life is gone, so alpha, running from 1 to 0, should be near
        // 0.5.
        Assert.InRange(p.Color.A, 0.4f, 0.6f);
        Assert.True(p.Size < fx.StartSize);

        // This brings the total to 0.75 s, past every particle's life. The effect then takes its
        // whole object with it, so the name is no longer found either.
        _host.StepSeconds(0.5f);

        Assert.True(fx.IsDestroyed);
        Assert.Null(_host.Find("burst"));
    }

    [Fact]
    public void A_stream_emits_at_its_rate_and_stays_within_its_pool()
    {
        GameObject go = _host.Runtime.CreateObject("stream");
        ParticleEffect fx = go.AddComponent(new ParticleEffect { EmissionRate = 30f, LifeMin = 10f, LifeMax = 10f });

        _host.StepSeconds(1f);
        // One second at 30 a second gives 30, with one either way for rounding at frame ends.
        // Lives of 10 s outlast the test, so nothing dies and the count only grows.
        Assert.InRange(fx.Count, 29, 31);

        fx.EmissionRate = 10_000f;
        _host.StepSeconds(1f);
        Assert.Equal(ParticleEffect.MaxParticles, fx.Count);
    }

    [Fact]
    public void Effects_with_the_same_seed_repeat_exactly()
    {
        // Each run has its own host, so nothing carries over between them. The positions are
        // copied into an array before the host is disposed.
        Vector2[] Run()
        {
            using var host = new HeadlessHost();
            ParticleEffect fx = ParticleEffect.SpawnBurst(host.Runtime, Vector3.Zero, Color.White, 8);
            host.Step(10);
            return [.. fx.Particles.ToArray().Select(p => p.Position)];
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_fragment_explosion_cuts_the_sprite_into_pieces_that_cover_it_then_fly_and_fade()
    {
        var texture = new TextureData("t", 300, 300, null);
        var sprite = new Sprite("s", texture, new PixelRect(0, 0, 300, 300), null, 100f);
        GameObject fruit = _host.Runtime.CreateObject("fruit");
        fruit.Transform.Position = new Vector3(4f, 0f, 0f);
        fruit.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        SpriteRenderer renderer = fruit.AddComponent(new SpriteRenderer { Sprite = sprite });

        FragmentExplosion fx = FragmentExplosion.Spawn(renderer, 3, 3);

        Fragment[] pieces = fx.Fragments.ToArray();
        Assert.Equal(9, pieces.Length);
        Assert.Equal(300 * 300, pieces.Sum(f => f.Source.Width * f.Source.Height));
        // 300 pixels at 100 per unit is 3 units, doubled by the scale to 6, so each of three
        // columns is 2 wide.
        Assert.All(pieces, f => Assert.Equal(new Vector2(2f, 2f), f.Size));
        // the top-left piece starts up and to the left of the centre (texture rows run down, world y up)
        Fragment topLeft = pieces.Single(f => f.Source is { X: 0, Y: 0 });
        // The fruit is centred on (4, 0) and the outer pieces lie one piece, 2 units, away on each
        // axis: (4 - 2, 0 + 2) is (2, 2).
        Assert.True(Vector2.Distance(new Vector2(2f, 2f), topLeft.Position) < 1e-4f, $"top-left piece at {topLeft.Position}");

        _host.StepSeconds(0.5f);
        Assert.All(fx.Fragments.ToArray(), f => Assert.True(f.Alpha < 1f));
        _host.StepSeconds(1f);
        Assert.True(fx.IsDestroyed);
    }
}
