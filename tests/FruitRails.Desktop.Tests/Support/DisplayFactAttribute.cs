using Xunit;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>A fact that needs an X display; skipped when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.Name is null)
        {
            Skip = Display.SkipReason;
        }
    }
}
