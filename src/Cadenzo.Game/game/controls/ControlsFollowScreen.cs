using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Puts a level's on-screen buttons back in their places when the screen changes size or layout
/// (a resize, fullscreen, portrait to landscape): each at its default place, then at its stored
/// place where the player has one, so a lane button stays under its lane.
/// </summary>
public class ControlsFollowScreen : Component
{
    /// <summary>Each button with the function giving its default place in screen pixels.</summary>
    public readonly List<(RectTransform button, Func<Vector2> defaultPlace)> buttons = new();

    protected override void Awake() => CanvasHelper.OnResolutionOrOrientationChanged.AddListener(Replace);

    protected override void OnDestroy() => CanvasHelper.OnResolutionOrOrientationChanged.RemoveListener(Replace);

    public void Replace()
    {
        foreach (var (button, defaultPlace) in buttons)
        {
            if (!button.IsAlive()) continue;
            LayoutEditorWidgets.PlaceAtScreenPoint(button, defaultPlace());
            button.GetComponent<Buttons>()?.updatepositions();
        }
    }
}
