/*
 * Holds the ordered root list that SceneManager walks as a copy to destroy a scene's objects,
 * before it sets isLoaded to false.
 */
namespace Cadenzo.Engine;

/// <summary>A loaded scene: its build index, name and path, and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(int buildIndex, string name, string path)
    {
        this.buildIndex = buildIndex;
        this.name = name;
        this.path = path;
    }

    public int buildIndex { get; }
    public string name { get; }
    public string path { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        // The index counts places after the removal: with roots A, B, C, moving A to 9 clamps to 2
        // and gives B, C, A.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
