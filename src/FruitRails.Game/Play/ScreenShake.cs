using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Options;

namespace FruitRails.Game.Play;

/// <summary>
/// A short, small shake of the whole view (the camera's centre), on unscaled time so a pause cannot freeze it off
/// centre. None with reduced motion. The centre always returns exactly to where it was.
/// </summary>
public sealed class ScreenShake : Component
{
    /// <summary>The bomb's shake: 0.35 s, at most 0.09 world units (about 5 pixels in a 1280-wide window).</summary>
    public const float BombSeconds = 0.35f;
    public const float BombAmplitude = 0.09f;

    private Vector2 _rest;
    private float _left;
    private float _duration;
    private float _amplitude;

    public bool Shaking => _left > 0f;

    /// <summary>Starts a shake (a stronger one running keeps its strength); nothing with reduced motion.</summary>
    public void Shake(float seconds, float amplitude)
    {
        if (GameOptions.Of(Runtime).ReducedMotion || seconds <= 0f || amplitude <= 0f)
        {
            return;
        }
        if (!Shaking)
        {
            _rest = Runtime.Camera.Center;
        }
        _duration = seconds;
        _left = seconds;
        _amplitude = MathF.Max(amplitude, Shaking ? _amplitude : 0f);
    }

    public override void LateUpdate()
    {
        if (!Shaking)
        {
            return;
        }
        _left -= Runtime.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            Runtime.Camera.Center = _rest;
            return;
        }
        // two incommensurate sines: a jitter that fades out, no random numbers to keep runs repeatable
        float t = _duration - _left;
        float k = _amplitude * (_left / _duration);
        Runtime.Camera.Center = _rest + new Vector2(MathF.Sin(t * 97f) * k, MathF.Sin((t * 71f) + 1.3f) * k * 0.8f);
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    private void Stop()
    {
        if (Shaking)
        {
            Runtime.Camera.Center = _rest;
            _left = 0f;
        }
    }
}
