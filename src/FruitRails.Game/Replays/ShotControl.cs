namespace FruitRails.Game.Replays;

/// <summary>The control whose press fired a shot (the first or second shot binding, the pointer or the controller).</summary>
public enum ShotControl : byte
{
    Pointer = 0,
    FirstBinding = 1,
    SecondBinding = 2,
    Pad = 3,
}
