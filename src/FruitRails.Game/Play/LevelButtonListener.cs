namespace FruitRails.Game.Play;

/// <summary>A level button of the selection grid was clicked.</summary>
public interface LevelButtonListener
{
    /// <summary><paramref name="index"/> is 0-based.</summary>
    void onSelect(int index);
}
