using System.Reflection;
using Microsoft.Xna.Framework.Audio;

namespace FruitRails.Desktop.Audio;

/// <summary>
/// Moves a playing sound effect instance to a sample frame (OpenAL's AL_SAMPLE_OFFSET), through MonoGame's own
/// OpenAL binding and the instance's source, neither of which MonoGame makes public. A clip started midway then
/// plays from its one buffer instead of a copy of its rest (several MB for a music loop), and a loop wraps to its
/// start by itself. Where this MonoGame build lacks either member, <see cref="Available"/> is false.
/// </summary>
internal static class SourceSeek
{
    private const int SampleOffset = 0x1025;

    private static readonly FieldInfo? s_sourceId =
        typeof(SoundEffectInstance).GetField("SourceId", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? s_hasSourceId =
        typeof(SoundEffectInstance).GetField("HasSourceId", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly Action<int, int, int>? s_sourcei = Bind();

    public static bool Available => s_sourceId?.FieldType == typeof(int) && s_hasSourceId?.FieldType == typeof(bool) && s_sourcei is not null;

    /// <summary>Seeks <paramref name="instance"/>, which must be playing, to <paramref name="frame"/>; false where it cannot.</summary>
    public static bool To(SoundEffectInstance instance, int frame)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!Available || s_hasSourceId!.GetValue(instance) is not true)
        {
            return false;
        }
        s_sourcei!((int)s_sourceId!.GetValue(instance)!, SampleOffset, frame);
        return true;
    }

    private static Action<int, int, int>? Bind()
    {
        MethodInfo? method = typeof(SoundEffectInstance).Assembly.GetType("MonoGame.OpenAL.AL")?
            .GetMethod("alSourcei", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(int), typeof(int), typeof(int)]);
        return method is { ReturnType: var r } && r == typeof(void) ? method.CreateDelegate<Action<int, int, int>>() : null;
    }
}
