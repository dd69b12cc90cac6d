using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>Answers how much the interface scales for the screen, against a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The design resolution, 2338 × 1080 pixels.</summary>
    public static readonly Vector2 DesignResolution = new(2338, 1080);

    public Vector2 ReferenceResolution { get; set; } = DesignResolution;

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the screen width, 1 the height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale factor for the runtime's current screen.</summary>
    public float ScaleFactor => ScaleFactorFor(Runtime.Camera.ScreenSize);

    public float ScaleFactorFor(Vector2 screenSize)
    {
        float w = screenSize.X / ReferenceResolution.X;
        float h = screenSize.Y / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
