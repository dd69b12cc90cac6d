/*
 * Turns script text into the event list that InputPlayer replays. Parse strips comments, splits
 * each line into words and passes them to ParseLine, whose local functions check the arguments of
 * each action and build the event. Any malformed line throws a FormatException that names the
 * source and the line, so a bad script fails at loading and not halfway through a run. Sorting by
 * frame comes last, which lets a script list its frames in any order.
 */
using System.Globalization;

namespace FruitRails.Desktop.Input;

/// <summary>
/// Reads the input-script format (docs/input-script.md): one event per line, <c>frame N ACTION ARGS</c>;
/// blank lines and <c>#</c> comments are skipped. Events come out ordered by frame, file order within a frame.
/// </summary>
internal static class InputScript
{
    public static IReadOnlyList<InputEvent> Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>
    /// The source is used just for error messages; Load passes the path there.
    /// </summary>
    public static IReadOnlyList<InputEvent> Parse(string text, string source = "input")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<InputEvent>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The comment starts at the first # anywhere in the line, so an argument such as a
            // path cannot contain that character.
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // A null separator splits on any white space, which also drops the carriage return
            // left by Windows line endings. No quoting exists, so an argument cannot contain
            // spaces.
            string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0)
            {
                continue;
            }
            events.Add(ParseLine(f, i + 1, source));
        }
        // OrderBy is a stable sort, which is what keeps events of the same frame in file order.
        return [.. events.OrderBy(e => e.Frame)];
    }

    private static InputEvent ParseLine(string[] f, int line, string source)
    {
        string Where() => $"{source}:{line}";
        if (f.Length < 3 || !f[0].Equals("frame", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException($"{Where()}: expected 'frame N ACTION …', got '{string.Join(' ', f)}'.");
        }
        if (!int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw new FormatException($"{Where()}: '{f[1]}' is not a frame number (1 or more).");
        }
        string action = f[2].ToLowerInvariant();
        string[] args = f[3..];
        // Just the chosen arm runs, so argument counts are checked per action. In the "pref" arm,
        // Args(2) is evaluated before args[0], so a line without arguments gives the count error
        // and not an index error.
        return action switch
        {
            "press" => Point(InputAction.Press),
            "move" => Point(InputAction.Move),
            "release" => Point(InputAction.Release),
            "key" => Word(InputAction.Key),
            "keydown" => Word(InputAction.KeyDown),
            "keyup" => Word(InputAction.KeyUp),
            "pad" => Button(InputAction.Pad),
            "paddown" => Button(InputAction.PadDown),
            "padup" => Button(InputAction.PadUp),
            "stick" => Stick(),
            "padconnect" => new InputEvent(frame, InputAction.PadConnect, Line: line),
            "paddisconnect" => new InputEvent(frame, InputAction.PadDisconnect, Line: line),
            "scroll" => new InputEvent(frame, InputAction.Scroll, Number(Args(1)[0]), 0, false, null, line),
            "resize" => Size(),
            "screenshot" => Word(InputAction.Screenshot),
            "layout" => Word(InputAction.Layout),
            "quit" => new InputEvent(frame, InputAction.Quit, Line: line),
            "scene" => Word(InputAction.Scene),
            "memory" => Word(InputAction.Memory),
            "pref" => new InputEvent(frame, InputAction.Pref, Number(Args(2)[1]), 0, false, args[0], line),
            _ => throw new FormatException($"{Where()}: unknown action '{f[2]}'."),
        };

        string[] Args(int count) => args.Length == count
            ? args
            : throw new FormatException($"{Where()}: '{f[2]}' takes {count} argument(s), got {args.Length}.");

        float Number(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v
            : throw new FormatException($"{Where()}: '{s}' is not a number.");

        InputEvent Point(InputAction a)
        {
            // With three arguments led by "world", as in "press world 2 3", the last two are the
            // point. Any other form must be exactly two numbers, so "press world 2" fails because
            // "world" is not a number.
            bool world = args.Length == 3 && args[0].Equals("world", StringComparison.OrdinalIgnoreCase);
            string[] xy = world ? args[1..] : Args(2);
            return new InputEvent(frame, a, Number(xy[0]), Number(xy[1]), world, null, line);
        }

        InputEvent Word(InputAction a) => new(frame, a, 0, 0, false, Args(1)[0], line);

        // The name is checked here because ScriptPad looks it up by index during play, where an
        // unknown one would throw in the middle of the run. Case does not matter, since the Names
        // dictionary ignores it.
        InputEvent Button(InputAction a)
        {
            string name = Args(1)[0];
            return ScriptPad.Names.ContainsKey(name)
                ? new InputEvent(frame, a, 0, 0, false, name, line)
                : throw new FormatException($"{Where()}: '{name}' is not a controller button ({string.Join(", ", ScriptPad.Names.Keys)}).");
        }

        InputEvent Stick()
        {
            string[] xy = Args(2);
            float x = Number(xy[0]);
            float y = Number(xy[1]);
            // NaN satisfies neither comparison, so it is refused along with values such as 1.5.
            return x is >= -1f and <= 1f && y is >= -1f and <= 1f
                ? new InputEvent(frame, InputAction.Stick, x, y, false, null, line)
                : throw new FormatException($"{Where()}: a stick axis lies in [-1, 1].");
        }

        InputEvent Size()
        {
            // Sizes are read as floats like other numbers; InputPlayer cuts off any fraction when
            // it resizes the window.
            string[] wh = Args(2);
            float w = Number(wh[0]);
            float h = Number(wh[1]);
            if (w < 64 || h < 64)
            {
                throw new FormatException($"{Where()}: a window is at least 64 × 64.");
            }
            return new InputEvent(frame, InputAction.Resize, w, h, false, null, line);
        }
    }
}
