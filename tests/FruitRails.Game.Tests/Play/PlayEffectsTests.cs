/*
 * Breaks a fruit twice in each of two fresh hosts and compares the particle seeds, so that effects
 * repeat from run to run.
 */
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Play;
using Xunit;

namespace FruitRails.Game.Tests.Play;

/// <summary>How a broken fruit flies apart.</summary>
public class PlayEffectsTests
{
    [Fact]
    public void Each_run_breaks_its_fruits_with_the_same_seeds_whatever_broke_before_it()
    {
        int[] BreakTwice()
        {
            // A new host for each call matters: explode is static, so a seed counter kept outside
            // the runtime would make the second sequence differ from the first.
            using var host = new HeadlessHost();
            var fruit = host.Runtime.CreateObject("fruit");
            fruit.AddComponent<SpriteRenderer>().Sprite = new Sprite("fruit", TextureData.White);
            PlayEffects.explode(fruit);
            PlayEffects.explode(fruit);
            return [.. host.Runtime.AllObjects().Select(o => o.GetComponent<ParticleEffect>()).OfType<ParticleEffect>().Select(p => p.Seed)];
        }

        int[] first = BreakTwice();
        int[] again = BreakTwice();

        Assert.Equal(2, first.Length);
        Assert.Equal(first, again);
    }
}
