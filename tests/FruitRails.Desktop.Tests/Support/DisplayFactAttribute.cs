using Xunit;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>A fact that needs an X display; skipped when there is none, except with CI=true.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = Display.Skip!;
    }
}
