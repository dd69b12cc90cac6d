using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Resources;

/// <summary>
/// Sprites, materials and object templates by path ("Sprites/…", "Material/mat_…", "prefab/…"). Templates live
/// inactive under a hidden holder outside every scene: they survive scene loads, never update, are not found by
/// <see cref="Runtime.Find"/>, and <see cref="Runtime.Instantiate"/> makes active copies of them.
/// A missing path answers null and logs one warning per path.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Scene _templateScene = new("Templates") { SurvivesLoads = true };
    private GameObject? _holder;

    internal ResourceRegistry(Runtime runtime) => _runtime = runtime;

    public Runtime Runtime => _runtime;

    public IEnumerable<string> Paths => _sprites.Keys.Concat(_materials.Keys).Concat(_templates.Keys);

    public bool Has(string path) => _sprites.ContainsKey(path) || _materials.ContainsKey(path) || _templates.ContainsKey(path);

    public void RegisterSprite(string path, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[path] = sprite;
    }

    public Sprite? LoadSprite(string path) => Load(_sprites, path, "sprite");

    public void RegisterMaterial(string path, Material material)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(material);
        _materials[path] = material;
    }

    public Material? LoadMaterial(string path) => Load(_materials, path, "material");

    /// <summary>
    /// A new, empty template object under the holder: components added to it never wake, so building a template
    /// has no side effects. Fill it, then <see cref="LoadTemplate"/> and instantiate.
    /// </summary>
    public GameObject CreateTemplate(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        GameObject go = _runtime.CreateObject(name ?? TemplateName(path), Holder().Transform);
        Replace(path, go);
        return go;
    }

    /// <summary>Takes an existing object as the template for <paramref name="path"/>: it moves under the holder.</summary>
    public void RegisterTemplate(string path, GameObject template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        template.Transform.SetParent(Holder().Transform, worldPositionStays: false);
        Replace(path, template);
    }

    public GameObject? LoadTemplate(string path) => Load(_templates, path, "template");

    /// <summary>An active copy of the template at <paramref name="path"/>, or null (logged) when there is none.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null) =>
        LoadTemplate(path) is { } template ? _runtime.Instantiate(template, parent) : null;

    private void Replace(string path, GameObject template)
    {
        if (_templates.TryGetValue(path, out GameObject? old) && old != template)
        {
            _runtime.DestroyImmediate(old);
        }
        _templates[path] = template;
    }

    private GameObject Holder()
    {
        if (_holder is { IsDestroyed: false })
        {
            return _holder;
        }
        GameObject holder = _runtime.CreateObject("[Templates]");
        holder.SetActive(false);
        holder.Scene?.RemoveRoot(holder);
        holder.SetSceneRecursive(_templateScene);
        _templateScene.AddRoot(holder);
        _holder = holder;
        return holder;
    }

    private T? Load<T>(Dictionary<string, T> items, string path, string kind) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        if (items.TryGetValue(path, out T? item))
        {
            return item;
        }
        if (_warned.Add(path))
        {
            _runtime.Log.Warning($"Resources: no {kind} at '{path}'.");
        }
        return null;
    }

    private static string TemplateName(string path) => path[(path.LastIndexOf('/') + 1)..];
}
