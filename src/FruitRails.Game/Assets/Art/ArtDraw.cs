using SkiaSharp;

namespace FruitRails.Game.Assets.Art;

/// <summary>Paints one sprite into a transparent canvas of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
public delegate void ArtDraw(SKCanvas canvas, float width, float height);
