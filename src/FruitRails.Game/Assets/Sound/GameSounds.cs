using FruitRails.Engine;
using FruitRails.Engine.Audio;

namespace FruitRails.Game.Assets.Sound;

/// <summary>
/// The synthesised sound effects, made once per process and shared. To add one: a method that fills a
/// <see cref="Synth.Buffer"/> and returns it through <see cref="Synth.Finish"/>, and a property here.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Hit chains beyond this length keep the highest break pitch.</summary>
    public const int MaxChainPitch = 12;

    private static readonly Lazy<GameSounds> s_shared = new(() => new GameSounds(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly AudioClip[] _breaks = new AudioClip[MaxChainPitch];

    private GameSounds()
    {
        Shot = Clip("shot", MakeShot());
        Bomb = Clip("bomb", MakeBomb());
        Click = Clip("button_click", MakeClick());
        for (int i = 0; i < _breaks.Length; i++)
        {
            _breaks[i] = Clip($"fruit_break_{i + 1}", MakeBreak(i + 1));
        }
    }

    public static GameSounds Shared => s_shared.Value;

    /// <summary>The shared set, also reachable as a service of the runtime.</summary>
    public static GameSounds Load(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => Shared);
    }

    public AudioClip Shot { get; }

    public AudioClip Bomb { get; }

    public AudioClip Click { get; }

    /// <summary>A fruit breaking as hit number <paramref name="chain"/> of a chain: two semitones higher per hit.</summary>
    public AudioClip Break(int chain = 1) => _breaks[Math.Clamp(chain, 1, MaxChainPitch) - 1];

    /// <summary>Every clip, for tests and tools.</summary>
    public IEnumerable<AudioClip> All => new[] { Shot, Bomb, Click }.Concat(_breaks);

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.SampleRate);

    /// <summary>A soft "thup": a noise burst closing from bright to dull, over a small low knock (80 ms).</summary>
    private static float[] MakeShot()
    {
        float[] s = Synth.Buffer(0.08f);
        Synth.Noise(s, 3000f, 350f, 1f, 38f, seed: 11);
        Synth.Sweep(s, 180f, 70f, 0.6f, 45f);
        return Synth.Finish(s, 0.003f, 0.015f);
    }

    /// <summary>A bright pop and a juicy FM squelch (170 ms), pitched up by the chain.</summary>
    private static float[] MakeBreak(int chain)
    {
        float pitch = MathF.Pow(2f, (chain - 1) * 2f / 12f);
        float[] s = Synth.Buffer(0.17f);
        Synth.Sweep(s, 1100f * pitch, 520f * pitch, 0.8f, 60f, 0f, 0.05f);
        Synth.Fm(s, 260f * pitch, 1.5f, 4f, 18f, 0.55f, 22f, 0.02f);
        Synth.Noise(s, 2400f, 600f, 0.35f, 28f, seed: 23, start: 0.015f);
        return Synth.Finish(s, 0.003f, 0.03f);
    }

    /// <summary>A deep thump that drops in pitch, with a long rumbling noise tail (0.8 s).</summary>
    private static float[] MakeBomb()
    {
        float[] s = Synth.Buffer(0.8f);
        Synth.Sweep(s, 95f, 32f, 1f, 6f, 0f, 0.45f);
        Synth.Noise(s, 1400f, 120f, 0.9f, 4.5f, seed: 37);
        Synth.Noise(s, 5000f, 900f, 0.25f, 30f, seed: 41);
        return Synth.Finish(s, 0.004f, 0.12f);
    }

    /// <summary>A small wooden tick: two quickly damped partials and a breath of noise (45 ms).</summary>
    private static float[] MakeClick()
    {
        float[] s = Synth.Buffer(0.045f);
        Synth.Sweep(s, 1900f, 1750f, 0.8f, 110f);
        Synth.Sweep(s, 3100f, 2900f, 0.35f, 160f);
        Synth.Noise(s, 6000f, 2000f, 0.3f, 220f, seed: 53);
        return Synth.Finish(s, 0.003f, 0.01f);
    }
}
