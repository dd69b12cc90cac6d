/*
 * Maps MonoGame key codes to the names the runtime knows, in one table built when the class is
 * first used. DesktopInput loops over All each frame, so a key missing from the table reaches
 * neither the runtime nor its PressedThisFrame list.
 */
using Microsoft.Xna.Framework.Input;

namespace FruitRails.Desktop.Input;

/// <summary>The engine's names for keyboard keys ("Escape" is the back key).</summary>
internal static class KeyNames
{
    private static readonly Dictionary<Keys, string> Names = Build();

    /// <summary>Every key the window forwards, with its engine name.</summary>
    public static IReadOnlyDictionary<Keys, string> All => Names;

    /// <summary>
    /// Gives null for a key outside the table.
    /// </summary>
    public static string? Of(Keys key) => Names.GetValueOrDefault(key);

    private static Dictionary<Keys, string> Build()
    {
        var names = new Dictionary<Keys, string>
        {
            [Keys.Escape] = "Escape",
            [Keys.Space] = "Space",
            [Keys.Enter] = "Enter",
            [Keys.Left] = "Left",
            [Keys.Right] = "Right",
            [Keys.Up] = "Up",
            [Keys.Down] = "Down",
            [Keys.PageUp] = "PageUp",
            [Keys.PageDown] = "PageDown",
            [Keys.Home] = "Home",
            [Keys.End] = "End",
            [Keys.Tab] = "Tab",
            [Keys.Back] = "Backspace",
            [Keys.Delete] = "Delete",
            [Keys.LeftShift] = "LeftShift",
            [Keys.RightShift] = "RightShift",
            [Keys.LeftControl] = "LeftControl",
            [Keys.RightControl] = "RightControl",
        };
        // Relies on F1 to F24 having consecutive codes in the Keys enum, as the letters and digits
        // below do: i = 5 gives F1 + 4, which is F5.
        for (int i = 1; i <= 24; i++)
        {
            names[Keys.F1 + (i - 1)] = $"F{i}";
        }
        for (char c = 'A'; c <= 'Z'; c++)
        {
            names[Keys.A + (c - 'A')] = c.ToString();
        }
        for (int d = 0; d <= 9; d++)
        {
            // D0 to D9 are the digits of the main keyboard row; the number pad has codes of its
            // own, which are not in the table.
            names[Keys.D0 + d] = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return names;
    }
}
