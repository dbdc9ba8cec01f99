using Cadenzo.Engine;

/// <summary>A button that steps through a short list of choices ("On" / "Off", frame caps) and shows the current one.</summary>
public class CycleChoice : Component
{
    public string[] options = Array.Empty<string>();
    public Text? caption;
    /// <summary>Raised with the new index after a click.</summary>
    public IntEvent onChanged = new();

    public int index { get; private set; }

    public void SetIndexWithoutNotify(int value)
    {
        index = options.Length == 0 ? 0 : Math.Clamp(value, 0, options.Length - 1);
        if (caption != null) caption.text = options.Length == 0 ? "" : options[index];
    }

    /// <summary>The next choice, wrapping (bound to the button's click).</summary>
    public void Next()
    {
        if (options.Length == 0) return;
        SetIndexWithoutNotify((index + 1) % options.Length);
        onChanged.Invoke(index);
    }
}
