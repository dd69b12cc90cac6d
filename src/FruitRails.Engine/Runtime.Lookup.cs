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

    public IEnumerable<GameObject> FindWithTag(string tag) =>
        AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy);

    /// <summary>Every live object of the loaded and persistent scenes, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (Scene scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            foreach (GameObject root in scene.RootObjects.ToArray())
            {
                foreach (GameObject go in Walk(root))
                {
                    yield return go;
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

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (Transform child in go.Transform.Children.ToArray())
        {
            foreach (GameObject d in Walk(child.GameObject))
            {
                yield return d;
            }
        }
    }
}
