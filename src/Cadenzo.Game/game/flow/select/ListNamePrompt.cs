using Cadenzo.Engine;

/// <summary>
/// The question that asks for a named list's name (a new list, or a new name for one): the typed name
/// shows as it is typed (Backspace takes a letter back), Enter or the OK button gives it to the asker,
/// which keeps it or says what is wrong with it (the question then stays open with that line), and Esc
/// or Cancel closes it unchanged. While open it takes every key.
/// </summary>
public class ListNamePrompt : Component
{
    public Text? questionText;
    public Text? nameText;
    public Text? problemText;

    private Func<string, string?>? submit;

    public string typed { get; private set; } = "";
    public bool isOpen => gameObject.activeSelf;

    /// <summary>Opens the question with <paramref name="initial"/> typed; <paramref name="give"/> returns
    /// the problem with a name, or null when it was kept (the question closes).</summary>
    public void Ask(string question, string initial, Func<string, string?> give)
    {
        submit = give;
        typed = initial;
        if (questionText != null) questionText.text = question;
        Say(null);
        gameObject.SetActive(true);
        ShowTyped();
    }

    protected override void Update()
    {
        if (!ModalInput.Allows(this)) return;
        string text = InputRig.inputString;
        bool back = InputRig.GetKeyDown(KeyCode.Backspace);
        if (text.Length == 0 && !back) return;
        string before = typed;
        foreach (char c in text)
            if (!char.IsControl(c) && typed.Length < ListName.MaxLength * 2) typed += c;
        if (back && typed.Length > 0) typed = typed[..^1];
        if (typed != before) { Say(null); ShowTyped(); }
    }

    /// <summary>The OK button, and Enter on it.</summary>
    public void Submit()
    {
        if (submit == null) { Close(); return; }
        var problem = submit(typed);
        if (problem == null) Close();
        else Say(problem);
    }

    public void Close()
    {
        submit = null;
        gameObject.SetActive(false);
    }

    private void ShowTyped()
    {
        if (nameText == null) return;
        nameText.text = typed.Length == 0 ? "Type the list's name" : typed;
        nameText.color = typed.Length == 0 ? FlowUi.DimText : FlowUi.TextColor;
        FlowUi.FitOneLine(nameText, nameText.rectTransform.rect.width, 56f, 30f);
    }

    private void Say(string? problem)
    {
        if (problemText == null) return;
        problemText.text = problem ?? "Enter keeps the name · Esc leaves it";
        problemText.color = problem != null ? LevelEntryStatus.ErrorColor : FlowUi.DimText;
    }
}
