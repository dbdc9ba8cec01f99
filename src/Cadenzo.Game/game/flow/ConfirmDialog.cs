using Cadenzo.Engine;

/// <summary>A modal question with two answers: "Remove" runs the action, "Keep" closes the dialog.</summary>
public class ConfirmDialog : Component
{
    public Text? questionText;
    private Action? onYes;

    /// <summary>Shows <paramref name="question"/>; <paramref name="yes"/> runs when the player confirms.</summary>
    public void Ask(string question, Action yes)
    {
        onYes = yes;
        if (questionText != null) questionText.text = question;
        gameObject.SetActive(true);
    }

    public bool isOpen => gameObject.activeSelf;

    public void Confirm()
    {
        var action = onYes;
        Close();
        action?.Invoke();
    }

    public void Close()
    {
        onYes = null;
        gameObject.SetActive(false);
    }
}
