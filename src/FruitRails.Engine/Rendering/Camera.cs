using System.Numerics;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// Orthographic camera looking down +z at the design field. On any screen shape the whole field shows
/// (fit, never crop); the margin is letterbox. Screen points are pixels with y down.
/// </summary>
public sealed class Camera
{
    /// <summary>The design field, 2338 × 1080 pixels at 100 pixels per unit.</summary>
    public static readonly Vector2 DesignSize = new(23.38f, 10.8f);

    public const float PixelsPerUnit = 100f;

    /// <summary>World point at the centre of the view.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Window client size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Screen pixels per world unit for the current window.</summary>
    public float Scale => MathF.Min(ScreenSize.X / DesignSize.X, ScreenSize.Y / DesignSize.Y);

    /// <summary>The window area that shows the design field (pixels).</summary>
    public (Vector2 Origin, Vector2 Size) Viewport
    {
        get
        {
            Vector2 size = DesignSize * Scale;
            return ((ScreenSize - size) / 2f, size);
        }
    }

    /// <summary>World rectangle visible in the whole window (field plus letterbox margins).</summary>
    public (Vector2 Min, Vector2 Max) VisibleWorld
    {
        get
        {
            Vector2 half = ScreenSize / (2f * Scale);
            return (Center - half, Center + half);
        }
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Vector2 fromCentre = screen - (ScreenSize / 2f);
        return Center + (new Vector2(fromCentre.X, -fromCentre.Y) / Scale);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        Vector2 d = (world - Center) * Scale;
        return (ScreenSize / 2f) + new Vector2(d.X, -d.Y);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>Whether a world point lies inside the design field.</summary>
    public static bool InDesignField(Vector2 world) =>
        MathF.Abs(world.X) <= DesignSize.X / 2f && MathF.Abs(world.Y) <= DesignSize.Y / 2f;
}
