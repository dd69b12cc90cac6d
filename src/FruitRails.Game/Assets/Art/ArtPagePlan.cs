namespace FruitRails.Game.Assets.Art;

/// <summary>One atlas page (or a large picture's own texture): its size and where each recipe is painted on it.</summary>
internal sealed record ArtPagePlan(int Width, int Height, IReadOnlyList<(ArtRecipe Recipe, int X, int Y)> Places);
