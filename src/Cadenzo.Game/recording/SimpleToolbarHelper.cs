using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// A small tab bar: each tab's button shows its panel and hides the others, and pressing the open
/// tab's button closes it. The open tab's label carries a marker.
/// </summary>
public class SimpleToolbarHelper : Component
{
    /// <summary>The tab open at scene start; −1 leaves every tab closed.</summary>
    public int defaultTab = -1;
    public TabList tabs = new();

    protected override void Start()
    {
        foreach (var tab in tabs)
        {
            if (tab == null) continue;
            tab.labelText = tab.label?.text ?? "";
            tab.SetActive(false);
        }
        foreach (var tab in tabs)
        {
            if (tab?.button == null) continue;
            var own = tab;
            tab.button.onClick.AddListener(() => Toggle(own));
        }
        if (defaultTab >= 0 && defaultTab < tabs.Count) tabs[defaultTab]?.SetActive(true);
    }

    /// <summary>Opens tab <paramref name="index"/> (an open tab stays open) and closes all others; an index outside the list does nothing.</summary>
    public void OpenAt(int index)
    {
        if (index < 0 || index >= tabs.Count) return;
        for (int i = 0; i < tabs.Count; i++)
            if (i != index) tabs[i]?.SetActive(false);
        tabs[index]?.SetActive(true);
    }

    /// <summary>Closes every tab.</summary>
    public void CloseEverthing()
    {
        foreach (var tab in tabs) tab?.SetActive(false);
    }

    private void Toggle(Tab tab)
    {
        foreach (var other in tabs)
            if (other != null && other != tab) other.SetActive(false);
        tab.SetActive(!tab.IsOpen);
    }
}
