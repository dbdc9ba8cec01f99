using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>One tab of a tab bar: a button, its label, and the panel it shows and hides.</summary>
[Serializable]
public class Tab
{
    /// <summary>Marker after the label of the open tab.</summary>
    public const string OpenMarker = " >";

    public Button? button;
    public Text? label;
    public GameObject? controlTarget;
    /// <summary>The label's text as found at scene start.</summary>
    public string labelText = "";

    /// <summary>Shows or hides the panel and marks the label of an open tab.</summary>
    public void SetActive(bool active)
    {
        controlTarget?.SetActive(active);
        if (label != null) label.text = active ? labelText + OpenMarker : labelText;
    }

    /// <summary>Whether the panel's own active flag is set.</summary>
    public bool IsOpen => controlTarget != null && controlTarget.activeSelf;
}
