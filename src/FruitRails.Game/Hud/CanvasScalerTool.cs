/*
 * Picks once, in Start, whether the CanvasScaler beside it matches width or height, by comparing
 * the screen's height ÷ width with designScale; a later change of screen size needs another
 * adjustScreen call.
 */
using System.Globalization;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Hud;

/// <summary>Makes the interface follow the screen's height on screens relatively wider than the design, its width otherwise.</summary>
public sealed class CanvasScalerTool : Component
{
    /// <summary>Height ÷ width of the design.</summary>
    public float designScale = 0.46182f;

    public override void Start() => adjustScreen();

    public void adjustScreen()
    {
        float w = Runtime.Camera.ScreenSize.X;
        float h = Runtime.Camera.ScreenSize.Y;
        Runtime.Log.Info("CameraAdapter--宽: " + w.ToString(CultureInfo.InvariantCulture) + ", 高: " + h.ToString(CultureInfo.InvariantCulture));
        // Both sizes are floats, so a zero width throws nothing: the ratio becomes infinity or NaN
        // and falls to the width branch.
        float r = h / w;
        Runtime.Log.Info("CameraAdapter--designScale: " + designScale.ToString(CultureInfo.InvariantCulture) + ", actrualScaleRate: " + r.ToString(CultureInfo.InvariantCulture));
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        // A 2400 × 1080 screen gives 0.45, below 0.46182, and matches height; 1920 × 1080 gives
        // 0.5625 and matches width, as an equal ratio would.
        if (r < designScale)
        {
            if (scaler is not null)
            {
                scaler.MatchWidthOrHeight = 1f;
            }
            Runtime.Log.Info("CameraAdapter--match height");
        }
        else
        {
            if (scaler is not null)
            {
                scaler.MatchWidthOrHeight = 0f;
            }
            Runtime.Log.Info("CameraAdapter--match width");
        }
    }
}
