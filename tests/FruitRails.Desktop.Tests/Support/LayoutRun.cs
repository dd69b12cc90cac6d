using System.Globalization;
using System.Text;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>
/// A scene run in the window with its layout written on chosen frames: where each interface picture and text
/// landed, and how tall each text's letters stand (docs/input-script.md, "layout").
/// </summary>
internal static class LayoutRun
{
    private static readonly Dictionary<string, Dictionary<int, List<Placed>>> Runs = [];

    /// <summary>Runs <paramref name="scene"/> at <paramref name="level"/> (1-based) with extra stored preferences; answers the layout of each frame asked for, numbered from 1 in drawing order.</summary>
    public static Dictionary<int, List<Placed>> Of(string scene, int level, string size, IEnumerable<int> frames, string preferences = "")
    {
        int[] asked = [.. frames];
        string key = string.Join(' ', scene, level, size, preferences, asked.Length, asked.Max());
        lock (Runs)
        {
            if (Runs.TryGetValue(key, out Dictionary<int, List<Placed>>? known))
            {
                return known;
            }
            string data = Directory.CreateTempSubdirectory("fruitrails-layout-").FullName;
            string index = (level - 1).ToString(CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                "{\"Ints\":{\"" + ConstDef.CFG_CURRENT_LEVEL + "\":" + index + preferences + "},\"Strings\":{}}");
            string layout = Path.Combine(data, "layout.txt");
            var script = new StringBuilder();
            foreach (int f in asked)
            {
                script.Append(CultureInfo.InvariantCulture, $"frame {f} layout {layout}\n");
            }
            string input = Path.Combine(data, "input.txt");
            File.WriteAllText(input, script.ToString());
            string last = (asked.Max() + 1).ToString(CultureInfo.InvariantCulture);

            DesktopApp.Result run = DesktopApp.Run(["--scene", scene, "--size", size, "--frames", last, "--input", input], dataDir: data);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // each frame's layout opens with its field line
            var laid = new Dictionary<int, List<Placed>>();
            foreach (Placed p in File.ReadLines(layout).Select(Placed.Parse))
            {
                if (p.Kind == "field")
                {
                    laid[laid.Count + 1] = [];
                }
                laid[laid.Count].Add(p);
            }
            Runs[key] = laid;
            return laid;
        }
    }

    /// <summary>One line of the window's layout: a picture, a text (with its letters' height and value) or the field.</summary>
    internal sealed record Placed(string Kind, string Path, float Left, float Top, float Right, float Bottom, float Ink, string Value)
    {
        public string Box => string.Create(CultureInfo.InvariantCulture, $"({Left}, {Top})–({Right}, {Bottom})");

        public static Placed Parse(string line)
        {
            string[] f = line.Split(' ', 9);
            float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            return f[1] == "text"
                ? new Placed(f[1], f[2], N(3), N(4), N(5), N(6), N(7), f.Length > 8 ? f[8] : "")
                : new Placed(f[1], f[2], N(3), N(4), N(5), N(6), 0f, "");
        }
    }
}
