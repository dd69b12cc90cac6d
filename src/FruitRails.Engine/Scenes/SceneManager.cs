namespace FruitRails.Engine.Scenes;

/// <summary>Scenes registered by name, each built in code; a load takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The scene now loaded (an empty "Boot" scene before the first load).</summary>
    public Scene ActiveScene { get; internal set; } = new("Boot");

    /// <summary>The scene for objects that survive loads.</summary>
    public Scene PersistentScene { get; } = new("DontDestroyOnLoad") { SurvivesLoads = true };

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised after a scene has been built and its objects awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame. Unknown names are logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        if (!Exists(name))
        {
            _runtime.Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene.Name}'.");
            return false;
        }
        _pending = name;
        return true;
    }

    /// <summary>Loads at once (hosts and tests; inside a frame use <see cref="LoadScene"/>).</summary>
    public void LoadSceneNow(string name)
    {
        if (!LoadScene(name))
        {
            return;
        }
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } name)
        {
            return;
        }
        _pending = null;
        Scene old = ActiveScene;
        foreach (GameObject root in old.RootObjects.ToArray())
        {
            _runtime.DestroyImmediate(root);
        }
        old.IsUnloaded = true;
        _runtime.Routines.StopScene(old);
        var scene = new Scene(name);
        ActiveScene = scene;
        _builders[name](_runtime);
        SceneLoaded?.Invoke(scene);
    }
}
