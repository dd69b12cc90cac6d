namespace FruitRails.Game.Replays;

/// <summary>Kinds of input that can change a run.</summary>
public enum ReplayInputKind : byte
{
    /// <summary>A press that reached the gun: its point in field units and the control that fired it.</summary>
    Shot = 1,

    /// <summary>The level stopped for the settings panel.</summary>
    Pause = 2,

    /// <summary>The level went on after a pause.</summary>
    Resume = 3,

    /// <summary>The game speed changed: <see cref="ReplayInput.Value"/> in percent.</summary>
    Speed = 4,

    /// <summary>An interface button reached play: <see cref="ReplayInput.Value"/> names it (reserved for tools).</summary>
    Button = 5,

    /// <summary>The aim assist turned on (<see cref="ReplayInput.Value"/> 1) or off (0) for the shots that follow.</summary>
    AimAssist = 6,
}
