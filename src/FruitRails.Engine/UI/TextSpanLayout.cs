using System.Numerics;

namespace FruitRails.Engine.UI;

/// <summary>
/// One placed piece of a laid-out text: part of run <see cref="RunIndex"/> on line <see cref="Line"/>, covering
/// <see cref="Min"/>–<see cref="Max"/> in the label's local units (y up; the front end draws from the top left).
/// </summary>
public readonly record struct TextSpanLayout(int RunIndex, string Text, int Line, Vector2 Min, Vector2 Max)
{
    public bool Contains(Vector2 local) => local.X >= Min.X && local.X <= Max.X && local.Y >= Min.Y && local.Y <= Max.Y;
}
