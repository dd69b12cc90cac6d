using Xunit;

namespace FruitRails.Reliability.Tests;

/// <summary>A theory that stages faults with mount, chattr and pg_ctl: skipped unless the tests run as root.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!Faults.Shell.IsRoot)
        {
            Skip = "staging store faults needs root (mount, chattr, pg_ctl as postgres)";
        }
    }
}
