using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;

namespace FruitRails.Game.Progress;

/// <summary>The selection scene's own controller: it only reports its start.</summary>
public sealed class SelectSceneController : Component
{
    public override void Start() => HqToolLog.Log("SelectSceneController--start");
}
