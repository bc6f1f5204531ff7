using Gunsight.Platform;

namespace Gunsight.Game;

/// <summary>
/// Finds the built tree's objects for the wiring, active or not. A missing one stops the build
/// with its name: the wiring and the tree must agree (docs/scene-objects.md).
/// </summary>
internal static class SceneLookup
{
    /// <summary>A root object, active or not.</summary>
    public static GameObject Root(Engine engine, string name)
    {
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].GameObject.IsDestroyed && roots[i].GameObject.Name == name) return roots[i].GameObject;
        throw new InvalidOperationException($"The scene \"{engine.Scenes.ActiveSceneName}\" has no root object \"{name}\"; see docs/scene-objects.md.");
    }

    /// <summary>A child by path ("a/b"), active or not.</summary>
    public static GameObject Child(GameObject parent, string path) =>
        parent.Transform.Find(path)?.GameObject
        ?? throw new InvalidOperationException($"\"{parent.Name}\" has no child \"{path}\"; see docs/scene-objects.md.");

    /// <summary>The object at "Root/child/grandchild", active or not.</summary>
    public static GameObject Path(Engine engine, string path)
    {
        int slash = path.IndexOf('/');
        var root = Root(engine, slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : Child(root, path[(slash + 1)..]);
    }
}
