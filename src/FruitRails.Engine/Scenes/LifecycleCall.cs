namespace FruitRails.Engine.Scenes;

/// <summary>Which lifecycle method the runtime calls on a component (named, so no delegate is made per call).</summary>
internal enum LifecycleCall
{
    Awake,
    OnEnable,
    Start,
    OnDisable,
    OnDestroy,
}
