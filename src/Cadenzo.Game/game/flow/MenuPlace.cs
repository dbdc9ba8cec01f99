using Cadenzo.Engine;

/// <summary>
/// Keeps the menu's place while the player is away (a level, the settings, a tool): the focused
/// control, the list's scroll, its order and search. Coming back, the menu stands where it was left,
/// not on the sort button at the top. Kept for the run only.
/// </summary>
public class MenuPlace : Component
{
    private readonly record struct Place(string controlName, int entryIndex, float scroll, LevelListFilter.SortKey sort, string query);

    private static Place? kept;

    public KeyboardNavigator? navigator;
    public ScrollRect? scroll;
    public LevelListFilter? filter;

    private int builtFrame = -1;

    /// <summary>Forgets the kept place (a new run, tests).</summary>
    public static void Forget() => kept = null;

    protected override void Start() => builtFrame = Time.frameCount;

    protected override void Update()
    {
        // One frame after the list is built and laid out, and after the navigator's own first focus.
        if (builtFrame < 0 || Time.frameCount <= builtFrame) return;
        builtFrame = -1;
        Restore();
    }

    protected override void OnDestroy() => Remember();

    private void Remember()
    {
        if (filter == null) return;
        var focused = navigator != null && navigator.focused.IsAlive() ? navigator.focused : null;
        kept = new Place(focused?.gameObject.name ?? "", EntryIndexOf(focused), scroll != null ? scroll.verticalNormalizedPosition : 1f,
            filter.sort, filter.query);
    }

    private void Restore()
    {
        if (kept is not Place place) return;
        filter?.Restore(place.sort, place.query);
        if (scroll != null) scroll.verticalNormalizedPosition = place.scroll;
        if (navigator == null || place.controlName.Length == 0) return;
        foreach (var s in GameObject.FindObjectsOfType<Selectable>())
        {
            if (s.gameObject.name != place.controlName || EntryIndexOf(s) != place.entryIndex) continue;
            if (!s.gameObject.activeInHierarchy || !s.IsInteractable()) break;
            navigator.Focus(s);
            break;
        }
    }

    private static int EntryIndexOf(Selectable? s) => s?.GetComponentInParent<iLevels>()?.index ?? -1;
}
