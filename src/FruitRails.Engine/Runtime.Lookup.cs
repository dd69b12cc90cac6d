using FruitRails.Engine.Scenes;

namespace FruitRails.Engine;

/// <summary>Finding objects of the loaded and persistent scenes by name or tag.</summary>
public sealed partial class Runtime
{
    /// <summary>The first active object with the name, searching the loaded scene then the persistent one.</summary>
    public GameObject? Find(string name)
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.ActiveInHierarchy && FindActive(root.Transform, name) is { } found)
                {
                    return found.GameObject;
                }
            }
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but also answers inactive objects.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.Transform.FindDeep(name) is { } found)
                {
                    return found.GameObject;
                }
            }
        }
        return null;
    }

    public IEnumerable<GameObject> FindWithTag(string tag) => ActiveObjects().Where(o => o.Tag == tag);

    /// <summary>Every live object of the loaded and persistent scenes, depth first.</summary>
    public IEnumerable<GameObject> AllObjects() => Walk(activeOnly: false);

    /// <summary>The objects active in the hierarchy, in the order of <see cref="AllObjects"/>.</summary>
    public IEnumerable<GameObject> ActiveObjects() => Walk(activeOnly: true);

    // depth first without a nested iterator per object: an object's children are taken after it was answered, as the
    // caller left them, and pushed last-first; under an inactive object nothing is active, so its subtree is passed over
    private IEnumerable<GameObject> Walk(bool activeOnly)
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            var pending = new Stack<GameObject>();
            foreach (GameObject root in scene.RootObjects.ToArray())
            {
                pending.Push(root);
                while (pending.TryPop(out GameObject? go))
                {
                    if (activeOnly && !go.ActiveInHierarchy)
                    {
                        continue;
                    }
                    yield return go;
                    IReadOnlyList<Transform> children = go.Transform.Children;
                    for (int i = children.Count - 1; i >= 0; i--)
                    {
                        pending.Push(children[i].GameObject);
                    }
                }
            }
        }
    }

    private static Transform? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return null;
        }
        if (t.GameObject.Name == name)
        {
            return t;
        }
        foreach (Transform child in t.Children)
        {
            if (FindActive(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
