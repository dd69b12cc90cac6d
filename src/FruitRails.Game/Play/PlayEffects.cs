using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Play;

/// <summary>The break of a fruit or the gun: its pictures fly apart in fragments, with a few droplets of its colour.</summary>
public static class PlayEffects
{
    /// <summary>Breaks every shown picture of <paramref name="go"/> (and its children) into fragments where it stands.</summary>
    public static void explode(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (PlayPresentation.IsUnseen(go.Runtime))
        {
            return;
        }
        FragmentSeeds seeds = go.Runtime.Service(static () => new FragmentSeeds());
        foreach (SpriteRenderer renderer in go.GetComponentsInChildren<SpriteRenderer>())
        {
            if (renderer.Sprite is null || renderer.Alpha <= 0f)
            {
                continue;
            }
            int seed = ++seeds.Last;
            FragmentExplosion fx = FragmentExplosion.Spawn(renderer, 3, 3, seed);
            // the fragments keep the picture's own colours; the material's tint goes to the juice
            fx.Color = renderer.Color;
            Color juice = renderer.Material?.Color ?? renderer.Color;
            ParticleEffect drops = fx.GameObject.AddComponent<ParticleEffect>();
            drops.Seed = seed;
            drops.StartColor = juice;
            drops.EndColor = juice.WithAlpha(0f);
            // in field units, so the burst reads the same on every window
            drops.StartSize = 0.22f;
            drops.EndSize = 0.06f;
            drops.SpeedMin = 2f;
            drops.SpeedMax = 5.5f;
            drops.LifeMin = 0.35f;
            drops.LifeMax = 0.7f;
            drops.Emitting = false;
            drops.BurstOnStart = 12;
            drops.SortingOrder = renderer.SortingOrder + 1;
        }
    }

    /// <summary>The last fragment seed given out: one count per runtime, so that a run breaks its fruits the same way whatever else runs in the process.</summary>
    private sealed class FragmentSeeds
    {
        public int Last;
    }
}
