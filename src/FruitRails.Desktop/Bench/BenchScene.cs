/*
 * Fills a runtime with a repeatable drawing load: a backdrop, a field of turning sprites and a
 * canvas of labels. Build creates it all in one pass, taking positions, sizes, angles and pictures
 * from one seeded generator; afterwards the Spin components keep the sprites turning.
 */
using System.Globalization;
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Categories;
using FruitRails.Game.Play;

namespace FruitRails.Desktop.Bench;

/// <summary>The showcase's pieces scaled up: many turning sprites from the atlas and many labels, placed by a fixed seed.</summary>
internal static class BenchScene
{
    public static void Build(Runtime runtime, ArtSet art, int sprites, int labels)
    {
        // The order of draws from this generator fixes the layout: adding or moving one shifts the
        // values after it, and a different sprite count moves the labels too.
        var rng = new Random(7);
        GameObject bg = runtime.CreateObject("Background");
        bg.Transform.Position = new Vector3(0f, 0f, 5f);
        bg.AddComponent(new SpriteRenderer { Sprite = art["bg_play"], SortingOrder = -100 });
        string[] names = [.. FruitCategories.Standard.Select(c => GameArt.FruitName(c.Number)), "bullet", "gun_base", "gun_barrel", "juice_drop"];
        // The backdrop counts as one sprite, so 100 makes S0 to S98; 0 or 1 leaves the backdrop
        // alone.
        for (int i = 0; i < sprites - 1; i++)
        {
            GameObject go = runtime.CreateObject($"S{i}");
            go.Transform.Position = new Vector3(Next(rng, -11f, 11f), Next(rng, -5f, 5f), 0f);
            float scale = Next(rng, 0.4f, 1.1f);
            go.Transform.LocalScale = new Vector3(scale, scale * Next(rng, 0.8f, 1.2f), 1f);
            go.Transform.LocalAngle = Next(rng, 0f, 360f);
            // Orders run from 0 to 19, between the backdrop's -100 and the canvas's 100.
            go.AddComponent(new SpriteRenderer { Sprite = art[names[rng.Next(names.Length)]], SortingOrder = rng.Next(0, 20) });
            go.AddComponent(new Spin { DegreesPerSecond = Next(rng, -90f, 90f) });
        }
        GameObject canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { SortingOrder = 100 });
        for (int i = 0; i < labels; i++)
        {
            GameObject go = runtime.CreateObject($"L{i}", canvas.Transform);
            go.Transform.LocalPosition = new Vector3(Next(rng, -10f, 10f), Next(rng, -5f, 5f), 0f);
            // Every fourth label is Chinese, so both scripts get drawn: L4 reads "水果 4", L5 "Fruit
            // 5".
            go.AddComponent(new Text
            {
                Value = i % 4 == 0 ? $"水果 {i}" : string.Create(CultureInfo.InvariantCulture, $"Fruit {i}"),
                FontSize = 0.3f,
                Color = Color.FromHex("#5A3A1E"),
                Bold = true,
                Alignment = TextAlignment.MiddleCenter,
            });
        }
    }

    private static float Next(Random rng, float min, float max) => min + ((float)rng.NextDouble() * (max - min));

    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by frame time keeps the speed per second: 90 turns 1.5 degrees in a 1/60 s step.
        /// </summary>
        public override void Update() => Transform.LocalAngle += DegreesPerSecond * Runtime.Time.DeltaTime;
    }
}
