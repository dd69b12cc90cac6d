using System.Numerics;

namespace FruitRails.Engine.UI;

/// <summary>A pointer event delivered to interface handlers.</summary>
public sealed class PointerEventData
{
    public PointerEventData(Vector2 screenPosition, Vector2 worldPosition, Vector2 pressScreenPosition, Vector2 pressWorldPosition, Graphic? hit)
    {
        ScreenPosition = screenPosition;
        WorldPosition = worldPosition;
        PressScreenPosition = pressScreenPosition;
        PressWorldPosition = pressWorldPosition;
        Hit = hit;
    }

    /// <summary>Pixels, y down.</summary>
    public Vector2 ScreenPosition { get; }

    public Vector2 WorldPosition { get; }

    public Vector2 PressScreenPosition { get; }

    public Vector2 PressWorldPosition { get; }

    /// <summary>The topmost element under the pointer.</summary>
    public Graphic? Hit { get; }
}
