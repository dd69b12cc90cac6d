namespace FruitRails.Engine.UI;

/// <summary>
/// Font metrics for laying out labels. The desktop front end answers with its real fonts; headless runs use
/// <see cref="ApproximateTextMeasurer"/>. Sizes are world units.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> (one line) at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(string text, float fontSize, bool bold = false);

    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
