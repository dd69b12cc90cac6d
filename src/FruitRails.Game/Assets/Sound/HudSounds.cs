using FruitRails.Engine.Audio;
using static FruitRails.Game.Assets.Sound.HudSynth;

namespace FruitRails.Game.Assets.Sound;

/// <summary>
/// The level's hits and jingles, synthesised: wood and stone hits, the pass and fail jingles, the star chimes and
/// the title jingle (the shot, the fruit break and the bomb are <see cref="GameSounds"/>).
/// </summary>
public static class HudSounds
{
    public const string HitWood = "hit_wood";
    public const string HitStone = "hit_stone";
    public const string PassSuccess = "pass_success";
    public const string Fail = "fail";
    public const string Star = "star";
    public const string Jingle = "jingle";

    /// <summary>Every clip name this kit makes.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [HitWood, HitStone, PassSuccess, Fail, StarName(1), StarName(2), StarName(3), Jingle];

    public static string StarName(int star) => Star + "_" + Math.Clamp(star, 1, 3);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);

    public static AudioClip Create(string name) => new(name, Samples(name), SampleRate);

    /// <summary>The clip of that name, synthesised once per process (clips are immutable, so runtimes share them).</summary>
    public static AudioClip Clip(string name) => s_clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Create(n))).Value;

    public static float[] Samples(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith(Star + "_", StringComparison.Ordinal))
        {
            return StarSound(int.Parse(name.AsSpan(Star.Length + 1), System.Globalization.CultureInfo.InvariantCulture));
        }
        return name switch
        {
            HitWood => WoodSound(),
            HitStone => StoneSound(),
            PassSuccess => PassSound(),
            Fail => FailSound(),
            Jingle => JingleSound(),
            _ => throw new ArgumentException($"No sound named '{name}'.", nameof(name)),
        };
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
        // held tones sound louder than clicks of the same peak
        return Normalize(s, EffectPeak * 0.75f);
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
