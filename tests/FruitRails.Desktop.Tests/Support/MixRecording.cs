using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>
/// What the game really plays, recorded through OpenAL's wave backend (32-bit float, 48 kHz stereo, written in real
/// time) and measured with ffmpeg's EBU R128 meter.
/// </summary>
internal static partial class MixRecording
{
    public sealed record Loudness(double Integrated, double TruePeak);

    /// <summary>Runs the game with everything it plays written to <paramref name="wav"/>; scripted runs are paced as played.</summary>
    public static DesktopApp.Result Run(IEnumerable<string> arguments, string wav, string dataDir, int timeoutSeconds = 240)
    {
        string conf = Path.Combine(dataDir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        return DesktopApp.Run([.. arguments, "--realtime"], audioDriver: "wave", dataDir: dataDir, timeoutSeconds: timeoutSeconds,
            environment: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
    }

    /// <summary>Integrated loudness (LUFS) and true peak (dBTP) of the recording between two times, in seconds.</summary>
    public static Loudness Measure(string wav, double from = 0, double? to = null)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in (string[])["-hide_banner", "-nostats", "-ss", Seconds(from)])
        {
            info.ArgumentList.Add(a);
        }
        if (to is { } end)
        {
            info.ArgumentList.Add("-t");
            info.ArgumentList.Add(Seconds(end - from));
        }
        foreach (string a in (string[])["-i", wav, "-af", "ebur128=peak=true", "-f", "null", "-"])
        {
            info.ArgumentList.Add(a);
        }
        using Process ffmpeg = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        _ = ffmpeg.StandardOutput.ReadToEndAsync();
        string text = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        string summary = text[Math.Max(0, text.LastIndexOf("Summary:", StringComparison.Ordinal))..];
        return new Loudness(Value(IntegratedLine().Match(summary)), Value(PeakLine().Match(summary)));
    }

    /// <summary>Seconds into the recording at which the game logged that <paramref name="scene"/> began (run with --verbose).</summary>
    public static double SceneStart(string log, string scene)
    {
        Match m = Regex.Match(log, $@"Audio: scene {Regex.Escape(scene)} at ([\d.]+) s of output");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidDataException($"the log does not say when {scene} began");
    }

    /// <summary>True when ffmpeg is on the PATH.</summary>
    public static bool MeterAvailable => Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "ffmpeg")));

    /// <summary>The largest jump between neighbouring samples of one channel, and how many of them are clicks.</summary>
    /// <remarks>
    /// A click is a jump of more than 0.3 of full scale that also stands out from the sound around it (four times the
    /// root mean square of the jumps in the surrounding 10 ms): a bright noise burst may jump that far, a click stands alone.
    /// </remarks>
    public static (float LargestStep, int Clicks) Steps(string wav)
    {
        byte[] bytes = File.ReadAllBytes(wav);
        (int channels, int start, int length) = FloatData(bytes);
        int frames = length / (4 * channels);
        const int around = 240;
        float largest = 0f;
        int clicks = 0;
        var steps = new float[frames];
        for (int c = 0; c < channels; c++)
        {
            float previous = 0f;
            for (int f = 0; f < frames; f++)
            {
                float s = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(start + (((f * channels) + c) * 4)));
                steps[f] = s - previous;
                previous = s;
            }
            for (int f = 0; f < frames; f++)
            {
                float step = MathF.Abs(steps[f]);
                largest = MathF.Max(largest, step);
                if (step > 0.3f)
                {
                    double energy = 0;
                    int from = Math.Max(0, f - around), to = Math.Min(frames, f + around);
                    for (int k = from; k < to; k++)
                    {
                        energy += steps[k] * steps[k];
                    }
                    clicks += step > 4 * Math.Sqrt(energy / (to - from)) ? 1 : 0;
                }
            }
        }
        return (largest, clicks);
    }

    // RIFF chunks: "fmt " gives the channels, "data" the interleaved 32-bit float samples
    private static (int Channels, int Start, int Length) FloatData(ReadOnlySpan<byte> wav)
    {
        int channels = 0;
        for (int at = 12; at + 8 <= wav.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(wav.Slice(at, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(at + 4)..]);
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav[(at + 10)..]);
            }
            else if (id == "data")
            {
                // written while playing: the size may not be final, so read what is there
                int length = size <= 0 || at + 8 + size > wav.Length ? wav.Length - at - 8 : size;
                return (channels, at + 8, length);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the recording");
    }

    private static double Value(Match m) =>
        m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NegativeInfinity;

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"I:\s+(-?[\d.]+) LUFS")]
    private static partial Regex IntegratedLine();

    [GeneratedRegex(@"Peak:\s+(-?[\d.]+) dBFS")]
    private static partial Regex PeakLine();
}
