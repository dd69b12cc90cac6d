using System.Globalization;
using System.Numerics;

namespace FruitRails.Game.Config;

/// <summary>Writes value texts: numbers in their shortest round-trip form with "." as decimal point, joined by "_".</summary>
public static class ValueText
{
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>x_y_z, as positions and scales are stored.</summary>
    public static string Vector3(Vector3 v) => $"{Number(v.X)}_{Number(v.Y)}_{Number(v.Z)}";

    /// <summary>x_y_z_w, as rotations are stored.</summary>
    public static string Quaternion(Quaternion q) => $"{Number(q.X)}_{Number(q.Y)}_{Number(q.Z)}_{Number(q.W)}";

    /// <summary>Fills a format of the named values ({0}, {1} …) with invariant-culture arguments.</summary>
    public static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
