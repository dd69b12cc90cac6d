using Xunit;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>A theory that needs an X display; skipped when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Display.Name is null)
        {
            Skip = Display.SkipReason;
        }
    }
}
