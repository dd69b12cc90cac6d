using System.Globalization;
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Time;

namespace FruitRails.Game.Config;

/// <summary>Turns the value texts of the level file into values; time stamps; box containment.</summary>
public static class AlgorithmUtility
{
    /// <summary>x_y_z; absent, empty or fewer than three parts give (1, 1, 1); further parts are ignored.</summary>
    public static Vector3 getVector3Value(string? description)
    {
        if (string.IsNullOrEmpty(description))
        {
            return Vector3.One;
        }
        string[] parts = description.Split('_');
        if (parts.Length < 3)
        {
            return Vector3.One;
        }
        return new Vector3(ParseFloat(description, parts, 0), ParseFloat(description, parts, 1), ParseFloat(description, parts, 2));
    }

    /// <summary>x_y_z_w; absent, empty or fewer than four parts give the identity.</summary>
    public static Quaternion getQuaternion(string? description)
    {
        if (string.IsNullOrEmpty(description))
        {
            return Quaternion.Identity;
        }
        string[] parts = description.Split('_');
        if (parts.Length < 4)
        {
            return Quaternion.Identity;
        }
        return new Quaternion(ParseFloat(description, parts, 0), ParseFloat(description, parts, 1),
            ParseFloat(description, parts, 2), ParseFloat(description, parts, 3));
    }

    /// <summary>
    /// The special item of each of a rail's fruit slots (0: plain fruit) from groups such as "t6s2s5s8" joined
    /// by "_"; a later group overwrites an earlier one. Texts shorter than three characters give all zeros.
    /// </summary>
    /// <exception cref="FormatException">A group without "t" or "s", a number that is not decimal, or a slot outside the rail.</exception>
    public static int[] parseWapenDescription(string? weaponString, int fragmentLength)
    {
        int[] slots = new int[fragmentLength];
        if (weaponString is null || weaponString.Length < 3)
        {
            return slots;
        }
        foreach (string group in weaponString.Split('_'))
        {
            int t = group.IndexOf('t', StringComparison.Ordinal);
            int s = group.IndexOf('s', StringComparison.Ordinal);
            if (t != 0 || s < t)
            {
                throw new FormatException($"Weapon layout '{weaponString}': group '{group}' is not of the form t<type>s<slot>….");
            }
            int type = ParseInt(weaponString, group[(t + 1)..s]);
            string[] parts = group[s..].Split('s');
            for (int i = 1; i < parts.Length; i++)
            {
                int slot = ParseInt(weaponString, parts[i]);
                if (slot < 0 || slot >= fragmentLength)
                {
                    throw new FormatException(
                        $"Weapon layout '{weaponString}': slot {slot} is outside the rail's {fragmentLength} slots.");
                }
                slots[slot] = type;
            }
        }
        return slots;
    }

    /// <summary>Milliseconds since 1970-01-01 UTC on the calling thread's runtime clock.</summary>
    public static long GetCurrentTimestamp() => GetCurrentTimestamp(Runtime.Current.Clock);

    public static long GetCurrentTimestamp(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        double ms = (clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        return (long)Math.Round(ms, MidpointRounding.ToEven);
    }

    /// <summary>True when the inside box lies within the outside box on x and y; touching edges count.</summary>
    public static bool isTotallyContained(Bounds2D outside, Bounds2D inside) =>
        inside.Min.X >= outside.Min.X && inside.Max.X <= outside.Max.X
        && inside.Min.Y >= outside.Min.Y && inside.Max.Y <= outside.Max.Y;

    public static void Log(string? logContent) => HqToolLog.Log(logContent);

    public static void LogFormat(string? logContent, params object?[]? param) => HqToolLog.LogFormat(logContent, param);

    private static float ParseFloat(string description, string[] parts, int index)
    {
        // sign, decimal point and exponent only: no white space, and no NaN or infinity (nor a number beyond float)
        if (!float.TryParse(parts[index], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw new FormatException($"Value text '{description}': part {index} '{parts[index]}' is not a number.");
        }
        return value;
    }

    private static int ParseInt(string weaponString, string text)
    {
        // decimal digits only: no sign and no white space
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            throw new FormatException($"Weapon layout '{weaponString}': '{text}' is not a decimal number.");
        }
        return value;
    }
}
