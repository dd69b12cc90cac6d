using FruitRails.Engine;
using FruitRails.Engine.Input;
using FruitRails.Engine.Storage;

namespace FruitRails.Game.Options;

/// <summary>
/// The player's assists and settings, kept in the preferences store so they survive a restart. Every assist is off
/// unless the player turns it on; values are read from the store each time, so a change shows at once everywhere.
/// </summary>
public sealed class GameOptions
{
    public const string KeyMusicVolume = "opt_music_volume";
    public const string KeyEffectsVolume = "opt_effects_volume";
    public const string KeyGameSpeed = "opt_game_speed";
    public const string KeyAimLine = "opt_aim_line";
    public const string KeyAimAssist = "opt_aim_assist";
    public const string KeyReducedMotion = "opt_reduced_motion";
    public const string KeyTextSize = "opt_text_size";
    public const string KeyShotBinding = "opt_shot_binding";
    public const string KeyShotBinding2 = "opt_shot_binding_2";
    public const string KeyReticleSpeed = "opt_reticle_speed";
    public const string KeyRumble = "opt_rumble";

    /// <summary>The reticle speeds a player can choose, in percent of normal.</summary>
    public static readonly int[] ReticleSpeeds = [60, 100, 160];

    /// <summary>The game speeds a player can choose, in percent of normal.</summary>
    public static readonly int[] GameSpeeds = [100, 85, 70];

    /// <summary>How much larger the large text size is.</summary>
    public const float LargeTextScale = 1.25f;

    public const string DefaultShotBinding = ControlBindings.MouseLeft;
    public const string DefaultShotBinding2 = "Space";

    private readonly Runtime _runtime;

    private GameOptions(Runtime runtime) => _runtime = runtime;

    /// <summary>Raised after any option changed (on the main thread).</summary>
    public event Action? Changed;

    /// <summary>The options of a runtime; the first call applies the stored text size.</summary>
    public static GameOptions Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // static: asked for in frames, it must capture nothing
        return runtime.Service(static r =>
        {
            var options = new GameOptions(r);
            options.Apply();
            return options;
        });
    }

    private Preferences Store => _runtime.Preferences;

    /// <summary>Music volume in percent (0 to 100, default 100); the music switch still decides whether it plays.</summary>
    public int MusicVolume
    {
        get => Math.Clamp(Store.GetInt(KeyMusicVolume, 100), 0, 100);
        set => SetInt(KeyMusicVolume, Math.Clamp(value, 0, 100));
    }

    /// <summary>Effects volume in percent (0 to 100, default 100).</summary>
    public int EffectsVolume
    {
        get => Math.Clamp(Store.GetInt(KeyEffectsVolume, 100), 0, 100);
        set => SetInt(KeyEffectsVolume, Math.Clamp(value, 0, 100));
    }

    public float MusicGain => MusicVolume / 100f;

    public float EffectsGain => EffectsVolume / 100f;

    /// <summary>Game speed in percent: one of <see cref="GameSpeeds"/>; anything else stored reads as 100.</summary>
    public int GameSpeed
    {
        get => OneOf(KeyGameSpeed, GameSpeeds);
        set => SetOneOf(KeyGameSpeed, GameSpeeds, value, "Game speed is 100, 85 or 70 percent.");
    }

    /// <summary>The factor a level's clock, rails and gun run at.</summary>
    public float SpeedFactor => GameSpeed / 100f;

    public bool AimLine
    {
        get => Store.GetInt(KeyAimLine, 0) == 1;
        set => SetInt(KeyAimLine, value ? 1 : 0);
    }

    /// <summary>The player's own choice of the aim assist (1 on, 0 off); null until made, when the assist's default holds.</summary>
    public bool? AimAssistChoice
    {
        get => Store.GetInt(KeyAimAssist, -1) switch { 1 => true, 0 => false, _ => null };
        set => SetInt(KeyAimAssist, value switch { true => 1, false => 0, null => -1 });
    }

    public bool ReducedMotion
    {
        get => Store.GetInt(KeyReducedMotion, 0) == 1;
        set => SetInt(KeyReducedMotion, value ? 1 : 0);
    }

    public bool LargeText
    {
        get => Store.GetInt(KeyTextSize, 0) == 1;
        set => SetInt(KeyTextSize, value ? 1 : 0);
    }

    /// <summary>Reticle speed in percent: one of <see cref="ReticleSpeeds"/>; anything else stored reads as 100.</summary>
    public int ReticleSpeed
    {
        get => OneOf(KeyReticleSpeed, ReticleSpeeds);
        set => SetOneOf(KeyReticleSpeed, ReticleSpeeds, value, "Reticle speed is 60, 100 or 160 percent.");
    }

    /// <summary>Whether the controller rumbles (on by default; reduced motion stills it as well).</summary>
    public bool Rumble
    {
        get => Store.GetInt(KeyRumble, 1) == 1;
        set => SetInt(KeyRumble, value ? 1 : 0);
    }

    /// <summary>The first control that fires (a mouse button or a key name); the left mouse button by default.</summary>
    public string ShotBinding
    {
        get => Binding(KeyShotBinding, DefaultShotBinding);
        set => SetBinding(KeyShotBinding, value);
    }

    /// <summary>The second control that fires; Space by default.</summary>
    public string ShotBinding2
    {
        get => Binding(KeyShotBinding2, DefaultShotBinding2);
        set => SetBinding(KeyShotBinding2, value);
    }

    /// <summary>Whether the control <paramref name="binding"/> fires now.</summary>
    public bool IsShotBinding(string binding) =>
        string.Equals(ShotBinding, binding, StringComparison.OrdinalIgnoreCase)
        || string.Equals(ShotBinding2, binding, StringComparison.OrdinalIgnoreCase);

    /// <summary>Puts the stored options into effect where the runtime holds them (text size).</summary>
    public void Apply() => _runtime.UI.TextScale = LargeText ? LargeTextScale : 1f;

    /// <summary>A percentage stored under <paramref name="key"/>: one of <paramref name="allowed"/>, else 100.</summary>
    private int OneOf(string key, int[] allowed)
    {
        int stored = Store.GetInt(key, 100);
        return Array.IndexOf(allowed, stored) >= 0 ? stored : 100;
    }

    private void SetOneOf(string key, int[] allowed, int value, string rule)
    {
        if (Array.IndexOf(allowed, value) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, rule);
        }
        SetInt(key, value);
    }

    private string Binding(string key, string fallback)
    {
        string stored = Store.GetString(key, fallback);
        return ControlBindings.IsBindable(stored) ? stored : fallback;
    }

    private void SetBinding(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!ControlBindings.IsBindable(value))
        {
            // the back key stays the back key
            throw new ArgumentException($"'{value}' cannot fire: it is not a mouse button or key the game reads, or it is {KeyInput.Back}.", nameof(value));
        }
        Store.SetString(key, value);
        Saved();
    }

    private void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        Saved();
    }

    private void Saved()
    {
        if (!Store.AutoSave)
        {
            Store.Save();
        }
        Apply();
        Changed?.Invoke();
    }
}
