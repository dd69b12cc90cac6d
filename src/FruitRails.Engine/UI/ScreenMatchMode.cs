namespace FruitRails.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> fits its reference resolution to the screen.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between following the width (0) and the height (1), by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: everything fits.</summary>
    Expand,

    /// <summary>The larger of the two ratios: the screen is filled.</summary>
    Shrink,
}
