using FruitRails.Engine.Audio;
using static FruitRails.Game.Assets.Sound.HudSynth;

namespace FruitRails.Game.Assets.Sound;

/// <summary>
/// The level's sound effects and jingles, synthesised: shot, fruit break (one step higher per chain link),
/// wood and stone hits, bomb, button tick, pass and fail jingles, star chimes and the title jingle.
/// </summary>
public static class HudSounds
{
    public const string Shot = "shot";
    public const string Break = "break";
    public const string HitWood = "hit_wood";
    public const string HitStone = "hit_stone";
    public const string Bomb = "bomb";
    public const string Button = "button";
    public const string PassSuccess = "pass_success";
    public const string Fail = "fail";
    public const string Star = "star";
    public const string Jingle = "jingle";

    /// <summary>Break clips by chain length: "break" and then one semitone higher per link, up to this many.</summary>
    public const int BreakSteps = 8;

    /// <summary>Every effect name this kit makes ("break_2" … and "star_1" … included).</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        Shot, Break, .. Enumerable.Range(2, BreakSteps - 1).Select(BreakName), HitWood, HitStone, Bomb, Button,
        PassSuccess, Fail, StarName(1), StarName(2), StarName(3), Jingle,
    ];

    public static string BreakName(int chain) => chain <= 1 ? Break : Break + "_" + Math.Min(chain, BreakSteps);

    public static string StarName(int star) => Star + "_" + Math.Clamp(star, 1, 3);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Create(string name) => new(name, Samples(name), SampleRate);

    /// <summary>The clip of that name, synthesised once per process (clips are immutable, so runtimes share them).</summary>
    public static AudioClip Clip(string name) => s_clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Create(n))).Value;

    public static float[] Samples(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith(Break, StringComparison.Ordinal))
        {
            int step = name == Break ? 1 : int.Parse(name.AsSpan(Break.Length + 1), System.Globalization.CultureInfo.InvariantCulture);
            return BreakSound(step - 1);
        }
        if (name.StartsWith(Star + "_", StringComparison.Ordinal))
        {
            return StarSound(int.Parse(name.AsSpan(Star.Length + 1), System.Globalization.CultureInfo.InvariantCulture));
        }
        return name switch
        {
            Shot => ShotSound(),
            HitWood => WoodSound(),
            HitStone => StoneSound(),
            Bomb => BombSound(),
            Button => ButtonSound(),
            PassSuccess => PassSound(),
            Fail => FailSound(),
            Jingle => JingleSound(),
            _ => throw new ArgumentException($"No sound named '{name}'.", nameof(name)),
        };
    }

    /// <summary>A soft "thup": low-passed noise with a falling low thump, 80 ms.</summary>
    private static float[] ShotSound()
    {
        float[] s = Buffer(0.09f);
        Noise(s, 0f, 0.08f, 2600f, 500f, 0.9f, 0.003f, 30f, 11);
        Tone(s, 0f, 0.08f, 210f, 90f, 0.8f, 0.003f, 28f, 1f, 0.3f);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A bright pop and a juicy squelch; each chain link lifts it a semitone.</summary>
    private static float[] BreakSound(int semitones)
    {
        float k = MathF.Pow(2f, semitones / 12f);
        float[] s = Buffer(0.2f);
        Tone(s, 0f, 0.05f, 700f * k, 1500f * k, 0.7f, 0.003f, 45f, 1f, 0.25f);
        Noise(s, 0.01f, 0.17f, 3200f * k, 380f * k, 0.85f, 0.006f, 16f, 21);
        Tone(s, 0.02f, 0.14f, 320f * k, 180f * k, 0.35f, 0.005f, 20f, 1f, 0.5f, 0.2f);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A hollow wooden knock.</summary>
    private static float[] WoodSound()
    {
        float[] s = Buffer(0.16f);
        Tone(s, 0f, 0.15f, 420f, 380f, 0.8f, 0.003f, 30f, 1f, 0.15f);
        Tone(s, 0f, 0.1f, 690f, 640f, 0.45f, 0.003f, 45f, 1f);
        Noise(s, 0f, 0.04f, 2200f, 900f, 0.5f, 0.003f, 60f, 31);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A dry click on stone.</summary>
    private static float[] StoneSound()
    {
        float[] s = Buffer(0.08f);
        Noise(s, 0f, 0.05f, 1800f, 1800f, 1f, 0.003f, 70f, 41, highPass: true);
        Tone(s, 0f, 0.06f, 2100f, 1900f, 0.35f, 0.003f, 60f, 1f);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A low thump with a noise tail.</summary>
    private static float[] BombSound()
    {
        float[] s = Buffer(0.7f);
        Tone(s, 0f, 0.45f, 120f, 38f, 1f, 0.004f, 7f, 1f, 0.35f);
        Noise(s, 0f, 0.68f, 1600f, 160f, 0.8f, 0.005f, 5f, 51);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A small wooden tick.</summary>
    private static float[] ButtonSound()
    {
        float[] s = Buffer(0.06f);
        Tone(s, 0f, 0.05f, 1250f, 1100f, 0.7f, 0.003f, 70f, 1f, 0.2f);
        Noise(s, 0f, 0.02f, 4000f, 2000f, 0.3f, 0.003f, 90f, 61);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A rising major arpeggio (C E G C) ending on a held chord.</summary>
    private static float[] PassSound()
    {
        float[] s = Buffer(1.5f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.12f;
            float len = i == notes.Length - 1 ? 1.2f : 0.5f;
            Pluck(s, start, len, Midi(notes[i]), 0.6f, 70 + i);
            Tone(s, start, len, Midi(notes[i]), Midi(notes[i]), 0.18f, 0.01f, 3f, 1f, 0.3f);
        }
        Bell(s, 0.36f, 1.1f, Midi(88), 0.12f);
        return Normalize(s, EffectPeak);
    }

    /// <summary>A falling minor third, soft and a little sad.</summary>
    private static float[] FailSound()
    {
        float[] s = Buffer(1.2f);
        Tone(s, 0f, 0.5f, Midi(67), Midi(67), 0.55f, 0.02f, 2.5f, 1f, 0.4f, 0.15f);
        Tone(s, 0.38f, 0.8f, Midi(64), Midi(63.5f), 0.55f, 0.02f, 2f, 1f, 0.4f, 0.15f);
        return Normalize(s, EffectPeak);
    }

    /// <summary>The chime of star 1 to 3, each a step higher.</summary>
    private static float[] StarSound(int star)
    {
        float[] s = Buffer(0.9f);
        int[] notes = [79, 83, 86];
        Bell(s, 0f, 0.88f, Midi(notes[Math.Clamp(star, 1, 3) - 1]), 0.8f);
        return Normalize(s, EffectPeak * 0.9f);
    }

    /// <summary>The title flourish: a quick pentatonic run up to a bright chord.</summary>
    private static float[] JingleSound()
    {
        float[] s = Buffer(2f);
        int[] run = [67, 69, 72, 74, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            Pluck(s, i * 0.09f, 0.45f, Midi(run[i]), 0.45f, 90 + i);
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            Pluck(s, 0.6f, 1.35f, Midi(n), 0.35f, 100 + n);
        }
        Bell(s, 0.6f, 1.3f, Midi(91), 0.15f);
        return Normalize(s, EffectPeak);
    }

    private static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
