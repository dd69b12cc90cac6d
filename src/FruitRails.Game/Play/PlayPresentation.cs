using FruitRails.Engine;

namespace FruitRails.Game.Play;

/// <summary>
/// Whether a runtime's play is seen and heard. A verification only needs a run's outcome, so there what only looks or
/// sounds (fragments and juice of a break, the synthesised sounds and music) is left out; everything that decides a
/// run plays as in the game.
/// </summary>
public sealed class PlayPresentation
{
    /// <summary>True when nothing is shown or heard (a verification).</summary>
    public bool Unseen { get; set; }

    public static PlayPresentation Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static _ => new PlayPresentation());
    }

    public static bool IsUnseen(Runtime runtime) => Of(runtime).Unseen;
}
