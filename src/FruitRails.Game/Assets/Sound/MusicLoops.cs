using FruitRails.Engine.Audio;
using static FruitRails.Game.Assets.Sound.HudSynth;

namespace FruitRails.Game.Assets.Sound;

/// <summary>
/// The two seamless music loops, synthesised: "bgm" for levels (104 BPM, C major pentatonic) and "bgm_menu" for
/// the menus (92 BPM, G major pentatonic). Plucked lead and bass over soft pads and a light percussion bed; every
/// note ends before the loop point, so the last sample meets the first at silence.
/// </summary>
public static class MusicLoops
{
    public const string Play = "bgm";
    public const string Menu = "bgm_menu";

    /// <summary>Loudest sample of the level loop: the music sits 6–10 LU under the effects (docs/sound.md).</summary>
    public const float MusicPeak = 0.16f;

    /// <summary>Loudest sample of the menu loop: the sparser loop alone is as loud as a level's whole mix.</summary>
    public const float MenuPeak = 0.36f;

    public const int Bars = 16;

    public static IReadOnlyList<string> Names { get; } = [Play, Menu];

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);

    /// <summary>The loop of that name, synthesised once per process.</summary>
    public static AudioClip Clip(string name) => s_clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Create(n))).Value;

    public static AudioClip Create(string name) => name switch
    {
        Play => new AudioClip(Play, Render(104f, 0, [0, 5, 3, 4, 0, 5, 3, 4, 3, 4, 2, 5, 3, 4, 0, 0], busy: true, seed: 7, MusicPeak), SampleRate),
        Menu => new AudioClip(Menu, Render(92f, 7, [0, 5, 3, 4, 0, 2, 3, 4, 5, 3, 0, 4, 3, 4, 0, 0], busy: false, seed: 3, MenuPeak), SampleRate),
        _ => throw new ArgumentException($"No music loop named '{name}'.", nameof(name)),
    };

    /// <summary>Seconds of one loop at <paramref name="bpm"/>.</summary>
    public static float LoopSeconds(float bpm) => Bars * 4 * 60f / bpm;

    // scale degrees of the major scale that triads are built on: I ii iii IV V vi
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    private static float[] Render(float bpm, int key, int[] chords, bool busy, int seed, float peak)
    {
        float beat = 60f / bpm;
        float bar = beat * 4f;
        float loop = bar * Bars;
        float[] s = Buffer(loop);
        var rng = new Random(seed);
        int[] motifA = Motif(rng, busy);
        int[] motifB = Motif(rng, busy);
        for (int b = 0; b < Bars; b++)
        {
            float t0 = b * bar;
            int degree = chords[b];
            int root = 48 + key + Major[degree];
            int[] triad = [root + 12, root + 12 + Third(degree), root + 19];
            // pad: the chord, swelling in and out across the bar (kept inside the loop)
            foreach (int n in triad)
            {
                float len = MathF.Min(bar + 0.25f, loop - t0);
                Tone(s, t0, len, Midi(n), Midi(n), 0.07f, 0.35f, 0.15f, 0.3f, [1f, 0.35f, 0.12f]);
            }
            // bass on beats 1 and 3
            Pluck(s, t0, beat * 1.8f, Midi(root - 12), 0.32f, seed + (b * 13), 0.995f);
            Pluck(s, t0 + (beat * 2f), MathF.Min(beat * 1.8f, loop - t0 - (beat * 2f)), Midi(root - 12 + 7), 0.24f, seed + (b * 17), 0.995f);
            // lead: motif A, A, B, A by four-bar phrase, lifted onto the chord
            int[] motif = (b / 4) == 2 ? motifB : motifA;
            Lead(s, t0, beat, loop, motif, b % 4, key, seed + b);
            Percussion(s, t0, beat, busy, seed + (b * 7));
        }
        return Normalize(SoftLimit(s, 0.4f, 0.25f), peak);
    }

    private static int Third(int degree) => degree is 0 or 3 or 4 ? 4 : 3;

    /// <summary>A four-bar melody: per eighth note a pentatonic step (or −1 for a rest).</summary>
    private static int[] Motif(Random rng, bool busy)
    {
        var notes = new int[32];
        int current = 5;
        for (int i = 0; i < notes.Length; i++)
        {
            bool strong = i % 4 == 0;
            double restChance = busy ? 0.3 : 0.5;
            if (!strong && rng.NextDouble() < restChance)
            {
                notes[i] = -1;
                continue;
            }
            current = Math.Clamp(current + rng.Next(-2, 3), 2, 9);
            notes[i] = current;
        }
        // every phrase comes home on the last bar's downbeat
        notes[24] = 5;
        for (int i = 25; i < 32; i++)
        {
            notes[i] = i == 28 && busy ? 7 : -1;
        }
        return notes;
    }

    private static void Lead(float[] s, float t0, float beat, float loop, int[] motif, int barInPhrase, int key, int seed)
    {
        for (int e = 0; e < 8; e++)
        {
            int step = motif[(barInPhrase * 8) + e];
            if (step < 0)
            {
                continue;
            }
            int note = 60 + key + (12 * (step / 5)) + Pentatonic[step % 5];
            float start = t0 + (e * beat * 0.5f);
            float len = MathF.Min(beat * 1.2f, loop - start - 0.005f);
            if (len > 0.05f)
            {
                Pluck(s, start, len, Midi(note), 0.3f, seed + (e * 31), 0.993f);
            }
        }
    }

    private static void Percussion(float[] s, float t0, float beat, bool busy, int seed)
    {
        // kick on 1 (and 3 when busy), a soft clap on 2 and 4, hats on the off-beats
        Tone(s, t0, 0.2f, 110f, 42f, 0.55f, 0.003f, 14f, 1f);
        if (busy)
        {
            Tone(s, t0 + (beat * 2f), 0.2f, 110f, 42f, 0.45f, 0.003f, 14f, 1f);
        }
        foreach (float b in new[] { 1f, 3f })
        {
            Noise(s, t0 + (b * beat), 0.12f, 2500f, 1200f, 0.16f, 0.003f, 22f, seed + (int)b);
        }
        for (int e = 0; e < 8; e++)
        {
            if (e % 2 == 1 || busy)
            {
                float gain = e % 2 == 1 ? 0.09f : 0.04f;
                Noise(s, t0 + (e * beat * 0.5f), 0.035f, 6000f, 6000f, gain, 0.003f, 70f, seed + 100 + e, highPass: true);
            }
        }
    }
}
