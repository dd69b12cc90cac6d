namespace FruitRails.Engine.Rendering;

/// <summary>A rectangle of texture pixels, origin at the image's top-left, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}
