using FruitRails.Engine;

namespace FruitRails.Game.Config;

/// <summary>
/// The edition and store platform one runtime plays (read through <see cref="ConstDef"/>'s flags): the welcome flow
/// or the host sets them once, before any other scene loads. Kept per runtime, so that runtimes on different threads
/// play different editions side by side.
/// </summary>
public sealed class GameEdition
{
    public bool Us { get; set; } = true;

    public bool Hk { get; set; } = true;

    public bool Mainland { get; set; }

    public PhonePlatform Platform { get; set; } = PhonePlatform.EZivu;

    /// <summary>The platform word the host is told (<see cref="PlatformIdentity.Word"/>).</summary>
    public string PlatformWord { get; set; } = "zivu";

    /// <summary>The English editions (US and HK) or the mainland one.</summary>
    public void Choose(bool english)
    {
        Us = english;
        Hk = english;
        Mainland = !english;
    }

    public static GameEdition Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static () => new GameEdition());
    }

    /// <summary>The calling thread's runtime's edition; with no runtime on the thread, a fresh default one to read.</summary>
    internal static GameEdition Current => Runtime.CurrentOrNull is { } runtime ? Of(runtime) : new GameEdition();

    /// <summary>The calling thread's runtime's edition, to change; throws when the thread has no runtime.</summary>
    internal static GameEdition CurrentToChange => Of(Runtime.CurrentOrNull ?? throw new InvalidOperationException(
        "The edition belongs to a runtime: there is none on this thread to set it on."));
}
