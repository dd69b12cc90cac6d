namespace FruitRails.Game.Replays;

/// <summary>
/// One input of a run at its run frame (frames since the run began). A shot carries its point in field units (world
/// coordinates, the same for every window) and its control in <see cref="Value"/>; a speed change its percent.
/// </summary>
public readonly record struct ReplayInput(long Frame, ReplayInputKind Kind, float X = 0f, float Y = 0f, int Value = 0)
{
    public static ReplayInput Shot(long frame, float x, float y, ShotControl control) =>
        new(frame, ReplayInputKind.Shot, x, y, (int)control);

    public static ReplayInput Pause(long frame) => new(frame, ReplayInputKind.Pause);

    public static ReplayInput Resume(long frame) => new(frame, ReplayInputKind.Resume);

    public static ReplayInput Speed(long frame, int percent) => new(frame, ReplayInputKind.Speed, Value: percent);

    public static ReplayInput AimAssist(long frame, bool on) => new(frame, ReplayInputKind.AimAssist, Value: on ? 1 : 0);
}
