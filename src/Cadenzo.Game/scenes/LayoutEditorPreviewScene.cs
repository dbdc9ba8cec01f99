using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// Shows the control buttons as a level's touch controls would: built at their default places,
/// then moved and sized by <see cref="Buttons"/> from the saved layout. A Back button returns to
/// the layout editor.
/// </summary>
public static class LayoutEditorPreviewScene
{
    public const string SceneName = "LayoutEditorPreview";

    public static SceneEntry Entry => new(SceneName, "Scenes/LayoutEditorPreview.scene", Build);

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Screen");
        settings.AddComponent<OrientationHelper>().targetRotation = ScreenOrientation.Portrait;
        Screen.orientation = ScreenOrientation.Portrait;
        settings.AddComponent<ForceFPS>().forcedFrameRate = 60;

        var safe = LayoutEditorWidgets.SafeAreaCanvas("TouchControls", 10, withBackground: true);
        FlowUi.Label("Title", safe.transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1000, 90), "Layout preview", 56f).bold = true;
        LayoutEditorWidgets.ActionButton("Back", safe.transform, new Vector2(0f, 1f), new Vector2(120, -80), new Vector2(180, 90), "Back",
            () => SceneManager.LoadScene(LayoutEditorScene.SceneName));

        // Stored places are whole-screen pixels, so the buttons stand beside the safe area, not in it.
        var area = FlowUi.Fill("Buttons", safe.transform.parent!);
        int count = ControlLayout.EditableTrackButtons;
        var playfield = PlayfieldSettings.Geometry();
        for (int i = 0; i < count; i++)
        {
            string saved = ControlLayout.TrackSavedButton(i, playfield);
            var rt = LayoutEditorWidgets.ControlButton(saved, area.transform, LayoutEditorWidgets.ControlText(saved), false);
            LayoutEditorWidgets.PlaceAtScreenPoint(rt, ControlLayout.DefaultTrackButtonPosition(i, count, playfield));
            var key = rt.gameObject.AddComponent<VirtualButton>();
            key.keyName = "Track" + i;
            var relay = rt.gameObject.AddComponent<PointerEventRelay>();
            relay.onPointerDown.AddListener(key.Press);
            relay.onPointerUp.AddListener(key.Release);
            ControlLayout.AttachLayout(rt.gameObject, saved);
        }
        var pause = LayoutEditorWidgets.ControlButton(ControlLayout.PauseSavedButton, area.transform, "II", true);
        pause.gameObject.tag = "PauseBtn";
        LayoutEditorWidgets.PlaceAtScreenPoint(pause, ControlLayout.DefaultPauseButtonPosition());
        ControlLayout.AttachLayout(pause.gameObject, ControlLayout.PauseSavedButton);
    }
}
