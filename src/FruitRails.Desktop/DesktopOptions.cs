namespace FruitRails.Desktop;

/// <summary>What the command line asks for; every field is optional.</summary>
/// <param name="Scene">Scene to start at (else the game's first scene, or the showcase).</param>
/// <param name="Frames">Stop after this many frames.</param>
/// <param name="Screenshot">Write the last frame as PNG here.</param>
/// <param name="Input">Replay this input script.</param>
/// <param name="Size">Window client size in pixels.</param>
/// <param name="DataDir">Data folder instead of the per-user one.</param>
/// <param name="Bench">Run the drawing benchmark instead of the game; results go to this file (or standard output).</param>
/// <param name="Windowed">Open in a window even when the last session ended in full screen.</param>
/// <param name="Fullscreen">Open in full screen.</param>
/// <param name="Mute">No sound this session (the stored switches stay as they are).</param>
/// <param name="Verbose">Also write the game's progress messages (debug lines) to the log.</param>
/// <param name="Host">The desktop host's start: settings, server, region and platform (null: the engine's defaults).</param>
/// <param name="Realtime">A scripted run paced at the game's own frame rate, as a player would see and hear it.</param>
/// <param name="Level">The level (1-based) the play scene starts with, stored as the level grid would.</param>
/// <param name="StepsPerFrame">Scripted runs: simulation frames stepped per frame drawn (long soak runs).</param>
/// <param name="Replay">A replay file to watch in the window (it starts the play scene at its level).</param>
/// <param name="NoReplays">Record no replays this session.</param>
internal sealed record DesktopOptions(
    string? Scene = null,
    int? Frames = null,
    string? Screenshot = null,
    string? Input = null,
    (int Width, int Height)? Size = null,
    string? DataDir = null,
    string? Bench = null,
    bool NoVsync = false,
    bool Windowed = false,
    bool Fullscreen = false,
    bool Mute = false,
    bool Verbose = false,
    Host.HostSetup? Host = null,
    bool Realtime = false,
    int? Level = null,
    int StepsPerFrame = 1,
    string? Replay = null,
    bool NoReplays = false)
{
    /// <summary>A scripted run steps every frame regardless of focus and, unless <see cref="Realtime"/>, as fast as the machine draws.</summary>
    public bool Scripted => Frames is not null || Input is not null || Bench is not null;
}
