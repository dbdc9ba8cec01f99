namespace Cadenzo.Engine;

/// <summary>
/// A recipe that builds a fresh object tree (what an editor would call a prefab). Instantiating
/// runs the recipe with creation hooks held back, places the new root, then wakes the whole tree.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public string name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            var go = build();
            if (parent != null) go.transform.SetParent(parent, false);
            return go;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    public override string ToString() => name;
}
