using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Config;

namespace FruitRails.Game.Collaboration;

/// <summary>The play controller as the gun, the HUD and the controls see it: the running level and its counts.</summary>
public interface IPlayControl : DataListener, ConfigListener
{
    /// <summary>Shots are taken and the clock runs.</summary>
    bool IsPlaying { get; }

    /// <summary>The pause panel is open.</summary>
    bool IsPaused { get; }

    /// <summary>The level has ended (passed, failed or left).</summary>
    bool IsStopped { get; }

    /// <summary>The running level's record; null before one is loaded.</summary>
    ConfigOperator.LevelInfoDes? CurrentLevel { get; }

    /// <summary>The running level's gun ("gun_mesh"); null before it is placed and once it is gone.</summary>
    GameObject? Gun { get; }

    /// <summary>The current hit chain.</summary>
    int ContinuedHits { get; }

    /// <summary>The best score the player's records hold for a level; null when the scene has no records.</summary>
    int? RecordedScore(int levelIndex);

    /// <summary>The goal as the result page words it.</summary>
    string getGoalString();

    /// <summary>The rail or gun-path template of that name, or null.</summary>
    Spline? getSpline(string name);

    /// <summary>Whether a world point lies inside one of the level's sprite masks.</summary>
    bool isInSpriteMaskArea(Vector2 pos);
}
