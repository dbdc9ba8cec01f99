using Cadenzo.Engine;

/// <summary>The menu's "Quit Cadenzo?" question: Esc on the menu opens it, Esc again or Stay closes it, Quit ends the game.</summary>
public class QuitPrompt : Component
{
    public GameObject? Panel;

    public bool isOpen => Panel != null && Panel.activeSelf;

    /// <summary>Opens the prompt, or closes it when it is open (the menu's Esc).</summary>
    public void Toggle()
    {
        if (isOpen) Close();
        else
        {
            Panel?.SetActive(true);
            Log.Trace("Quit prompt opened.");
        }
    }

    public void Close()
    {
        if (!isOpen) return;
        Panel?.SetActive(false);
        Log.Trace("Quit prompt closed.");
    }

    public void Quit()
    {
        Log.Info("Quit chosen on the menu.");
        Application.Quit();
    }
}
