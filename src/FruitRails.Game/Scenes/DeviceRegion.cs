using System.Globalization;
using FruitRails.Engine;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The device's region as its two-letter code. The host sets it for its runtime (from the operating system or its
/// command line); without one the process culture's region stands.
/// </summary>
public sealed class DeviceRegion
{
    public DeviceRegion(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        Code = code.Trim().ToUpperInvariant();
    }

    /// <summary>Two-letter ISO region code, upper case ("CN", "US").</summary>
    public string Code { get; }

    /// <summary>The region's English name, or the code itself when the region is unknown.</summary>
    public string EnglishName
    {
        get
        {
            try
            {
                return new RegionInfo(Code).EnglishName;
            }
            catch (ArgumentException)
            {
                return Code;
            }
        }
    }

    public static DeviceRegion For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => new DeviceRegion(RegionInfo.CurrentRegion.TwoLetterISORegionName));
    }

    /// <summary>Makes this the runtime's region; call before the first scene starts.</summary>
    public void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService(this);
    }
}
