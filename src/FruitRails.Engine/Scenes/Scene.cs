namespace FruitRails.Engine.Scenes;

/// <summary>A loaded scene: its root objects. Objects created while it is loaded belong to it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public bool IsUnloaded { get; internal set; }

    /// <summary>Whether scene loads leave its objects alone (the persistent scene, the template holder's).</summary>
    internal bool SurvivesLoads { get; init; }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
}
