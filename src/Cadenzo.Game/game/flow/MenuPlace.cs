using Cadenzo.Engine;

/// <summary>
/// Keeps the menu's place while the player is away (a level, the settings, a tool): the focused
/// control, the list's scroll, its order and search. Coming back, the menu stands where it was left,
/// not on the sort button at the top. Kept for the run only.
/// </summary>
public class MenuPlace : Component
{
    private readonly record struct Place(string controlName, int entryIndex, float scroll, SongSortKey sort, string query);

    private sealed class State
    {
        public Place? kept;
    }

    private static readonly ContextSlot<State> state = new();

    private static Place? kept { get => state.Value.kept; set => state.Value.kept = value; }
    private static readonly ResetRegistration resetRegistered = StaticReset.Register(Forget);

    public KeyboardNavigator? navigator;
    public ScrollRect? scroll;
    public LevelListFilter? filter;

    private int builtFrame = -1;
    private Selectable? seenFocus;
    // Read while the menu runs: on unload the controls may go before this component does.
    private string focusName = "";
    private int focusEntry = -1;
    private float scrollPosition = 1f;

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

    protected override void LateUpdate()
    {
        if (builtFrame >= 0) return; // not restored yet: what stands now is not the player's place
        var focused = navigator != null && navigator.focused.IsAlive() ? navigator.focused : null;
        if (focused != null && focused != seenFocus)
        {
            seenFocus = focused;
            focusName = focused.gameObject.name;
        }
        // Left/Right choose another chart of the focused song without moving the focus.
        if (focused != null) focusEntry = EntryIndexOf(focused);
        if (scroll != null) scrollPosition = scroll.verticalNormalizedPosition;
    }

    protected override void OnDestroy()
    {
        if (filter == null) return;
        kept = new Place(focusName, focusEntry, scrollPosition, filter.sort, filter.query);
    }

    private void Restore()
    {
        if (kept is not Place place) return;
        focusName = place.controlName;
        focusEntry = place.entryIndex;
        scrollPosition = place.scroll;
        filter?.Restore(place.sort, place.query);
        if (scroll != null) scroll.verticalNormalizedPosition = place.scroll;
        if (navigator == null || place.controlName.Length == 0) return;
        // A row of the list exists only in view: bring the song's row there first.
        if (place.entryIndex >= 0 && filter?.list is { } list && list.ItemOfLevel(place.entryIndex) is { } item)
        {
            item.song?.Choose(place.entryIndex);
            var row = list.ShowItem(item);
            if (row == null) return;
            foreach (var s in row.GetComponentsInChildren<Selectable>())
            {
                if (s.gameObject.name != place.controlName) continue;
                if (s.gameObject.activeInHierarchy && s.IsInteractable()) navigator.Focus(s);
                return;
            }
            return;
        }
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
