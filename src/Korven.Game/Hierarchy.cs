using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Hierarchy walks that do not depend on the activation state the engine has reached.</summary>
internal static class Hierarchy
{
    /// <summary>
    /// The components of the object and of its active children, in hierarchy order. Children are not
    /// yet active while their parent wakes, so their own flags are walked rather than asked.
    /// </summary>
    public static void CollectActive<T>(GameObject go, List<T> results) where T : class
    {
        if (!go.ActiveSelf) return;
        go.GetComponents(results);
        foreach (var child in go.Transform.Children) CollectActive(child.GameObject, results);
    }
}
