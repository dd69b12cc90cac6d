using Xunit;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>A theory that needs an X display; skipped when there is none, except with CI=true.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = Display.Skip!;
    }
}
