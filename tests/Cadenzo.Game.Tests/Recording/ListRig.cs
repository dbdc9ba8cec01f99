/*
 * Builds the small object trees that the recording list tests need and reads the resulting rows
 * back. Header and Item are row templates for the lists under test, Toolbar supplies the tab bar
 * they switch, and Rows and Click let a test inspect and press what a list has built.
 */
using Cadenzo.Engine;

namespace Cadenzo.Tests.Recording;

/// <summary>Row templates and a three-tab bar for the list components.</summary>
internal static class ListRig
{
    /// <summary>
    /// Has a label but no Button, so Click cannot be used on a header row.
    /// </summary>
    public static readonly Template Header = new("Header", () =>
    {
        var go = new GameObject("Header");
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform, false);
        label.AddComponent<Text>();
        return go;
    });

    public static readonly Template Item = new("Item", () =>
    {
        var go = new GameObject("Item");
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform, false);
        label.AddComponent<Text>();
        return go;
    });

    /// <summary>A tab bar with three tabs labelled "Recorder", "Recordings", "Songs"; not yet started.</summary>
    public static SimpleToolbarHelper Toolbar(int defaultTab = -1)
    {
        // The panels are created active. With defaultTab at -1 the first one is hidden after the
        // bar's start, which lets a test see a click open it.
        var go = new GameObject("Toolbar");
        var bar = go.AddComponent<SimpleToolbarHelper>();
        bar.defaultTab = defaultTab;
        foreach (var name in new[] { "Recorder", "Recordings", "Songs" })
        {
            var button = new GameObject(name + " Tab");
            button.transform.SetParent(go.transform, false);
            button.AddComponent<Image>();
            var label = new GameObject("Label");
            label.transform.SetParent(button.transform, false);
            var text = label.AddComponent<Text>();
            text.text = name;
            var panel = new GameObject(name + " Panel");
            panel.transform.SetParent(go.transform, false);
            bar.tabs.Add(new Tab { button = button.AddComponent<Button>(), label = text, controlTarget = panel });
        }
        return bar;
    }

    /// <summary>(row name, label text) of every row under the container.</summary>
    public static List<(string name, string label)> Rows(Transform container)
    {
        // Rows come in child order, so an index in this list is also the index Click takes. A row
        // without a Text gives an empty label.
        var rows = new List<(string, string)>();
        for (int i = 0; i < container.childCount; i++)
        {
            var row = container.GetChild(i).gameObject;
            rows.Add((row.name, row.GetComponentInChildren<Text>(true)?.text ?? ""));
        }
        return rows;
    }

    /// <summary>
    /// Throws when the index is out of range or the row has no button, which fails the test at the
    /// click.
    /// </summary>
    public static void Click(Transform container, int row) =>
        container.GetChild(row).gameObject.GetComponentInChildren<Button>()!.onClick.Invoke();
}
