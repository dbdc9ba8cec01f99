using Cadenzo.Engine;

/// <summary>
/// The player's named lists in song select, by keys and the Lists button beside the sort: the button
/// (or <see cref="NextListKey"/>) shows the songs of one list after another, then every song again; a
/// list shown or made last is the one <see cref="ToggleKey"/> puts the focused song's chosen chart into
/// (or takes it out of), <see cref="RenameKey"/> renames and <see cref="DeleteKey"/> deletes (after a
/// yes); <see cref="MakeKey"/> asks for a new list's name. What happened shows on the help line. The
/// list shown is kept in the settings. Keys do nothing while a question is open.
/// </summary>
public class SongListsControl : Component
{
    public const KeyCode ToggleKey = KeyCode.F4;
    public const KeyCode MakeKey = KeyCode.F5;
    public const KeyCode NextListKey = KeyCode.F6;
    public const KeyCode RenameKey = KeyCode.F7;
    public const KeyCode DeleteKey = KeyCode.F8;

    public LevelListFilter? filter;
    public KeyboardNavigator? navigator;
    public ListNamePrompt? prompt;
    public ConfirmDialog? confirm;
    /// <summary>The caption of the Lists button.</summary>
    public Text? ButtonTxt;

    /// <summary>The list F4, F7 and F8 act on: the one shown or made last; null before any.</summary>
    public string? target { get; private set; }

    private static IChartLists lists => SongSelect.lists;

    protected override void Start()
    {
        string kept = StoredSettings.GetString(SongSelect.ShownListSetting, "");
        if (kept.Length > 0 && lists.Find(kept) is { } list && list == kept)
        {
            target = list;
            filter?.ShowList(list);
        }
        ShowCaption();
    }

    protected override void Update()
    {
        if (!ModalInput.Allows(this)) return;
        if (InputRig.GetKeyDown(NextListKey)) NextList();
        else if (InputRig.GetKeyDown(ToggleKey)) ToggleFocused();
        else if (InputRig.GetKeyDown(MakeKey)) AskNewList();
        else if (InputRig.GetKeyDown(RenameKey)) AskRename();
        else if (InputRig.GetKeyDown(DeleteKey)) AskDelete();
    }

    /// <summary>The Lists button: the next list's songs (A to Z), then every song again.</summary>
    public void NextList()
    {
        var names = lists.names;
        string? shown = filter?.shownList;
        int at = shown == null ? -1 : IndexOf(names, shown);
        string? next = at + 1 < names.Count ? names[at + 1] : null;
        Show(next);
        if (names.Count == 0) Say($"You have no lists yet: {MakeKey} makes one.", problem: false);
    }

    /// <summary>Puts the focused song's chosen chart into the target list, or takes it out.</summary>
    public bool ToggleFocused()
    {
        if (navigator?.focused?.GetComponentInParent<iLevels>() is not { song: { } song, item.keptMessage: null } row) return false;
        if (target == null)
        {
            Say($"Choose a list first: {NextListKey} shows the next list, {MakeKey} makes one.", problem: true);
            return false;
        }
        bool now = lists.Toggle(target, song.chosenChart);
        string chart = song.charts.Count > 1 ? $" ({song.chartNames[song.chosen]})" : "";
        Log.Trace($"Level list: \"{song.title}\" ({song.chosenChart.levelEntry}) {(now ? "put into" : "taken out of")} the list \"{target}\".");
        row.rebind?.Invoke(row);
        if (filter?.shownList == target) filter.Reapply();
        Say(now ? $"\"{song.title}\"{chart} is in the list \"{target}\" now." : $"\"{song.title}\"{chart} is out of the list \"{target}\".", problem: false);
        return true;
    }

    public void AskNewList()
    {
        if (prompt == null) return;
        prompt.Ask("Name the new list", "", typed =>
        {
            if (lists.Make(typed, out string name) is { } problem) return problem;
            target = name;
            ShowCaption();
            Say($"The list \"{name}\" is made: {ToggleKey} puts the focused song in it, {NextListKey} shows it.", problem: false);
            return null;
        });
    }

    public void AskRename()
    {
        if (prompt == null) return;
        if (target == null) { Say($"Choose a list to rename first ({NextListKey}).", problem: true); return; }
        string old = target;
        prompt.Ask($"Rename the list \"{old}\"", old, typed =>
        {
            if (lists.Rename(old, typed, out string name) is { } problem) return problem;
            target = name;
            if (filter?.shownList == old) Show(name);
            else ShowCaption();
            Say($"The list \"{old}\" is named \"{name}\" now.", problem: false);
            return null;
        });
    }

    public void AskDelete()
    {
        if (target == null) { Say($"Choose a list to delete first ({NextListKey}).", problem: true); return; }
        string list = target;
        void Delete()
        {
            if (!lists.Delete(list)) return;
            target = null;
            if (filter?.shownList == list) Show(null);
            else ShowCaption();
            Say($"The list \"{list}\" is deleted; its songs stay in the library.", problem: false);
        }
        if (confirm != null) confirm.Ask($"Delete the list \"{list}\"? Its songs stay in the library.", Delete);
        else Delete();
    }

    private void Show(string? list)
    {
        if (list != null) target = list;
        filter?.ShowList(list);
        StoredSettings.SetString(SongSelect.ShownListSetting, list ?? "");
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (ButtonTxt == null) return;
        ButtonTxt.text = filter?.shownList is { } shown ? "List: " + shown : "List: All";
        FlowUi.FitOneLine(ButtonTxt, ButtonTxt.rectTransform.rect.width, 32f, 22f);
    }

    private void Say(string text, bool problem) => filter?.ShowNote(text, problem);

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
