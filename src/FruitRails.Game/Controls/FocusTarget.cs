using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Options;

namespace FruitRails.Game.Controls;

/// <summary>One thing the focus can rest on: a button or switch, or a whole volume slider (moved with left and right).</summary>
public sealed record FocusTarget(GameObject Key, Bounds2D Bounds, VolumeSlider? Slider = null)
{
    public Vector2 Center => Bounds.Center;
}
